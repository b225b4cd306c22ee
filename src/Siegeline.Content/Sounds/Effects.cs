namespace Siegeline.Content.Sounds;

/// <summary>Processing of whole rendered loops.</summary>
public static class Effects
{
    /// <summary>
    /// A feedback echo that wraps round the loop: the repeats of the last bars are heard over
    /// the first ones, as they would be if the theme had been playing for a while. Two passes
    /// let the wrapped repeats settle.
    /// </summary>
    public static void LoopEcho(float[] x, int delay, float feedback, float wet, float dampHz = 3500f)
    {
        var n = x.Length;
        if (n == 0 || delay <= 0 || delay >= n) return;
        var echo = new float[n];
        var damp = new OnePole();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = i - delay;
                if (j < 0) j += n;
                echo[i] = damp.Lowpass(x[j] + feedback * echo[j], dampHz);
            }
        }
        for (var i = 0; i < n; i++) x[i] += wet * echo[i];
    }

    /// <summary>Ducks a layer under a trigger layer (the bass under the kick), for a driving pulse.</summary>
    public static void Duck(float[] x, float[] trigger, float depth, float releaseSeconds)
    {
        var env = 0f;
        var fall = MathF.Exp(-1f / (releaseSeconds * Synth.SampleRate));
        var n = Math.Min(x.Length, trigger.Length);
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < n; i++)
            {
                env = Math.Max(Math.Abs(trigger[i]), env * fall);
                if (pass == 1) x[i] *= 1f - depth * Math.Min(env, 1f);
            }
    }
}
