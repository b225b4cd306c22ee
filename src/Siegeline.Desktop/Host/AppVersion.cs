using System.Reflection;

namespace Siegeline.Desktop.Host;

/// <summary>The program's version, as the project file states it (its one source).</summary>
public static class AppVersion
{
    public static string Version { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>What --version prints and the log's first line begins with.</summary>
    public static string Banner => $"Siegeline {Version}";
}
