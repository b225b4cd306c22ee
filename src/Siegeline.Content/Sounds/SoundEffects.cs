/*
 * Renders the game's sound effects from code. The table pairs a name, a length and a peak with a
 * mixing function; Render calls that function with the length and passes the float mix to
 * Synth.ToPcm16 with the peak. A mixing function allocates a buffer, builds oscillators, filters
 * and fixed-seed noise of its own, sums layers shaped by envelopes, and in all but the looping
 * beam fades the edges. No changing state is shared, so effects can be rendered in any order with
 * the same result. Coin, Tick and Swish are pieces used by several recipes.
 */
namespace Siegeline.Content.Sounds;

/// <summary>
/// One recipe for every effect the game plays. Each returns a mono mix and the peak it should
/// be scaled to: the loudness order (mines over cannons over rifles over clicks) lives here, the
/// hub's per-entry volumes only trim it.
/// </summary>
public static class SoundEffects
{
    private const float SR = Synth.SampleRate;

    /// <summary>A named effect: its length in seconds, the peak it is scaled to, and how to make it.</summary>
    public readonly record struct Recipe(string Name, float Seconds, float Peak, Func<float, float[]> Mix)
    {
        /// <summary>
        /// Synthesises afresh on each call and caches nothing. Because the mix is scaled to Peak
        /// afterwards, gains inside a recipe set the balance of its layers and how hard Tanh is
        /// driven, not the final loudness.
        /// </summary>
        public short[] Render() => Synth.ToPcm16(Mix(Seconds), Peak);
    }

    /// <summary>
    /// The length sizes the buffer but does not stretch the sound: times inside the recipes are
    /// fixed in seconds, so a shorter value cuts the tail and a longer one mostly adds silence.
    /// </summary>
    public static readonly IReadOnlyList<Recipe> All = new Recipe[]
    {
        new("Cannon_Fire", 0.7f, 0.95f, CannonFire),
        new("Missile_Fire", 0.9f, 0.85f, MissileFire),
        new("Auto_Fire", 0.16f, 0.7f, AutoFire),
        new("Plasma_Fire", 0.55f, 0.8f, PlasmaFire),
        new("Unit_Built_1", 0.45f, 0.75f, UnitBuilt1),
        new("Unit_Built_2", 0.7f, 0.75f, UnitBuilt2),
        new("LaserBeamer_Fire", 1f, 0.7f, LaserBeamerFire),
        new("Buffer_Activate", 0.9f, 0.6f, BufferActivate),
        new("Bullet_Boom", 0.4f, 0.8f, BulletBoom),
        new("Missile_Boom", 1.1f, 0.95f, MissileBoom),
        new("Bullet_Auto_Boom", 0.15f, 0.55f, BulletAutoBoom),
        new("Plasma_Boom", 0.8f, 0.85f, PlasmaBoom),
        new("Trap_Boom", 1.2f, 0.97f, TrapBoom),
        new("Trap_Beep", 0.3f, 0.5f, TrapBeep),
        new("GoldGenerator_Activate", 0.8f, 0.7f, GoldGeneratorActivate),
        new("GoldGenerator_Retract", 0.6f, 0.65f, GoldGeneratorRetract),
        new("Ingame_GameWon", 1.2f, 0.8f, GameWon),
        new("Ingame_GameOver", 1.2f, 0.75f, GameOver),
        new("Enemy_Boom", 0.75f, 0.85f, EnemyBoom),
        new("UI_Click_Menu", 0.07f, 0.5f, ClickMenu),
        new("UI_Back", 0.12f, 0.5f, Back),
        new("UI_Click_Ingame", 0.07f, 0.5f, ClickIngame),
        new("UI_TurretSelect", 0.14f, 0.5f, TurretSelect),
        new("UI_UnitsButton_Fold", 0.2f, 0.45f, Fold),
        new("UI_UnitsButton_Unfold", 0.2f, 0.45f, Unfold),
        new("UI_ClickUpgrade", 0.4f, 0.6f, ClickUpgrade),
        new("UI_Gold_Conversion", 0.9f, 0.65f, GoldConversion),
        new("UI_Gold_Spent", 0.45f, 0.6f, GoldSpent),
    };

    // ---- Turrets ----

    /// <summary>A deep thump with a short blast of air behind it.</summary>
    private static float[] CannonFire(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var body = new Oscillator();
        var noise = new Noise(11);
        // A filter remembers its past input, so each layer needs its own even though both are fed
        // the same noise.
        Filter blast = new(), click = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var thump = body.Sine(Synth.Sweep(110f, 38f, t, 0.15f)) * Envelope.AttackDecay(t, 0.002f, 0.18f);
            // Drawn once per sample and shared, so the blast and the snap are two bands of one
            // burst rather than two separate noises.
            var n = noise.Next();
            var air = blast.Lowpass(n, Synth.Sweep(3000f, 200f, t, 0.3f)) * Envelope.Decay(t, 0.08f);
            var snap = click.Highpass(n, 2000f) * Envelope.Decay(t, 0.004f);
            // Soft clipping thickens the thump and holds the sum within -1 and 1: a thump of 1
            // alone becomes tanh(1.6), about 0.92.
            b[i] = MathF.Tanh(1.6f * thump + 1.2f * air + 0.5f * snap);
        }
        // Tapers the ends, since the layers may not have reached zero where the buffer stops and a
        // sudden step would click.
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>Ignition, then the rocket's whoosh climbing away.</summary>
    private static float[] MissileFire(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(23);
        // One noise source goes through three filters with different envelopes: the pop comes at
        // once, the rumble peaks at 10 ms and the whoosh at 50 ms.
        Filter whoosh = new(), pop = new(), rumble = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var n = noise.Next();
            // The rising centre of a narrow band gives noise a sense of pitch, which is heard as
            // the rocket climbing.
            var w = whoosh.Bandpass(n, Synth.Sweep(300f, 2400f, t, 0.55f), 2.2f) * Envelope.AttackDecay(t, 0.05f, 0.3f);
            var p = pop.Lowpass(n, 1800f) * Envelope.Decay(t, 0.025f);
            var r = rumble.Lowpass(n, 180f) * Envelope.AttackDecay(t, 0.01f, 0.25f);
            b[i] = 1.8f * w + 0.8f * p + 2.5f * r;
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>A dry, short crack: it repeats fast, so it must not smear.</summary>
    private static float[] AutoFire(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(31);
        var o = new Oscillator();
        Filter crack = new(), tone = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // An 18 ms decay leaves almost nothing after a tenth of a second, so rapid shots stay
            // separate.
            var c = crack.Highpass(noise.Next(), 1500f) * Envelope.Decay(t, 0.018f);
            var body = tone.Lowpass(o.Pulse(Synth.Sweep(220f, 110f, t, 0.05f)), 2000f) * Envelope.Decay(t, 0.03f);
            b[i] = c + 0.6f * body;
        }
        // Short edge times are given here because the crack lives in its first milliseconds; a
        // longer fade-in would blunt it.
        Synth.FadeEdges(b, 0.0005f, 0.005f);
        return b;
    }

    /// <summary>A falling electric zap with a soft low push.</summary>
    private static float[] PlasmaFire(float seconds)
    {
        var b = Synth.Buffer(seconds);
        Oscillator saw = new(), wobble = new(), sub = new();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // The sweep is multiplied by a 37 Hz wobble of 4% either way, fast enough to be heard
            // as roughness rather than vibrato.
            var hz = Synth.Sweep(1400f, 180f, t, 0.35f) * (1f + 0.04f * wobble.Sine(37f));
            // The band is centred on twice the current pitch, 2800 Hz when the saw is at 1400, so
            // the resonance falls with the note instead of being left behind.
            var zap = f.Bandpass(saw.Saw(hz), hz * 2f, 3f) * Envelope.AttackDecay(t, 0.004f, 0.15f);
            var push = sub.Sine(90f) * Envelope.Decay(t, 0.1f);
            b[i] = 2f * zap + 0.6f * push;
        }
        Synth.FadeEdges(b);
        return b;
    }

    // ---- Building ----

    /// <summary>Metal set down on metal: inharmonic partials that die fast, over a thud.</summary>
    private static float[] UnitBuilt1(float seconds)
    {
        var b = Synth.Buffer(seconds);
        // Frequency in Hz, decay in seconds, level. The frequencies are not whole multiples of the
        // first, which makes it sound like metal, and higher partials die sooner.
        var partials = new[] { (523f, 0.12f, 1f), (1187f, 0.08f, 0.7f), (1759f, 0.06f, 0.5f), (2460f, 0.04f, 0.35f) };
        // Oscillator is a struct, so the array already holds usable ones at phase 0. They must be
        // called in place through osc[p]; a copy would advance and leave the stored phase where it
        // was.
        var osc = new Oscillator[partials.Length];
        var thud = new Oscillator();
        var noise = new Noise(41);
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var x = 0f;
            for (var p = 0; p < partials.Length; p++)
                x += osc[p].Sine(partials[p].Item1) * partials[p].Item3 * Envelope.Decay(t, partials[p].Item2);
            x += 1.2f * thud.Sine(80f) * Envelope.Decay(t, 0.05f);
            x += 0.8f * f.Bandpass(noise.Next(), 3000f, 1.5f) * Envelope.Decay(t, 0.01f);
            b[i] = x;
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>A servo whirrs up and the unit locks in with a bright two-note chime.</summary>
    private static float[] UnitBuilt2(float seconds)
    {
        var b = Synth.Buffer(seconds);
        Oscillator servo = new(), c1 = new(), c2 = new();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // The motor fades in over 50 ms and out between 0.3 and 0.38 s, so it is silent when
            // the chime starts.
            var whirr = f.Lowpass(servo.Saw(Synth.Sweep(180f, 420f, t, 0.35f)), 1200f) * Envelope.Ramp(t, 0f, 0.05f) * (1f - Envelope.Ramp(t, 0.3f, 0.38f));
            var ct = t - 0.38f;
            // The chime's oscillators do not run before 0.38 s and so start from phase 0. The
            // second note is delayed by 60 ms because Decay gives 0 for negative time.
            var chime = ct < 0f ? 0f : (c1.Triangle(880f) * Envelope.Decay(ct, 0.2f) + 0.8f * c2.Triangle(1318.5f) * Envelope.Decay(ct - 0.06f, 0.18f));
            b[i] = 0.5f * whirr + chime;
        }
        Synth.FadeEdges(b);
        return b;
    }

    // ---- Beams, buffs ----

    /// <summary>
    /// A steady electric hum that loops without a seam: every partial and the tremolo finish
    /// whole cycles in the clip's one second, and the sizzle's head is blended from what would
    /// have followed its tail. It plays for as long as a beam burns.
    /// </summary>
    private static float[] LaserBeamerFire(float seconds)
    {
        var b = Synth.Buffer(seconds);
        // A tenth of the clip is used for the crossfade that hides the noise seam.
        var blend = b.Length / 10;
        Oscillator h1 = new(), h2 = new(), h3 = new(), trem = new(), wob = new();
        var noise = new Noise(53);
        Filter body = new(), sizzle = new();
        // The extra room holds the noise that comes after the end, which is later blended into the
        // start.
        var fizz = new float[b.Length + blend];
        // The first pass only settles the filters, so the loop starts in their steady state.
        for (var pass = 0; pass < 2; pass++)
        {
            // The second pass overwrites the first. Oscillators, noise and filters carry on
            // between passes, so the kept audio begins with no filter start-up.
            for (var i = 0; i < b.Length; i++)
            {
                // Whole-number frequencies complete whole cycles in 1 s, so phases at the end
                // match those at the start. A length of 1.5 s would leave 111 Hz at 166.5 cycles
                // and break the loop.
                var hum = h1.Saw(110f) + h2.Saw(111f) + 0.5f * h3.Pulse(220f, 0.3f + 0.1f * wob.Sine(3f));
                b[i] = body.Lowpass(hum, 1800f, 1.1f) * (0.85f + 0.15f * trem.Sine(12f)) * 0.35f;
                fizz[i] = sizzle.Bandpass(noise.Next(), 5000f, 2f) * 0.3f;
            }
        }
        // Runs straight on from the last pass with the same noise and filter, so these samples are
        // a true continuation of the tail.
        for (var i = b.Length; i < fizz.Length; i++) fizz[i] = sizzle.Bandpass(noise.Next(), 5000f, 2f) * 0.3f;
        for (var i = 0; i < b.Length; i++)
        {
            var n = fizz[i];
            if (i < blend)
            {
                var k = i / (float)blend;
                // At i = 0 this is entirely the sample that follows the tail, so the jump back to
                // the start is continuous; by the end of the blend it has become the head's own
                // noise.
                n = fizz[b.Length + i] * (1f - k) + n * k;
            }
            b[i] += n;
        }
        // The edges are left unfaded, because a fade would be heard as a dip each time the loop
        // comes round.
        return b;
    }

    /// <summary>A soft rising shimmer: the buffer's field switching on.</summary>
    private static float[] BufferActivate(float seconds)
    {
        var b = Synth.Buffer(seconds);
        Oscillator a = new(), c = new(), d = new(), trem = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // The pitch climbs 6% in 0.6 s, taking 660 Hz to about 700. One factor drives the
            // three partials, so their 2:3:4 chord stays in tune.
            var rise = 1f + 0.06f * Envelope.Ramp(t, 0f, 0.6f);
            var x = a.Sine(660f * rise) + 0.7f * c.Sine(990f * rise) + 0.45f * d.Sine(1320f * rise);
            // The tremolo moves between 0.4 and 1, so the shimmer pulses without dropping out.
            b[i] = x * (0.7f + 0.3f * trem.Sine(8f)) * Envelope.AttackDecay(t, 0.15f, 0.35f);
        }
        Synth.FadeEdges(b);
        return b;
    }

    // ---- Impacts ----

    private static float[] BulletBoom(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(61);
        var body = new Oscillator();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // The closing cutoff turns the burst from a crack into a dull puff while its level
            // falls; the thud under it drops from 90 to 50 Hz.
            var burst = f.Lowpass(noise.Next(), Synth.Sweep(2500f, 300f, t, 0.2f)) * Envelope.Decay(t, 0.07f);
            var thud = body.Sine(Synth.Sweep(90f, 50f, t, 0.1f)) * Envelope.Decay(t, 0.08f);
            b[i] = 1.5f * burst + thud;
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>The big one among the bullets: a long rolling blast with crackle.</summary>
    private static float[] MissileBoom(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(67);
        // Crackle has a generator of its own, so changing how often sparks occur leaves the roar's
        // noise untouched.
        var grains = new Noise(68);
        var sub = new Oscillator();
        Filter blast = new(), crackle = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var roar = blast.Lowpass(noise.Next(), Synth.Sweep(4000f, 150f, t, 0.8f)) * Envelope.AttackDecay(t, 0.003f, 0.25f);
            var low = sub.Sine(Synth.Sweep(70f, 30f, t, 0.4f)) * Envelope.Decay(t, 0.3f);
            var g = grains.Unit();
            // Unit is above 0.995 for about one sample in 200. Just then a second draw gives the
            // spark a random size and sign; the other samples are 0.
            var spark = g > 0.995f ? grains.Next() : 0f;
            // The filter makes single-sample sparks ring as small cracks, and the ramp holds them
            // back for 20 ms so they do not blur the blast's onset.
            var crack = crackle.Bandpass(spark, 2500f, 1f) * Envelope.Ramp(t, 0.02f, 0.06f) * Envelope.Decay(t, 0.25f);
            b[i] = MathF.Tanh(2f * roar + 1.2f * low + 3f * crack);
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>A tiny ricochet tick: the auto turret's rounds land many times a second.</summary>
    private static float[] BulletAutoBoom(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(71);
        var ping = new Oscillator();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // Noise decaying in 12 ms gives the hit, and a quiet falling ping behind it suggests
            // the ricochet.
            b[i] = f.Bandpass(noise.Next(), 3500f, 2f) * Envelope.Decay(t, 0.012f)
                   + 0.25f * ping.Sine(Synth.Sweep(1800f, 1200f, t, 0.06f)) * Envelope.Decay(t, 0.02f);
        }
        // The same short edges as the shot, to keep the tick sharp.
        Synth.FadeEdges(b, 0.0005f, 0.005f);
        return b;
    }

    /// <summary>An electric pop: a resonant sweep and a ring-modulated buzz.</summary>
    private static float[] PlasmaBoom(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(73);
        Oscillator carrier = new(), ring = new(), sub = new();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // A high q makes the noise whistle at the band's centre, so the sweep is heard as a
            // falling tone.
            var sweep = f.Bandpass(noise.Next(), Synth.Sweep(3000f, 400f, t, 0.4f), 4f) * Envelope.Decay(t, 0.2f);
            // Multiplying the two sines leaves their sum and difference, 457 and 343 Hz, and no
            // 400 Hz tone, hence the electric buzz.
            var buzz = carrier.Sine(400f) * ring.Sine(57f) * Envelope.Decay(t, 0.25f);
            var low = sub.Sine(60f) * Envelope.Decay(t, 0.15f);
            b[i] = 2.2f * sweep + 0.6f * buzz + 0.8f * low;
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>The deepest blast of the game, with debris falling after it.</summary>
    private static float[] TrapBoom(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(79);
        var grains = new Noise(80);
        var sub = new Oscillator();
        Filter blast = new(), debris = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var low = sub.Sine(Synth.Sweep(60f, 25f, t, 0.5f)) * Envelope.AttackDecay(t, 0.002f, 0.4f);
            var roar = blast.Lowpass(noise.Next(), Synth.Sweep(2500f, 100f, t, 0.9f)) * Envelope.AttackDecay(t, 0.002f, 0.35f);
            var g = grains.Unit();
            // One sample in a hundred or so, twice as dense as the missile's crackle.
            var grit = g > 0.99f ? grains.Next() : 0f;
            // Debris waits 0.1 s for the blast: the ramp is 0 until then and Decay counts from the
            // same moment. At 0.2 s the ramp is full and the decay is at about 0.72.
            var fall = debris.Bandpass(grit, 1500f, 1.2f) * Envelope.Ramp(t, 0.1f, 0.2f) * Envelope.Decay(t - 0.1f, 0.3f);
            b[i] = MathF.Tanh(1.8f * low + 2.2f * roar + 2.5f * fall);
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>Two short high beeps: the binder arming.</summary>
    private static float[] TrapBeep(float seconds)
    {
        var b = Synth.Buffer(seconds);
        for (var beep = 0; beep < 2; beep++)
        {
            // The beeps start at 0 and 0.12 s and last 0.07 s, leaving 50 ms of silence between
            // them.
            var start = Synth.Samples(beep * 0.12f);
            var len = Synth.Samples(0.07f);
            // Created inside the loop so both beeps start from phase 0 and sound identical.
            Oscillator o = new(), edge = new();
            // The second condition protects the write if the effect is made shorter than the beeps
            // need.
            for (var i = 0; i < len && start + i < b.Length; i++)
            {
                var t = i / SR;
                // Opens in 3 ms and closes from 62 to 70 ms, reaching 0 just as the beep's samples
                // run out, so neither end clicks.
                var gate = Envelope.Ramp(t, 0f, 0.003f) * (1f - Envelope.Ramp(t, 0.062f, 0.07f));
                b[start + i] += (o.Sine(1760f) + 0.15f * edge.Pulse(1760f)) * gate;
            }
        }
        Synth.FadeEdges(b);
        return b;
    }

    // ---- Gold generator ----

    private static float[] GoldGeneratorActivate(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var motor = new Oscillator();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // The motor winds up in pitch and has faded to nothing by 0.5 s, which is where the
            // coin below is placed.
            b[i] = 0.3f * f.Lowpass(motor.Pulse(Synth.Sweep(90f, 260f, t, 0.45f), 0.3f), 900f)
                   * Envelope.Ramp(t, 0f, 0.08f) * (1f - Envelope.Ramp(t, 0.42f, 0.5f));
        }
        // Added after the motor loop because that loop assigns its samples and would wipe out a
        // coin written earlier. The coin could ring until 0.9 s, but the 0.8 s buffer ends it.
        Coin(b, 0.5f, 1f, 0.8f);
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>
    /// The motor runs down from 260 to 80 Hz, then a low thud with a click marks the cover closing
    /// at 0.45 s.
    /// </summary>
    private static float[] GoldGeneratorRetract(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var motor = new Oscillator();
        var thud = new Oscillator();
        var noise = new Noise(83);
        Filter f = new(), click = new();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var m = f.Lowpass(motor.Pulse(Synth.Sweep(260f, 80f, t, 0.4f), 0.3f), 800f) * Envelope.AttackDecay(t, 0.02f, 0.25f);
            var ct = t - 0.45f;
            // The condition covers the whole sum, so the thud's oscillator and the noise stand
            // still until the clunk begins and the thud starts from phase 0.
            var clunk = ct < 0f ? 0f : thud.Sine(100f) * Envelope.Decay(ct, 0.04f) + 0.5f * click.Bandpass(noise.Next(), 2500f, 1.5f) * Envelope.Decay(ct, 0.006f);
            b[i] = 0.6f * m + clunk;
        }
        Synth.FadeEdges(b);
        return b;
    }

    // ---- End of a level ----

    /// <summary>A rising major fanfare that holds its top note.</summary>
    private static float[] GameWon(float seconds)
    {
        var b = Synth.Buffer(seconds);
        // Start time in seconds and MIDI note: a C major chord, C E G C, with notes 0.12 s apart.
        var notes = new[] { (0f, 72f), (0.12f, 76f), (0.24f, 79f), (0.36f, 84f) };
        for (var n = 0; n < notes.Length; n++)
        {
            var (at, midi) = notes[n];
            var last = n == notes.Length - 1;
            var hz = Synth.Hz(midi);
            Oscillator p = new(), tri = new(), vib = new();
            var f = new Filter();
            // Early notes are held for exactly the spacing, so one starts to release as the next
            // enters. The last ends at 0.36 + 0.7 + 0.12 = 1.18 s, just inside the 1.2 s clip.
            var gate = last ? 0.7f : 0.12f;
            // Runs to the end of the buffer for simplicity; Adsr gives 0 once the release is over,
            // and also for a slightly negative t caused by rounding the start.
            for (var i = Synth.Samples(at); i < b.Length; i++)
            {
                var t = i / SR - at;
                // The vibrato fades in on the held note and is left out of the short ones, where
                // it would sound out of tune.
                var wobble = last ? 1f + 0.005f * vib.Sine(6f) * Envelope.Ramp(t, 0.2f, 0.4f) : 1f;
                var x = 0.6f * p.Pulse(hz * wobble, 0.25f) + tri.Triangle(hz * wobble);
                b[i] += f.Lowpass(x, 5000f) * 0.5f * Envelope.Adsr(t, gate, 0.01f, 0.2f, 0.7f, last ? 0.12f : 0.1f);
            }
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>Three falling minor notes; the last one sags.</summary>
    private static float[] GameOver(float seconds)
    {
        var b = Synth.Buffer(seconds);
        // G, E flat, C: a falling C minor chord, given as start seconds and MIDI note.
        var notes = new[] { (0f, 67f), (0.25f, 63f), (0.5f, 60f) };
        for (var n = 0; n < notes.Length; n++)
        {
            var (at, midi) = notes[n];
            var last = n == notes.Length - 1;
            var hz = Synth.Hz(midi);
            Oscillator tri = new(), saw = new(), vib = new();
            var f = new Filter();
            for (var i = Synth.Samples(at); i < b.Length; i++)
            {
                var t = i / SR - at;
                // The last note slides down to 0.94 of its pitch, about a semitone. The slide ends
                // at 0.65 s, together with the release (0.45 + 0.2).
                var bend = last ? 1f - 0.06f * Envelope.Ramp(t, 0.3f, 0.65f) : 1f;
                var wobble = 1f + 0.008f * vib.Sine(5f) * Envelope.Ramp(t, 0.1f, 0.3f);
                var x = tri.Triangle(hz * bend * wobble) + 0.35f * saw.Saw(hz * bend * wobble);
                // The first two notes last 0.28 s but start 0.25 s apart, so they overlap briefly
                // and join up.
                var env = last ? Envelope.Adsr(t, 0.45f, 0.02f, 0.3f, 0.7f, 0.2f) : Envelope.Adsr(t, 0.2f, 0.02f, 0.2f, 0.6f, 0.08f);
                b[i] += f.Lowpass(x, 1500f) * 0.5f * env;
            }
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>An enemy going up: crunchier and shorter than the traps' blasts.</summary>
    private static float[] EnemyBoom(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(89);
        var body = new Oscillator();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var burst = f.Lowpass(noise.Next(), Synth.Sweep(5000f, 250f, t, 0.5f)) * Envelope.AttackDecay(t, 0.002f, 0.15f);
            var thump = body.Sine(Synth.Sweep(140f, 45f, t, 0.2f)) * Envelope.Decay(t, 0.12f);
            // The burst is driven at three times its level, so Tanh flattens its peaks; that is
            // the crunch.
            b[i] = MathF.Tanh(3f * burst + 1.2f * thump);
        }
        Synth.FadeEdges(b);
        return b;
    }

    // ---- Interface ----

    /// <summary>A soft, short click for every menu button.</summary>
    private static float[] ClickMenu(float seconds)
    {
        var b = Synth.Buffer(seconds);
        Oscillator o = new(), hi = new();
        var noise = new Noise(97);
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // Three layers with shorter decays the higher they go: the noise gives the contact,
            // the 2400 Hz sine the edge, and the 1200 Hz sine the body.
            b[i] = o.Sine(1200f) * Envelope.Decay(t, 0.012f) + 0.3f * hi.Sine(2400f) * Envelope.Decay(t, 0.004f)
                   + 0.3f * f.Highpass(noise.Next(), 4000f) * Envelope.Decay(t, 0.002f);
        }
        Synth.FadeEdges(b, 0.0003f, 0.005f);
        return b;
    }

    /// <summary>Two ticks stepping down: going back.</summary>
    private static float[] Back(float seconds)
    {
        var b = Synth.Buffer(seconds);
        // The second tick is lower and a little softer; the falling step is what says "back".
        Tick(b, 0f, 900f, 0.015f, 1f);
        Tick(b, 0.05f, 600f, 0.018f, 0.9f);
        Synth.FadeEdges(b, 0.0003f, 0.005f);
        return b;
    }

    /// <summary>A woody tick for the in-level buttons, distinct from the menu's click.</summary>
    private static float[] ClickIngame(float seconds)
    {
        var b = Synth.Buffer(seconds);
        Oscillator lo = new(), hi = new();
        var noise = new Noise(101);
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            // Lower and longer than the menu click, and its partials are not octaves, which gives
            // the knock of wood.
            b[i] = lo.Sine(750f) * Envelope.Decay(t, 0.02f) + 0.5f * hi.Sine(1850f) * Envelope.Decay(t, 0.008f)
                   + 0.4f * f.Bandpass(noise.Next(), 2500f, 1.2f) * Envelope.Decay(t, 0.003f);
        }
        Synth.FadeEdges(b, 0.0003f, 0.005f);
        return b;
    }

    /// <summary>A blip that rises: a unit picked.</summary>
    private static float[] TurretSelect(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var o = new Oscillator();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            b[i] = f.Lowpass(o.Pulse(Synth.Sweep(600f, 1200f, t, 0.05f)), 3000f) * Envelope.AttackDecay(t, 0.002f, 0.04f);
        }
        // A 3 ms tick on top sharpens the onset, which the lowpass and the 2 ms attack would leave
        // soft.
        Tick(b, 0f, 2000f, 0.003f, 0.3f);
        Synth.FadeEdges(b, 0.0003f, 0.005f);
        return b;
    }

    /// <summary>
    /// Noise and tone both fall when the panel folds; Unfold swaps the two ends, so the pair sound
    /// like one movement in opposite directions.
    /// </summary>
    private static float[] Fold(float seconds) => Swish(seconds, 3000f, 700f, 700f, 400f, 107);

    private static float[] Unfold(float seconds) => Swish(seconds, 700f, 3000f, 400f, 700f, 109);

    /// <summary>A quick rising arpeggio with a sparkle on top: an upgrade bought.</summary>
    private static float[] ClickUpgrade(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var notes = new[] { 72f, 76f, 79f, 84f };
        for (var n = 0; n < notes.Length; n++)
        {
            // Notes enter 50 ms apart and are not gated; their short decays keep the overlaps from
            // clouding. The last decays more slowly and so rings as the goal.
            var at = n * 0.05f;
            var hz = Synth.Hz(notes[n]);
            var o = new Oscillator();
            var f = new Filter();
            for (var i = Synth.Samples(at); i < b.Length; i++)
            {
                var t = i / SR - at;
                b[i] += f.Lowpass(o.Pulse(hz, 0.5f), 4000f) * 0.4f * Envelope.AttackDecay(t, 0.002f, n == notes.Length - 1 ? 0.1f : 0.04f);
            }
        }
        var sparkle = new Oscillator();
        // Starts with the fourth note (3 * 0.05 s), two octaves above it, so it blends in as
        // brightness rather than as another note.
        for (var i = Synth.Samples(0.15f); i < b.Length; i++)
        {
            var t = i / SR - 0.15f;
            b[i] += 0.2f * sparkle.Sine(4186f) * Envelope.AttackDecay(t, 0.005f, 0.08f);
        }
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>A cascade of coins: the level's gold poured into the purse.</summary>
    private static float[] GoldConversion(float seconds)
    {
        var b = Synth.Buffer(seconds);
        // Paired by index with the pitch factors below, so both arrays must have the same length.
        // The uneven spacing keeps the cascade from sounding mechanical.
        var times = new[] { 0f, 0.09f, 0.17f, 0.26f, 0.34f, 0.45f, 0.57f };
        var pitches = new[] { 1f, 1.06f, 0.97f, 1.12f, 1.02f, 1.19f, 1.26f };
        // The last coin is the highest and loudest, which closes the cascade.
        for (var i = 0; i < times.Length; i++) Coin(b, times[i], pitches[i], i == times.Length - 1 ? 1f : 0.75f);
        Synth.FadeEdges(b);
        return b;
    }

    /// <summary>Coins going out and a drawer shutting.</summary>
    private static float[] GoldSpent(float seconds)
    {
        var b = Synth.Buffer(seconds);
        Coin(b, 0f, 1.12f, 0.8f, falling: true);
        var noise = new Noise(113);
        var f = new Filter();
        // The drawer starts just before the second coin at 0.16 s, so that coin sounds on top of
        // the thump.
        var at = Synth.Samples(0.14f);
        for (var i = at; i < b.Length; i++)
        {
            // Counted from the rounded start sample, so the envelope begins exactly at its peak.
            var t = (i - at) / SR;
            b[i] += f.Lowpass(noise.Next(), 400f) * 1.5f * Envelope.Decay(t, 0.04f);
        }
        Coin(b, 0.16f, 0.94f, 0.6f, falling: true);
        Synth.FadeEdges(b);
        return b;
    }

    // ---- Shared pieces ----

    /// <summary>The two-step ping of a coin (up a fourth), or down a fourth when it leaves.</summary>
    private static void Coin(float[] b, float at, float pitch, float vel, bool falling = false)
    {
        // A ratio of about 1.335, a fourth. Pitch scales both notes, so the interval stays the
        // same for every coin.
        float first = 1975.5f * pitch, second = 2637f * pitch;
        if (falling) (first, second) = (second, first);
        // The same oscillators play both notes, so the phase runs on through the change of pitch
        // and the waveform has no break there.
        Oscillator o = new(), shine = new();
        var start = Synth.Samples(at);
        var step = Synth.Samples(0.045f);
        var end = Math.Min(b.Length, start + Synth.Samples(0.4f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / SR;
            var hz = i - start < step ? first : second;
            // The second note is struck afresh: the first has fallen to about 0.58 by 45 ms, then
            // the envelope returns to 1 and fades more slowly.
            var env = i - start < step ? Envelope.AttackDecay(t, 0.002f, 0.08f) : Envelope.Decay(t - 0.045f, 0.12f);
            b[i] += (o.Sine(hz) + 0.3f * shine.Pulse(hz, 0.5f) * Envelope.Decay(t, 0.03f)) * env * vel * 0.5f;
        }
    }

    /// <summary>
    /// Adds a decaying sine from the given time to the end of the buffer. It needs no attack, since
    /// a sine at phase 0 starts from zero; a start past the end adds nothing.
    /// </summary>
    private static void Tick(float[] b, float at, float hz, float tau, float vel)
    {
        var o = new Oscillator();
        var start = Synth.Samples(at);
        for (var i = start; i < b.Length; i++)
            b[i] += o.Sine(hz) * Envelope.Decay((i - start) / SR, tau) * vel;
    }

    /// <summary>
    /// Noise through a moving band plus a quiet sliding triangle, under one envelope so they are
    /// heard as a single gesture. The slides end by 0.12 s, when the envelope is already down to
    /// about 0.14, so the resting pitch hardly shows.
    /// </summary>
    private static float[] Swish(float seconds, float fromHz, float toHz, float toneFrom, float toneTo, uint seed)
    {
        var b = Synth.Buffer(seconds);
        var noise = new Noise(seed);
        var tone = new Oscillator();
        var f = new Filter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / SR;
            var env = Envelope.AttackDecay(t, 0.02f, 0.05f);
            b[i] = (f.Bandpass(noise.Next(), Synth.Sweep(fromHz, toHz, t, 0.12f), 1.5f) * 1.5f
                    + 0.4f * tone.Triangle(Synth.Sweep(toneFrom, toneTo, t, 0.1f))) * env;
        }
        Synth.FadeEdges(b);
        return b;
    }
}
