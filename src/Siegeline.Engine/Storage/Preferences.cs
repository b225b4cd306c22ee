namespace Siegeline.Engine;

/// <summary>The ambient world's preferences store.</summary>
public static class Preferences
{
    public static int GetInt(string key, int defaultValue = 0) => World.Require().Preferences.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => World.Require().Preferences.SetInt(key, value);
    public static bool HasKey(string key) => World.Require().Preferences.HasKey(key);
    public static void Flush() => World.Require().Preferences.Flush();
    /// <summary>Writes the store now; false, with the reason, when it could not be written.</summary>
    public static bool TryFlush(out string? error) => World.Require().Preferences.TryFlush(out error);
}
