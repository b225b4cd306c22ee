namespace Siegeline.Content.Sounds;

/// <summary>The cheapest smoothing there is; used where a filter only has to take the edge off.</summary>
public struct OnePole
{
    private float _y, _hz, _a;

    public float Lowpass(float x, float hz)
    {
        if (hz != _hz)
        {
            _hz = hz;
            _a = 1f - MathF.Exp(-Synth.Tau * hz / Synth.SampleRate);
        }
        _y += _a * (x - _y);
        return _y;
    }

    public float Highpass(float x, float hz) => x - Lowpass(x, hz);
}
