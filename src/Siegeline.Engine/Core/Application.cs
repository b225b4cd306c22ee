namespace Siegeline.Engine;

/// <summary>App-wide settings and services of the ambient world.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => World.Require().TargetFrameRate;
        set => World.Require().TargetFrameRate = value;
    }

    /// <summary>The app's identifier (its package name).</summary>
    public static string Identifier => World.Require().AppIdentifier;

    public static bool DevKeys => World.Current?.DevKeys ?? false;

    /// <summary>The persistent data directory, or null when the world keeps nothing on disk.</summary>
    public static string? DataDirectory => World.Require().DataDirectory;

    /// <summary>Opens an http or https address with the desktop's handler; anything else is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        var w = World.Require();
        if (!UrlSafety.IsWebAddress(url))
        {
            w.Logger.Error($"Refusing to open '{url}': only http and https addresses are opened.");
            return false;
        }
        return w.UrlOpener.Open(url);
    }
}
