using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Siegeline.Desktop.Host;

/// <summary>
/// The release archive that scripts/package wrote (./test builds it before the tests), unpacked
/// once into a temporary directory, and a way to run its programs as a player's machine would:
/// with no .NET on the PATH and no DOTNET_ROOT.
/// </summary>
public sealed partial class PackagedGame : IDisposable
{
    public const string Id = "com.siegeline.game";

    public PackagedGame()
    {
        RepoRoot = FindRepoRoot();
        ArchiveName = $"siegeline-{AppVersion.Version}-linux-x64";
        Archive = Environment.GetEnvironmentVariable("SIEGELINE_PACKAGE") is { Length: > 0 } given
            ? given
            : Path.Combine(RepoRoot, "dist", ArchiveName + ".tar.gz");
        if (!File.Exists(Archive))
            throw new InvalidOperationException($"{Archive} is missing: build it with scripts/package (./test does so before the tests)");
        Unpacked = Path.Combine(Path.GetTempPath(), "siegeline-package-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Unpacked);
        _path = PathWithoutDotnet(Path.Combine(Unpacked, "path"));
        var (code, output) = Run("tar", new[] { "-xzf", Archive, "-C", Unpacked }, TimeSpan.FromSeconds(120));
        if (code != 0) throw new InvalidOperationException($"tar could not unpack {Archive}: {output}");
        Root = Path.Combine(Unpacked, ArchiveName);
    }

    private readonly string _path;

    /// <summary>
    /// The PATH with every dotnet taken out: a folder that holds one (often /usr/bin itself) is
    /// replaced by a folder of links to everything else in it, so the rest of the system stays.
    /// </summary>
    private static string PathWithoutDotnet(string shadowRoot)
    {
        var dirs = new List<string>();
        var n = 0;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0 || !Directory.Exists(dir)) continue;
            if (!File.Exists(Path.Combine(dir, "dotnet")))
            {
                dirs.Add(dir);
                continue;
            }
            var shadow = Path.Combine(shadowRoot, (n++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(shadow);
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
                if (Path.GetFileName(entry) != "dotnet") File.CreateSymbolicLink(Path.Combine(shadow, Path.GetFileName(entry)), entry);
            dirs.Add(shadow);
        }
        return string.Join(':', dirs);
    }

    public string RepoRoot { get; }
    public string ArchiveName { get; }
    public string Archive { get; }
    public string Unpacked { get; }
    /// <summary>The archive's one top folder, as a player finds it after unpacking.</summary>
    public string Root { get; }
    public string Launcher => Path.Combine(Root, "siegeline");

    /// <summary>The version the project file states: the one every other place must show.</summary>
    public string ProjectVersion
    {
        get
        {
            var project = File.ReadAllText(Path.Combine(RepoRoot, "src", "Siegeline.Desktop", "Siegeline.Desktop.csproj"));
            return VersionElement().Match(project).Groups[1].Value;
        }
    }

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Siegeline.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the source tree, so the archive cannot be found");
    }

    /// <summary>
    /// How a program is started with no .NET reachable: no dotnet on the PATH and DOTNET_ROOT
    /// (every DOTNET_ variable) unset. <paramref name="env"/> adds
    /// or (with null) removes variables.
    /// </summary>
    public ProcessStartInfo WithoutDotnet(string program, IEnumerable<string> args, IDictionary<string, string> env = null, string display = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["PATH"] = _path;
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(name);
        info.Environment.Remove("SIEGELINE_DATA_DIR");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
        return info;
    }

    /// <summary>Starts a program as <see cref="WithoutDotnet"/> says, collecting its output (both streams) into <paramref name="output"/>.</summary>
    public static Process Start(ProcessStartInfo info, StringBuilder output)
    {
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs a program to its end with no .NET reachable; returns its exit code and output.</summary>
    public (int ExitCode, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout,
        IDictionary<string, string> env = null, string display = null)
    {
        var output = new StringBuilder();
        using var p = Start(WithoutDotnet(program, args, env, display), output);
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s:\n{output}");
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Unpacked, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
