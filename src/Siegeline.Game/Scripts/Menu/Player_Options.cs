using Siegeline.Engine;

/// <summary>
/// The player's own options in the preferences store, beside the two mute settings: volumes,
/// the window, the frame-rate cap, the interface scale and the on-screen stick. Every key is
/// prefixed "sl." so it never meets a key the game's rules use, and every value is clamped
/// on read, with a log line, so a hand-edited or damaged value can never reach the game.
/// </summary>
public static class Player_Options
{
    public const string MusicVolume = "sl.musicVolume";
    public const string SfxVolume = "sl.sfxVolume";
    public const string Fullscreen = "sl.fullscreen";
    public const string WindowSize = "sl.windowSize";
    public const string FpsCap = "sl.fpsCap";
    public const string UiScale = "sl.uiScale";
    public const string ShowStick = "sl.showStick";

    public const int MinUiScale = 75, MaxUiScale = 150;

    /// <summary>The frame-rate caps on offer, 0 meaning none.</summary>
    public static readonly int[] FpsCaps = { 30, 60, 120, 0 };
    public const int DefaultFpsCap = 60;

    /// <summary>The window sizes on offer; <see cref="WindowSize"/> stores the index.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        { (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440) };
    public const int DefaultWindowSize = 1;

    public static int GetMusicVolume() => Read(MusicVolume, 100, 0, 100);
    public static int GetSfxVolume() => Read(SfxVolume, 100, 0, 100);
    public static int GetUiScale() => Read(UiScale, 100, MinUiScale, MaxUiScale);
    public static int GetWindowSize() => Read(WindowSize, DefaultWindowSize, 0, WindowSizes.Length - 1);
    public static bool GetFullscreen() => ReadFlag(Fullscreen, false);
    /// <summary>Off unless asked for: on the desktop the keys and the mouse move the camera.</summary>
    public static bool GetShowStick() => ReadFlag(ShowStick, false);

    /// <summary>The stored cap; a value not on offer reads as the nearest cap (a negative one as the default).</summary>
    public static int GetFpsCap()
    {
        if (!Preferences.HasKey(FpsCap)) return DefaultFpsCap;
        var v = Preferences.GetInt(FpsCap, DefaultFpsCap);
        if (Array.IndexOf(FpsCaps, v) >= 0) return v;
        var nearest = v < 0 ? DefaultFpsCap : FpsCaps.Where(c => c > 0).OrderBy(c => Math.Abs(c - v)).First();
        Log.Info($"Preference {FpsCap} = {v} is not one of 30, 60, 120 or 0 (no cap); using {nearest}.");
        return nearest;
    }

    public static void SetPercent(string key, int value, int min = 0, int max = 100) => Preferences.SetInt(key, Math.Clamp(value, min, max));

    public static void SetFlag(string key, bool on) => Preferences.SetInt(key, on ? 1 : 0);

    private static int Read(string key, int fallback, int min, int max)
    {
        if (!Preferences.HasKey(key)) return fallback;
        var v = Preferences.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        var c = Math.Clamp(v, min, max);
        Log.Info($"Preference {key} = {v} is outside {min} to {max}; using {c}.");
        return c;
    }

    private static bool ReadFlag(string key, bool fallback)
    {
        if (!Preferences.HasKey(key)) return fallback;
        var v = Preferences.GetInt(key, 0);
        if (v is 0 or 1) return v == 1;
        Log.Info($"Preference {key} = {v} is not 0 or 1; reading it as {(v > 0 ? 1 : 0)}.");
        return v > 0;
    }
}
