namespace Siegeline.Content.Sounds;

/// <summary>Loudness over time, as functions of the time since the sound began.</summary>
public static class Envelope
{
    /// <summary>Falls to 1/e every <paramref name="tau"/> seconds: a strike, a boom, a pluck.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>
    /// Attack, decay to a sustain level while the gate is held, then a linear release; the
    /// release starts from wherever the level was when the gate closed.
    /// </summary>
    public static float Adsr(float t, float gate, float attack, float decay, float sustain, float release)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t, attack, decay, sustain);
        var level = Held(gate, attack, decay, sustain);
        var r = (t - gate) / Math.Max(release, 1e-4f);
        return r >= 1f ? 0f : level * (1f - r);
    }

    private static float Held(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return t / Math.Max(attack, 1e-4f);
        return sustain + (1f - sustain) * MathF.Exp(-(t - attack) / Math.Max(decay, 1e-4f));
    }

    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="end"/>, straight between.</summary>
    public static float Ramp(float t, float start, float end)
        => t <= start ? 0f : t >= end ? 1f : (t - start) / (end - start);
}
