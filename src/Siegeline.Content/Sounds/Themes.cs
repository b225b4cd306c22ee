/*
 * Composes the two looping music themes as tables of bars and notes and renders them to
 * floating-point samples. SoundLibrary reads the loop lengths when it creates the clips and calls
 * Render later, when the samples are needed. Each renderer walks its bars, places notes for every
 * instrument layer on a Sequence of its own, adds the melody from a separate table, then renders
 * the layers, applies effects and mixes them into one buffer. The tables are indexed by bar minus
 * one, so they must stay in step with the bar counts.
 */
namespace Siegeline.Content.Sounds;

/// <summary>
/// The two themes, written out note by note. Both are loops: the menu theme in A minor at an
/// unhurried 80 beats a minute, the battle theme in D minor at a driving 140.
/// </summary>
public static class Themes
{
    public const string MainMenu = "Main_Menu_Theme";
    public const string Battle = "Battle_Theme";

    /// <summary>
    /// The length properties and the renderers both read these tempos and bar counts, so the
    /// announced length follows any change to them.
    /// </summary>
    private const float MenuBpm = 80f, BattleBpm = 140f;
    /// <summary>
    /// A count above the length of the chord tables makes the renderer index past their end. The
    /// section limits inside the renderers (bars 4, 8, 9, 16 and 17) are literals and do not move
    /// with it.
    /// </summary>
    private const int MenuBars = 16, BattleBarCount = 24;

    /// <summary>The length of each loop, known before it is rendered.</summary>
    public static float MainMenuSeconds => new Sequence(MenuBpm, MenuBars).Seconds;
    public static float BattleSeconds => new Sequence(BattleBpm, BattleBarCount).Seconds;

    /// <summary>
    /// Returns a new mix that is not yet at its final level; SoundLibrary passes it through
    /// Synth.ToPcm16, which scales the peak. An unknown name throws.
    /// </summary>
    public static float[] Render(string name) => name switch
    {
        MainMenu => RenderMainMenu(),
        Battle => RenderBattle(),
        _ => throw new ArgumentException($"No theme is called '{name}'.", nameof(name)),
    };

    // A melody note: bar counted from 1, beat within the bar, length in beats, MIDI note.
    private readonly record struct N(int Bar, double Beat, double Length, int Midi);

    // ---- Main menu ----

    // Chords are declared before the tables that use them: static fields start in this order.
    private static readonly int[] Am = { 57, 60, 64 }, F = { 53, 57, 60 }, C = { 55, 60, 64 }, G = { 55, 59, 62 };
    private static readonly int[] Em = { 55, 59, 64 }, Dm = { 57, 62, 65 }, E = { 56, 59, 64 };

    /// <summary>
    /// One chord per bar. The closing E major contains G sharp (56), which pulls back to the A
    /// minor of bar 1 when the loop restarts.
    /// </summary>
    private static readonly int[][] MenuChords =
    {
        Am, F, C, G, Am, F, C, G, F, G, Em, Am, Dm, F, G, E,
    };
    /// <summary>
    /// Bass notes need their own table because a chord's first note is not always its root: C is
    /// voiced 55, 60, 64, yet its bass is 48.
    /// </summary>
    private static readonly int[] MenuRoots = { 45, 41, 48, 43, 45, 41, 48, 43, 41, 43, 40, 45, 38, 41, 43, 40 };

    /// <summary>
    /// The tune enters in bar 5, after the intro. Beats count from 0, and the lengths within each
    /// bar add up to four.
    /// </summary>
    private static readonly N[] MenuMelody =
    {
        new(5, 0, 2, 76), new(5, 2, 1, 74), new(5, 3, 1, 72),
        new(6, 0, 2, 72), new(6, 2, 2, 69),
        new(7, 0, 1, 67), new(7, 1, 1, 72), new(7, 2, 2, 76),
        new(8, 0, 4, 74),
        new(9, 0, 1, 72), new(9, 1, 1, 74), new(9, 2, 2, 76),
        new(10, 0, 1, 74), new(10, 1, 1, 76), new(10, 2, 2, 79),
        new(11, 0, 2, 76), new(11, 2, 2, 71),
        new(12, 0, 4, 69),
        new(13, 0, 2, 77), new(13, 2, 1, 76), new(13, 3, 1, 74),
        new(14, 0, 2, 72), new(14, 2, 2, 69),
        new(15, 0, 2, 71), new(15, 2, 2, 74),
        new(16, 0, 2, 68), new(16, 2, 2, 71),
    };

    /// <summary>
    /// Indexes into the four arpeggio tones, one per half beat, so values must stay within 0 to 3.
    /// Over A minor the tones are 69, 72, 76, 81 and the bar plays 69, 72, 76, 81, 76, 72, 69, 72.
    /// </summary>
    private static readonly int[] ArpShape = { 0, 1, 2, 3, 2, 1, 0, 1 };

    private static float[] RenderMainMenu()
    {
        const float bpm = MenuBpm;
        const int bars = MenuBars;
        var pad = new Sequence(bpm, bars);
        var bass = new Sequence(bpm, bars);
        var arp = new Sequence(bpm, bars);
        var bell = new Sequence(bpm, bars);

        for (var bar = 1; bar <= bars; bar++)
        {
            var chord = MenuChords[bar - 1];
            var at = pad.BarStart(bar);
            foreach (var n in chord) pad.Note(Instruments.Pad, at, 4, n, 0.8f);
            bass.Note(Instruments.SoftBass, at, 3.5, MenuRoots[bar - 1], bar <= 4 ? 0.6f : 0.8f);
            // The last half beat steps up a fifth, seven semitones above the root: 45 goes to 52
            // in bar 1.
            bass.Note(Instruments.SoftBass, at + 3.5, 0.5, MenuRoots[bar - 1] + 7, 0.4f);

            // The first four bars are the intro: the arpeggio is quieter until the melody comes.
            var tones = new[] { chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24 };
            for (var step = 0; step < 8; step++)
            {
                // Steps on the beat are accented. In the intro the two levels drop from 0.8 and
                // 0.55 to 0.56 and 0.385.
                var vel = (step % 2 == 0 ? 0.8f : 0.55f) * (bar <= 4 ? 0.7f : 1f);
                arp.Note(Instruments.Pluck, at + step * 0.5, 0.45, tones[ArpShape[step]], vel);
            }
        }
        foreach (var n in MenuMelody)
            bell.Note(Instruments.Bell, bell.BarStart(n.Bar) + n.Beat, n.Length * 0.95, n.Midi, 0.9f);

        // All four sequences share one tempo, so any of them could supply the beat. At 80 beats a
        // minute it is 33075 samples, and the integer division below gives echo delays of 24806
        // for the arpeggio and 49612 for the bell.
        var beat = (int)Math.Round(pad.SamplesPerBeat);
        var padMix = pad.Render();
        var arpMix = arp.Render();
        var bellMix = bell.Render();
        Effects.LoopEcho(arpMix, beat * 3 / 4, 0.35f, 0.35f, 2500f);
        Effects.LoopEcho(bellMix, beat * 3 / 2, 0.4f, 0.4f, 3000f);
        Effects.LoopEcho(padMix, beat, 0.3f, 0.25f, 1500f);

        // The bass gets no echo and serves as the mix buffer at full gain. Synth.Mix stops at the
        // end of its target, so this buffer sets the length of the result.
        var mix = bass.Render();
        Synth.Mix(mix, padMix, 0.8f);
        Synth.Mix(mix, arpMix, 0.55f);
        Synth.Mix(mix, bellMix, 0.6f);
        Synth.SoftClip(mix, 0.8f);
        return mix;
    }

    // ---- Battle ----

    private static readonly int[] BDm = { 62, 65, 69 }, BBb = { 62, 65, 70 }, BC = { 64, 67, 72 }, BA = { 64, 69, 73 }, BGm = { 62, 67, 70 };

    /// <summary>
    /// One entry per bar: string chord, bass note and stab note. Strings start in bar 9, so the
    /// chords of the first eight bars are not heard.
    /// </summary>
    private static readonly (int[] Chord, int Bass, int Power)[] BattleBars =
    {
        // A: the groove
        (BDm, 38, 50), (BDm, 38, 50), (BBb, 34, 46), (BC, 36, 48), (BDm, 38, 50), (BDm, 38, 50), (BBb, 34, 46), (BA, 33, 45),
        // B: the tune
        (BGm, 43, 43), (BGm, 43, 43), (BDm, 38, 50), (BDm, 38, 50), (BBb, 34, 46), (BC, 36, 48), (BA, 33, 45), (BA, 33, 45),
        // C: the climb
        (BDm, 38, 50), (BBb, 34, 46), (BC, 36, 48), (BDm, 38, 50), (BBb, 34, 46), (BC, 36, 48), (BA, 33, 45), (BA, 33, 45),
    };

    private static readonly N[] BattleMelody =
    {
        new(9, 0, .5, 67), new(9, .5, .5, 70), new(9, 1, 1, 74), new(9, 2, .5, 72), new(9, 2.5, .5, 70), new(9, 3, 1, 69),
        new(10, 0, 1.5, 70), new(10, 1.5, .5, 69), new(10, 2, 1, 67), new(10, 3, 1, 74),
        new(11, 0, 1.5, 77), new(11, 1.5, .5, 76), new(11, 2, 1, 74), new(11, 3, 1, 69),
        new(12, 0, 2, 74), new(12, 2, 1, 77), new(12, 3, 1, 76),
        new(13, 0, 1.5, 74), new(13, 1.5, .5, 72), new(13, 2, 1, 70), new(13, 3, 1, 77),
        new(14, 0, 1.5, 76), new(14, 1.5, .5, 74), new(14, 2, 1, 72), new(14, 3, 1, 79),
        new(15, 0, 2, 81), new(15, 2, .5, 79), new(15, 2.5, .5, 77), new(15, 3, 1, 76),
        new(16, 0, 2, 73), new(16, 2, 1, 76), new(16, 3, 1, 69),
        new(17, 0, 1, 81), new(17, 1, .5, 77), new(17, 1.5, .5, 74), new(17, 2, 1, 81), new(17, 3, 1, 77),
        new(18, 0, 1, 82), new(18, 1, .5, 77), new(18, 1.5, .5, 74), new(18, 2, 1, 82), new(18, 3, 1, 77),
        new(19, 0, 1, 79), new(19, 1, .5, 76), new(19, 1.5, .5, 72), new(19, 2, 1, 79), new(19, 3, 1, 84),
        new(20, 0, 3, 81), new(20, 3, 1, 74),
        new(21, 0, 1, 77), new(21, 1, .5, 74), new(21, 1.5, .5, 70), new(21, 2, 1, 77), new(21, 3, 1, 79),
        new(22, 0, 1, 76), new(22, 1, .5, 72), new(22, 1.5, .5, 67), new(22, 2, 1, 76), new(22, 3, 1, 79),
        new(23, 0, 1.5, 81), new(23, 1.5, .5, 79), new(23, 2, 1, 77), new(23, 3, 1, 76),
        new(24, 0, 2, 73), new(24, 2, 2, 76),
    };

    private static float[] RenderBattle()
    {
        const float bpm = BattleBpm;
        var bars = BattleBarCount;
        // Each layer keeps its own sequence so that ducking, echo and gain can be applied to it
        // alone.
        var kick = new Sequence(bpm, bars, tailSeconds: 1f);
        var kit = new Sequence(bpm, bars, tailSeconds: 2f);
        var bass = new Sequence(bpm, bars, tailSeconds: 1f);
        var stabs = new Sequence(bpm, bars, tailSeconds: 1f);
        var strings = new Sequence(bpm, bars, tailSeconds: 1f);
        var lead = new Sequence(bpm, bars, tailSeconds: 1f);

        for (var bar = 1; bar <= bars; bar++)
        {
            var (chord, root, power) = BattleBars[bar - 1];
            var at = kick.BarStart(bar);
            var climb = bar >= 17;
            // Bars 8, 16 and 24 drop the second snare and the hats from beat 3 on, leaving room
            // for the fill.
            var fillBar = bar % 8 == 0;

            foreach (var b in climb ? new[] { 0, 1.5, 2, 2.5 } : new[] { 0, 1.5, 2 }) kick.Note(Instruments.Kick, at + b, 0.25, 0, 1f);
            kit.Note(Instruments.Snare, at + 1, 0.25, 0, 0.9f);
            if (!fillBar) kit.Note(Instruments.Snare, at + 3, 0.25, 0, 0.9f);
            for (var step = 0; step < 8; step++)
            {
                if (fillBar && step >= 6) break;
                // The longer hat falls on the last half beat of even bars, except fill bars, where
                // the loop has already stopped.
                var open = step == 7 && bar % 2 == 0;
                kit.Note(Instruments.Hat, at + step * 0.5, open ? 0.5 : 0.1, 0, step % 2 == 1 ? 0.8f : 0.45f);
            }
            // The climb adds soft hats between the half-beat ones; these also run on through the
            // fill of bar 24.
            if (climb)
                for (var step = 0; step < 8; step++) kit.Note(Instruments.Hat, at + step * 0.5 + 0.25, 0.1, 0, 0.3f);
            if (bar % 8 == 1) kit.Note(Instruments.Crash, at, 1, 0, 0.9f);
            if (fillBar)
            {
                // Snare roll into the tune, toms into the climb, both into the loop's start.
                var toms = new[] { 50, 47, 43, 40 };
                for (var i = 0; i < 4; i++)
                {
                    // Bar 16 alone uses toms; bars 8 and 24 play the snare, rising from 0.5 to
                    // 0.95 over four quarter-beat steps.
                    if (bar == 16) kit.Note(Instruments.Tom, at + 3 + i * 0.25, 0.25, toms[i], 0.8f + 0.05f * i);
                    else kit.Note(Instruments.Snare, at + 3 + i * 0.25, 0.25, 0, 0.5f + 0.15f * i);
                }
            }

            for (var step = 0; step < 8; step++)
            {
                // Outside the climb the bass jumps an octave on beat 3, for example from 38 to 50;
                // in the climb it stays on the root.
                var note = step == 6 && !climb ? root + 12 : root;
                bass.Note(Instruments.DriveBass, at + step * 0.5, 0.4, note, step % 2 == 0 ? 1f : 0.8f);
            }

            foreach (var (b, len) in climb ? new[] { (0.0, 0.75), (1.5, 0.4), (2.5, 0.4), (3.5, 0.4) } : new[] { (0.0, 0.75), (2.5, 0.5) })
                stabs.Note(Instruments.Stab, at + b, len, power, 1f);

            if (bar >= 9)
                foreach (var n in chord) strings.Note(Instruments.Strings, at, 4, n, climb ? 0.9f : 0.7f);
        }
        foreach (var n in BattleMelody)
            lead.Note(Instruments.Lead, lead.BarStart(n.Bar) + n.Beat, n.Length * 0.9, n.Midi, 1f);

        var beat = (int)Math.Round(kick.SamplesPerBeat);
        var kickMix = kick.Render();
        var bassMix = bass.Render();
        var stabMix = stabs.Render();
        var leadMix = lead.Render();
        // The kick is rendered first because it steers the ducking of bass and stabs. Both must be
        // ducked while still in separate buffers, before they join the mix.
        Effects.Duck(bassMix, kickMix, 0.45f, 0.12f);
        Effects.Duck(stabMix, kickMix, 0.3f, 0.1f);
        Effects.LoopEcho(leadMix, beat * 3 / 4, 0.3f, 0.25f, 3500f);

        var mix = kit.Render();
        Synth.Mix(mix, kickMix, 1f);
        Synth.Mix(mix, bassMix, 0.9f);
        Synth.Mix(mix, stabMix, 0.7f);
        Synth.Mix(mix, strings.Render(), 0.6f);
        Synth.Mix(mix, leadMix, 0.8f);
        // The curve maps 1 to 1, lifts quieter samples (0.5 becomes about 0.64) and holds peaks
        // below about 1.2. It runs last so that it acts on the summed layers.
        Synth.SoftClip(mix, 1.2f);
        return mix;
    }
}
