using Siegeline.Engine;

namespace Siegeline.Content.Sounds;

/// <summary>
/// Every clip of the game, made once per run. Clips render on worker threads from the moment
/// the library is first touched (the audio hub's template, in the splash scene), so no frame
/// waits for them; a clip knows its length at once and has its samples a few milliseconds
/// (effects) or a fraction of a second (themes) later.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Loudness of the themes in the mix: under the effects, which carry the game's information.</summary>
    public const float ThemePeak = 0.6f;

    private static readonly Lazy<Dictionary<string, AudioClip>> s_clips = new(CreateClips, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<string> EffectNames { get; } = SoundEffects.All.Select(r => r.Name).ToArray();
    public static IReadOnlyList<string> ThemeNames { get; } = new[] { Themes.MainMenu, Themes.Battle };

    /// <summary>The shared clip of an effect or a theme.</summary>
    public static AudioClip Clip(string name)
        => s_clips.Value.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"No sound is called '{name}'.", nameof(name));

    /// <summary>A fresh render of an effect, for tools and tests.</summary>
    public static short[] RenderEffect(string name) => Recipe(name).Render();

    /// <summary>A fresh render of a theme, for tools and tests.</summary>
    public static short[] RenderTheme(string name) => Synth.ToPcm16(Themes.Render(name), ThemePeak);

    public static float EffectSeconds(string name) => Recipe(name).Seconds;

    public static float ThemeSeconds(string name) => name switch
    {
        Themes.MainMenu => Themes.MainMenuSeconds,
        Themes.Battle => Themes.BattleSeconds,
        _ => throw new ArgumentException($"No theme is called '{name}'.", nameof(name)),
    };

    private static SoundEffects.Recipe Recipe(string name)
    {
        foreach (var r in SoundEffects.All)
            if (r.Name == name) return r;
        throw new ArgumentException($"No effect is called '{name}'.", nameof(name));
    }

    private static Dictionary<string, AudioClip> CreateClips()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Themes first: they take longest, so they get the first workers.
        foreach (var name in ThemeNames)
        {
            var n = name;
            clips[n] = AudioClip.Deferred(n, ThemeSeconds(n), () => RenderTheme(n), Synth.SampleRate);
        }
        foreach (var r in SoundEffects.All)
        {
            var recipe = r;
            clips[recipe.Name] = AudioClip.Deferred(recipe.Name, Synth.Samples(recipe.Seconds) / (float)Synth.SampleRate, recipe.Render, Synth.SampleRate);
        }
        return clips;
    }
}
