/*
 * Builds the path from the first source that is not blank, as text only: no directory is created
 * or checked.
 */
namespace Siegeline.Engine;

/// <summary>Where the game keeps its data: the option, else SIEGELINE_DATA_DIR, else the XDG data home.</summary>
public static class AppPaths
{
    public const string EnvironmentVariable = "SIEGELINE_DATA_DIR";

    public static string ResolveDataDirectory(string? option = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is skipped, as the XDG specification requires, while a relative
        // option or SIEGELINE_DATA_DIR is resolved against the working directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "siegeline");
        var home = env("HOME");
        // This fallback asks the platform, not the env lookup.
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "siegeline");
    }
}
