namespace Siegeline.Content.Sounds;

/// <summary>
/// One running waveform. Saw and pulse are band-limited at their jumps (poly-BLEP), so high
/// notes and sweeps stay clean instead of fizzing with aliases.
/// </summary>
public struct Oscillator
{
    private double _phase;

    public Oscillator(double phase = 0) => _phase = phase - Math.Floor(phase);

    public double Phase => _phase;

    public float Sine(float hz)
    {
        var v = MathF.Sin((float)(_phase * Synth.Tau));
        Advance(hz);
        return v;
    }

    /// <summary>Sine whose phase is pushed by <paramref name="modulation"/> (in cycles): bells, zaps, growls.</summary>
    public float Fm(float hz, float modulation)
    {
        var v = MathF.Sin((float)((_phase + modulation) * Synth.Tau));
        Advance(hz);
        return v;
    }

    public float Saw(float hz)
    {
        var dt = hz / Synth.SampleRate;
        var v = (float)(2 * _phase - 1) - Blep(_phase, dt);
        Advance(hz);
        return v;
    }

    public float Pulse(float hz, float width = 0.5f)
    {
        var dt = hz / Synth.SampleRate;
        var v = _phase < width ? 1f : -1f;
        v += Blep(_phase, dt);
        var shifted = _phase + 1 - width;
        v -= Blep(shifted - Math.Floor(shifted), dt);
        Advance(hz);
        // Centred, so narrow pulses do not push the mix off zero.
        return v - (2f * width - 1f);
    }

    public float Triangle(float hz)
    {
        var v = (float)(4 * Math.Abs(_phase - 0.5) - 1);
        Advance(hz);
        return v;
    }

    private void Advance(float hz)
    {
        _phase += hz / (double)Synth.SampleRate;
        if (_phase >= 1) _phase -= Math.Floor(_phase);
        else if (_phase < 0) _phase -= Math.Floor(_phase);
    }

    private static float Blep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1);
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (float)(t * t + t + t + 1);
        }
        return 0f;
    }
}
