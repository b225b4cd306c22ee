namespace Siegeline.Content.Sounds;

/// <summary>
/// The common ground of every recipe: the sample rate, buffers, pitch helpers and the step
/// from floating-point mixes to the 16-bit PCM the audio device plays.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    public const float Tau = MathF.PI * 2f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A sweep from one frequency to another that sounds even: exponential in pitch.</summary>
    public static float Sweep(float from, float to, float t, float duration)
        => from * MathF.Pow(to / from, Math.Clamp(t / duration, 0f, 1f));

    /// <summary>Short ramps at both ends, so no clip starts or ends with a click.</summary>
    public static void FadeEdges(float[] x, float inSeconds = 0.001f, float outSeconds = 0.01f)
    {
        var fin = Math.Min(Samples(inSeconds), x.Length);
        for (var i = 0; i < fin; i++) x[i] *= i / (float)fin;
        var fout = Math.Min(Samples(outSeconds), x.Length);
        for (var i = 0; i < fout; i++) x[x.Length - 1 - i] *= i / (float)fout;
    }

    public static void Mix(float[] into, float[] from, float gain = 1f, int offset = 0)
    {
        var n = Math.Min(from.Length, into.Length - offset);
        for (var i = 0; i < n; i++) into[offset + i] += from[i] * gain;
    }

    public static void SoftClip(float[] x, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) * norm;
    }

    public static float Peak(float[] x)
    {
        var p = 0f;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>
    /// Scales the mix so its loudest sample sits at <paramref name="peak"/> of full scale and
    /// rounds it into 16-bit samples. Each recipe picks its own peak: a click should not be as
    /// loud as a mine.
    /// </summary>
    public static short[] ToPcm16(float[] x, float peak)
    {
        var max = Peak(x);
        var scale = max > 1e-9f ? Math.Clamp(peak, 0f, 1f) * 32767f / max : 0f;
        var pcm = new short[x.Length];
        for (var i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * scale), -32767f, 32767f);
        return pcm;
    }
}
