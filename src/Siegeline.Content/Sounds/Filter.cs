namespace Siegeline.Content.Sounds;

/// <summary>
/// A state-variable filter (trapezoidal form): low-, band- and high-pass from one state, stable
/// while its cutoff sweeps every sample, which most of the effects do.
/// </summary>
public struct Filter
{
    private float _ic1, _ic2;

    public float Lowpass(float x, float hz, float q = 0.707f) { RunAt(x, hz, q, out var lp, out _, out _); return lp; }

    public float Bandpass(float x, float hz, float q = 1f) { RunAt(x, hz, q, out _, out var bp, out _); return bp; }

    public float Highpass(float x, float hz, float q = 0.707f) { RunAt(x, hz, q, out _, out _, out var hp); return hp; }

    /// <summary>The cutoff term for <see cref="Run"/>; worth keeping when the cutoff holds still for a whole note.</summary>
    public static float Gain(float hz) => MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Synth.SampleRate * 0.45f) / Synth.SampleRate);

    /// <summary>The damping term for <see cref="Run"/>.</summary>
    public static float Damping(float q) => 1f / Math.Max(q, 0.05f);

    private void RunAt(float x, float hz, float q, out float lp, out float bp, out float hp)
        => Run(x, Gain(hz), Damping(q), out lp, out bp, out hp);

    public void Run(float x, float g, float k, out float lp, out float bp, out float hp)
    {
        var a1 = 1f / (1f + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        lp = v2;
        bp = v1;
        hp = x - k * v1 - v2;
    }
}
