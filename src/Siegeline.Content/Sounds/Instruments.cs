/*
 * Synthesises single notes and drum hits by adding samples into a buffer that other notes share.
 * The methods have one signature, so Sequence.Render can call any of them as a Voice with a start
 * and gate in samples, a pitch, a velocity and a seed. Oscillators, filters and noise are created
 * per call, so notes do not disturb one another and the same arguments give the same samples.
 * Pitched voices other than the tom ring on past the gate for a release time, while the drums
 * choose their own length. Samples are added rather than assigned, which is what lets chords and
 * tails overlap.
 */
namespace Siegeline.Content.Sounds;

/// <summary>The voices the two themes are played on.</summary>
public static class Instruments
{
    /// <summary>
    /// Kept as a float so that dividing a sample count by it gives fractional seconds.
    /// </summary>
    private const float SR = Synth.SampleRate;

    /// <summary>
    /// Stops a note at the end of the buffer. A start beyond the end gives an empty loop; a
    /// negative start is not handled here, and Sequence.Render skips such notes.
    /// </summary>
    private static int End(float[] b, int start, int length) => Math.Min(b.Length, start + length);

    // ---- Menu: warm and unhurried ----

    /// <summary>Three slightly detuned saws under a soft lowpass, swelling in and out slowly.</summary>
    public static void Pad(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        // A gate shorter than the attack releases from the level reached: 0.45 s gets to 0.5, then
        // falls to 0 over 1.6 s.
        const float attack = 0.9f, release = 1.6f;
        // The cutoff holds still for the note, so its tangent is computed once instead of per
        // sample.
        var g = Filter.Gain(1100f);
        var k = Filter.Damping(0.6f);
        var noise = new Noise(seed);
        // Seeded start phases keep the layers from lining up at the onset. The order of these
        // draws is part of the sound.
        Oscillator o1 = new(noise.Unit()), o2 = new(noise.Unit()), o3 = new(noise.Unit());
        var f = new Filter();
        var gateS = gate / SR;
        var end = End(b, start, gate + Synth.Samples(release));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            // The saws sit 0.8% apart: at 220 Hz they are 219.12 and 220.88, which beat about 1.8
            // times a second. The third layer is a triangle an octave below.
            var x = o1.Saw(hz * 0.996f) + o2.Saw(hz * 1.004f) + 0.6f * o3.Triangle(hz * 0.5f);
            f.Run(x, g, k, out var lp, out _, out _);
            b[i] += lp * vel * 0.22f * Envelope.Adsr(t, gateS, attack, 1.5f, 0.75f, release);
        }
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise ringing in a tuned delay line.</summary>
    public static void Pluck(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        // The line's length sets the pitch, rounded to whole samples. At least 2 cells are needed
        // so that the averaging below has two different neighbours.
        var period = Math.Max(2, (int)MathF.Round(SR / hz));
        var line = new float[period];
        var noise = new Noise(seed);
        var soft = new OnePole();
        // The burst is filtered at six times the note's pitch, so low strings start darker than
        // high ones.
        for (var i = 0; i < period; i++) line[i] = soft.Lowpass(noise.Next(), hz * 6f);
        var end = End(b, start, gate + Synth.Samples(1.2f));
        var gateS = gate / SR;
        var p = 0;
        var last = 0f;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var cur = line[p];
            var next = line[(p + 1) % period];
            // Averaging neighbours damps high partials faster than low ones. The two weights sum
            // to 0.997, so even the lowest partials lose a little on each trip; a sum above 1
            // would make the string grow.
            line[p] = 0.4985f * (cur + next);
            p = (p + 1) % period;
            // Smooths what is heard without feeding back into the line, so it does not change how
            // long the string rings.
            last = 0.7f * last + 0.3f * cur;
            // Reaches 0 exactly 1.2 s after the gate, where the loop ends, so the cut makes no
            // click.
            var release = t < gateS ? 1f : MathF.Max(0f, 1f - (t - gateS) / 1.2f);
            b[i] += last * vel * 0.5f * release;
        }
    }

    /// <summary>A bell for the menu melody: a sine with a decaying inharmonic modulator.</summary>
    public static void Bell(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        Oscillator car = new(), mod = new(), air = new();
        var end = End(b, start, gate + Synth.Samples(1.6f));
        var gateS = gate / SR;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            // The modulation depth falls from 0.98 towards 0.08 cycles: a bright strike that
            // settles to nearly a plain sine.
            var index = 0.9f * Envelope.Decay(t, 0.35f) + 0.08f;
            // A ratio of 3.5 puts the sidebands off the harmonic series, which gives the metallic
            // colour.
            var m = mod.Sine(hz * 3.5f) * index;
            var x = car.Fm(hz, m) + 0.25f * air.Sine(hz * 2f) * Envelope.Decay(t, 0.25f);
            var release = t < gateS ? 1f : MathF.Max(0f, 1f - (t - gateS) / 1.6f);
            b[i] += x * vel * 0.3f * Envelope.AttackDecay(t, 0.004f, 1.4f) * release;
        }
    }

    /// <summary>A round, quiet bass: sine with a touch of triangle.</summary>
    public static void SoftBass(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        Oscillator s = new(), tri = new();
        var end = End(b, start, gate + Synth.Samples(0.4f));
        var gateS = gate / SR;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var x = s.Sine(hz) + 0.25f * tri.Triangle(hz);
            b[i] += x * vel * 0.45f * Envelope.Adsr(t, gateS, 0.04f, 0.8f, 0.7f, 0.4f);
        }
    }

    // ---- Battle: tight and loud ----

    public static void Kick(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        // Gate and hz are not read: the drum has its own pitch and length, so the score decides
        // just its place and velocity.
        var o = new Oscillator();
        var noise = new Noise(seed);
        var end = End(b, start, Synth.Samples(0.35f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            // Drops from 155 Hz towards 45; after 0.03 s it is about 85. The fast fall is heard as
            // the beater's punch.
            var f = 45f + 110f * Envelope.Decay(t, 0.03f);
            var body = o.Sine(f) * Envelope.Decay(t, 0.16f);
            var click = noise.Next() * Envelope.Decay(t, 0.003f) * 0.4f;
            b[i] += (body + click) * vel;
        }
    }

    /// <summary>
    /// A short falling tone for the drum skin plus band-passed noise for the wires; the noise
    /// decays more slowly, so it forms the tail. Gate and hz are not used.
    /// </summary>
    public static void Snare(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        var o = new Oscillator();
        var noise = new Noise(seed);
        var f = new Filter();
        var end = End(b, start, Synth.Samples(0.3f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var tone = o.Sine(185f + 40f * Envelope.Decay(t, 0.02f)) * Envelope.Decay(t, 0.06f);
            var rattle = f.Bandpass(noise.Next(), 2600f, 0.8f) * Envelope.Decay(t, 0.09f);
            b[i] += (0.55f * tone + 1.3f * rattle) * vel;
        }
    }

    /// <summary>Closed hi-hat; a long velocity-independent gate opens it.</summary>
    public static void Hat(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        var noise = new Noise(seed);
        var f = new Filter();
        var tau = gate > Synth.Samples(0.2f) ? 0.12f : 0.025f;
        // Six time constants leave about 0.25% of the level, so stopping there is not heard: 0.72
        // s open, 0.15 s closed.
        var end = End(b, start, Synth.Samples(tau * 6f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            b[i] += f.Highpass(noise.Next(), 7500f, 0.9f) * Envelope.Decay(t, tau) * vel * 0.5f;
        }
    }

    /// <summary>
    /// High-passed noise with a 2 ms rise and a long fall, cut at 2 s, where about 1% remains. Gate
    /// and hz are not used.
    /// </summary>
    public static void Crash(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        var noise = new Noise(seed);
        var f = new Filter();
        var end = End(b, start, Synth.Samples(2f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            b[i] += f.Highpass(noise.Next(), 4200f, 0.6f) * Envelope.AttackDecay(t, 0.002f, 0.45f) * vel * 0.45f;
        }
    }

    /// <summary>
    /// Unlike the other drums it follows hz: the pitch starts at 1.6 times the note and settles on
    /// it, so 100 Hz begins at 160. The gate is not used.
    /// </summary>
    public static void Tom(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        var o = new Oscillator();
        var noise = new Noise(seed);
        var end = End(b, start, Synth.Samples(0.45f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var f = hz * (1f + 0.6f * Envelope.Decay(t, 0.04f));
            b[i] += (o.Sine(f) * Envelope.Decay(t, 0.18f) + 0.15f * noise.Next() * Envelope.Decay(t, 0.01f)) * vel * 0.8f;
        }
    }

    /// <summary>The driving bass: saw plus a square, with a snappy filter.</summary>
    public static void DriveBass(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        Oscillator saw = new(), sub = new();
        var f = new Filter();
        var end = End(b, start, gate + Synth.Samples(0.05f));
        var gateS = gate / SR;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var x = saw.Saw(hz) + 0.5f * sub.Pulse(hz, 0.5f);
            // Opens at 1760 Hz and closes towards 260, giving a pluck at each onset. Because it
            // moves, the filter terms are recomputed per sample.
            var cutoff = 260f + 1500f * Envelope.Decay(t, 0.07f);
            var y = f.Lowpass(x, cutoff, 1.2f);
            b[i] += y * vel * 0.42f * Envelope.Adsr(t, gateS, 0.003f, 0.15f, 0.7f, 0.05f);
        }
    }

    /// <summary>The battle lead: a narrow pulse and a saw, with vibrato that comes in on held notes.</summary>
    public static void Lead(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        Oscillator p = new(), s = new(), lfo = new();
        var f = new Filter();
        var g = Filter.Gain(3200f);
        var k = Filter.Damping(0.8f);
        var end = End(b, start, gate + Synth.Samples(0.25f));
        var gateS = gate / SR;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            // Vibrato is absent for the first 0.15 s and full at 0.4 s, at 0.6% either way, so
            // quick notes stay straight.
            var vib = 1f + 0.006f * lfo.Sine(5.5f) * Envelope.Ramp(t, 0.15f, 0.4f);
            var x = 0.7f * p.Pulse(hz * vib, 0.3f) + 0.5f * s.Saw(hz * vib * 1.003f);
            f.Run(x, g, k, out var lp, out _, out _);
            b[i] += lp * vel * 0.2f * Envelope.Adsr(t, gateS, 0.01f, 0.3f, 0.75f, 0.25f);
        }
    }

    /// <summary>Bright detuned saws for the battle chords, quicker than the menu's pad.</summary>
    public static void Strings(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        var noise = new Noise(seed);
        Oscillator o1 = new(noise.Unit()), o2 = new(noise.Unit());
        var f = new Filter();
        var g = Filter.Gain(2200f);
        var k = Filter.Damping(0.7f);
        var end = End(b, start, gate + Synth.Samples(0.5f));
        var gateS = gate / SR;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var x = o1.Saw(hz * 0.995f) + o2.Saw(hz * 1.005f);
            f.Run(x, g, k, out var lp, out _, out _);
            b[i] += lp * vel * 0.12f * Envelope.Adsr(t, gateS, 0.06f, 0.5f, 0.8f, 0.5f);
        }
    }

    /// <summary>Short distorted power-chord hits; the distortion is what makes them read as a guitar.</summary>
    public static void Stab(float[] b, int start, int gate, float hz, float vel, uint seed)
    {
        Oscillator r = new(), fifth = new(), oct = new();
        var f = new Filter();
        var end = End(b, start, gate + Synth.Samples(0.08f));
        var gateS = gate / SR;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var x = r.Saw(hz) + 0.8f * fifth.Saw(hz * 1.4983f) + 0.5f * oct.Saw(hz * 2f);
            // The chord is distorted after summing, so its notes intermodulate; shaping them
            // separately would lose that growl. The result stays within -1 and 1 whatever the
            // input.
            x = MathF.Tanh(x * 2.5f);
            // Filtering after the distortion tames the harsh harmonics it has just created.
            var y = f.Lowpass(x, 1400f + 1800f * Envelope.Decay(t, 0.05f), 0.9f);
            b[i] += y * vel * 0.16f * Envelope.Adsr(t, gateS, 0.002f, 0.12f, 0.55f, 0.08f);
        }
    }
}
