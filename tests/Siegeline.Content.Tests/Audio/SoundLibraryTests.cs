using Siegeline.Content.Sounds;

public class SoundLibraryTests
{
    /// <summary>Every clip name the sound-effect router plays.</summary>
    public static readonly string[] RouterClips =
    {
        "Cannon_Fire", "Missile_Fire", "Auto_Fire", "Plasma_Fire", "Unit_Built_1", "Unit_Built_2", "LaserBeamer_Fire",
        "Buffer_Activate", "Bullet_Boom", "Missile_Boom", "Bullet_Auto_Boom", "Plasma_Boom", "Trap_Boom", "Trap_Beep",
        "GoldGenerator_Activate", "GoldGenerator_Retract", "Ingame_GameWon", "Ingame_GameOver", "Enemy_Boom",
        "UI_Click_Menu", "UI_Back", "UI_Click_Ingame", "UI_TurretSelect", "UI_UnitsButton_Fold", "UI_UnitsButton_Unfold",
        "UI_ClickUpgrade", "UI_Gold_Conversion", "UI_Gold_Spent",
    };

    public static TheoryData<string> Effects() => new(RouterClips);
    public static TheoryData<string> ThemeNames() => new("Main_Menu_Theme", "Battle_Theme");

    [Fact]
    public void The_library_holds_every_router_clip_once_and_both_themes()
    {
        Assert.Equal(RouterClips.Order(StringComparer.Ordinal), SoundLibrary.EffectNames.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "Main_Menu_Theme", "Battle_Theme" }, SoundLibrary.ThemeNames);
        foreach (var name in RouterClips.Concat(SoundLibrary.ThemeNames))
        {
            var clip = SoundLibrary.Clip(name);
            Assert.Equal(name, clip.Name);
            Assert.Same(clip, SoundLibrary.Clip(name));
        }
        Assert.Throws<ArgumentException>(() => SoundLibrary.Clip("cannon_fire"));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_clean_and_the_same_every_time(string name)
    {
        var pcm = SoundLibrary.RenderEffect(name);
        var seconds = pcm.Length / 44100f;

        Assert.InRange(seconds, 0.05f, 1.2f);
        Assert.Equal(SoundLibrary.EffectSeconds(name), seconds, 3);
        Assert.Equal(pcm, SoundLibrary.RenderEffect(name));

        var peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 0.3 * 32767, 0.98 * 32767); // audible, and never at the rails
        Assert.InRange(pcm.Average(s => (double)s) / 32767, -0.02, 0.02);
        if (name == Siegeline.Content.AudioHubTemplate.LoopedEffect)
        {
            // The beam's hum loops for as long as the beam burns: it comes round without a click,
            // and it never fades inside the clip.
            var steps = new int[pcm.Length - 1];
            for (var i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
            Array.Sort(steps);
            Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= steps[(int)(steps.Length * 0.99)], $"seam {Math.Abs(pcm[0] - pcm[^1])}");
            var quarter = pcm.Length / 4;
            for (var q = 0; q < 4; q++)
                Assert.True(pcm.AsSpan(q * quarter, quarter).ToArray().Max(v => Math.Abs((int)v)) > peak * 0.6, $"the hum dips in quarter {q}");
            return;
        }
        // Starts and ends at rest: no click when a one-shot begins or runs out.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 330);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 330);
        // The sound is at its end by the end of the clip, not cut off mid-ring.
        var tail = pcm[^(pcm.Length / 20)..].Max(s => Math.Abs((int)s));
        Assert.True(tail < peak * 0.5, $"{name} is still at {tail} of {peak} in its last twentieth");
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Every_theme_is_a_seamless_loop_of_half_a_minute_to_a_minute(string name)
    {
        var pcm = SoundLibrary.RenderTheme(name);
        var seconds = pcm.Length / 44100f;

        Assert.InRange(seconds, 30f, 60f);
        Assert.Equal(SoundLibrary.ThemeSeconds(name), seconds, 3);
        Assert.Equal(SoundLibrary.Clip(name).Length, seconds, 3);
        Assert.Equal(pcm, SoundLibrary.RenderTheme(name));
        Assert.InRange(pcm.Max(s => Math.Abs((int)s)), 0.3 * 32767, 0.98 * 32767);
        Assert.InRange(pcm.Average(s => (double)s) / 32767, -0.02, 0.02);

        // Coming round, the last sample leads into the first no harder than the music moves anyway.
        var steps = new int[pcm.Length - 1];
        for (var i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        Array.Sort(steps);
        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= steps[(int)(steps.Length * 0.999)]);

        // No stretch of silence anywhere in the loop (a second at a time).
        for (var s = 0; s + 44100 <= pcm.Length; s += 44100)
            Assert.True(pcm.AsSpan(s, 44100).ToArray().Max(v => Math.Abs((int)v)) > 0.05 * 32767, $"{name} is silent near {s / 44100} s");
    }

    [Fact]
    public void The_shared_clips_hold_what_the_recipes_render()
    {
        foreach (var name in new[] { "UI_Click_Menu", "Trap_Boom", "Main_Menu_Theme" })
        {
            var clip = SoundLibrary.Clip(name);
            var samples = clip.WaitForSamples();
            Assert.Equal(clip.Length * 44100, samples.Length, 0);
            Assert.Equal(SoundLibrary.ThemeNames.Contains(name) ? SoundLibrary.RenderTheme(name) : SoundLibrary.RenderEffect(name), samples);
        }
    }
}
