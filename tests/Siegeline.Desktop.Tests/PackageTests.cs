/*
 * Tests the packed release from the outside, through the unpacked copy that the PackagedGame
 * fixture provides. Programs and scripts run through its Run and Start, and the tests look at exit
 * codes, output and the resulting files. The install tests work in a made-up home folder and
 * compare snapshots taken before and after. The window tests open the game on the VirtualScreen
 * fixture and question the X server with xdotool and xprop while the game is still running. Both
 * fixtures are shared by the tests of the class, so a test writes only below its own _dir.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Siegeline.Desktop.Host;

/// <summary>
/// The release archive as a Linux player gets it: unpacked, started on a machine without .NET,
/// installed under a home folder and removed again, its files checked by the desktops' own
/// validators.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PackageTests : IClassFixture<PackagedGame>, IClassFixture<VirtualScreen>, IDisposable
{
    /// <summary>
    /// The limit for a command that should end quickly; the campaign run sets a longer one.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromSeconds(60);

    private readonly PackagedGame _package;
    private readonly VirtualScreen _screen;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-pkgtest-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds the two fixtures once for the class but calls this constructor for each test,
    /// so only _dir is fresh.
    /// </summary>
    public PackageTests(PackagedGame package, VirtualScreen screen)
    {
        _package = package;
        _screen = screen;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string At(string relative) => Path.Combine(_package.Root, relative);

    /// <summary>
    /// Looks at the owner's execute bit alone; group and others are not considered.
    /// </summary>
    private static bool IsExecutable(string path) => (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;

    [Fact]
    public void The_archive_holds_the_program_its_launcher_menu_entry_icons_metadata_licence_and_installers()
    {
        foreach (var script in new[] { "siegeline", "install.sh", "uninstall.sh", "program/Siegeline" })
        {
            Assert.True(File.Exists(At(script)), $"{script} is missing from the archive");
            Assert.True(IsExecutable(At(script)), $"{script} is not executable");
        }
        // The runtime and the native drawing library travel with the program.
        foreach (var file in new[] { "program/libcoreclr.so", "program/libraylib.so", "program/" + IconRenderer.WindowIconFile, "program/Data/catalogue.json", "LICENSE", "README.txt" })
            Assert.True(File.Exists(At(file)), $"{file} is missing from the archive");
        Assert.Contains("MIT License", File.ReadAllText(At("LICENSE")));
        Assert.True(File.Exists(At($"share/applications/{PackagedGame.Id}.desktop")));
        Assert.True(File.Exists(At($"share/metainfo/{PackagedGame.Id}.metainfo.xml")));

        // The sizes come from the renderer's own list, so a size added there must also be in the
        // archive.
        foreach (var size in IconRenderer.Sizes)
        {
            var icon = Png.Load(At($"share/icons/hicolor/{size}x{size}/apps/{PackagedGame.Id}.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // A picture on a transparent surround, not a square of background.
            Assert.Equal(0, icon.Alpha(0, 0));
            Assert.Equal(0, icon.Alpha(size - 1, 0));
            // The middle pixel is opaque: for a 64 px icon that is (32, 32).
            Assert.Equal(255, icon.Alpha(size / 2, size / 2));
            Assert.True(icon.DistinctColours() > 20, $"the {size} px icon is nearly one flat colour");
        }
    }

    [Fact]
    public void Without_dotnet_the_packaged_program_tells_its_version_and_runs_headless()
    {
        // Ties the version compiled into the desktop project to the project's version before the
        // packaged program is compared with the same value.
        Assert.Equal(_package.ProjectVersion, AppVersion.Version);
        // Proves the premise first. If the shell could still find dotnet, the runs below would say
        // nothing about a machine without it.
        var (found, where) = _package.Run("sh", new[] { "-c", "command -v dotnet" }, Short);
        Assert.True(found != 0, $"dotnet is still reachable: {where}");

        var (code, output) = _package.Run(_package.Launcher, new[] { "--version" }, Short, new Dictionary<string, string> { ["DOTNET_ROOT"] = null });
        Assert.True(code == 0, output);
        Assert.Equal($"Siegeline {_package.ProjectVersion}", output.Trim());

        (code, output) = _package.Run(_package.Launcher, new[] { "--headless", "--frames", "60", "--data-dir", _dir }, Short);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Ran 60 frames headless", output);
        var log = File.ReadAllLines(Path.Combine(_dir, "siegeline.log"));
        // The version and platform must be in the first line of the log, where a reader of a
        // player's log looks first.
        Assert.Contains($"Siegeline {_package.ProjectVersion} (linux-x64", log[0]);
    }

    [Fact]
    public void The_packaged_program_plays_the_whole_campaign_so_trimming_kept_what_the_game_reads_and_writes()
    {
        // Levels, catalogue and build plans are read, preferences and upgrade files written:
        // every path that reflection and JSON take.
        var (code, output) = _package.Run(_package.Launcher, new[] { "--headless", "--autoplay", "--data-dir", _dir }, TimeSpan.FromMinutes(4));
        // With --autoplay and no --frames the program has to finish by itself; the four minutes
        // only bound a run that hangs.
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Level 5", output);
        // One lost level would put this word in the output, so reaching Level 5 is not enough.
        Assert.DoesNotContain("lost", output);
        Assert.True(File.Exists(Path.Combine(_dir, "preferences.json")));
        Assert.True(File.Exists(Path.Combine(_dir, "Units_19.pso")));
    }

    [Fact]
    public void The_menu_entry_and_the_metadata_pass_the_desktops_validators()
    {
        var desktop = At($"share/applications/{PackagedGame.Id}.desktop");
        var (code, output) = _package.Run(Tool("desktop-file-validate", "desktop-file-utils"), new[] { desktop }, Short);
        // The validator can print warnings and still exit with 0, so silence is required as well.
        Assert.True(code == 0 && output.Trim().Length == 0, $"desktop-file-validate: {output}");

        // The --no-net option keeps the validator from following the links in the metadata, so the
        // result does not hang on a network.
        var metainfo = At($"share/metainfo/{PackagedGame.Id}.metainfo.xml");
        (code, output) = _package.Run(Tool("appstreamcli", "appstream"), new[] { "validate", "--no-net", metainfo }, Short);
        Assert.True(code == 0, $"appstreamcli validate: {output}");

        var xml = XDocument.Load(metainfo).Root!;
        Assert.Equal(PackagedGame.Id, xml.Element("id")!.Value);
        // The launchable must be the menu entry's file name, or software centres cannot connect
        // the two.
        Assert.Equal(PackagedGame.Id + ".desktop", xml.Element("launchable")!.Value);
        // Element returns the first match, so the current version has to stand at the top of the
        // releases list.
        Assert.Equal(_package.ProjectVersion, xml.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.True(xml.Element("screenshots")!.Elements("screenshot").Count() >= 3);
    }

    /// <summary>
    /// A missing tool fails the test with the way to install it, instead of letting the check pass
    /// unseen.
    /// </summary>
    private static string Tool(string name, string package)
        => Tools.Find(name) ?? throw new InvalidOperationException($"{name} is not installed; ./test installs it (scripts/setup.sh), or run: apt-get install {package}");

    /// <summary>Every file and folder under a directory, each with its contents, so a before and after can be compared.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // This overload also returns names that begin with a dot, such as .local, under which the
        // whole install lies.
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, entry.FullName);
            // Plain files are compared by a hash of their contents. Folders and links are noted by
            // their path alone, so an empty folder left behind still shows as a difference.
            all[rel] = entry is FileInfo f && f.LinkTarget == null ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f.FullName))) : "dir or link";
        }
        return all;
    }

    /// <summary>
    /// Points the scripts at the made-up home. XDG_DATA_HOME is overridden too, because the tests
    /// expect the data under that home's .local/share.
    /// </summary>
    private Dictionary<string, string> HomeEnv(string home) => new() { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

    [Fact]
    public void Install_puts_the_game_under_local_and_uninstall_leaves_the_home_as_it_was()
    {
        var home = Path.Combine(_dir, "home");
        // What the player had before: files of their own beside where ours go, and our data folder.
        foreach (var (file, text) in new[]
                 {
                     (".local/bin/other-tool", "#!/bin/sh\n"),
                     (".local/share/applications/other.desktop", "[Desktop Entry]\n"),
                     (".local/share/icons/hicolor/64x64/apps/other.png", "png"),
                     (".local/share/siegeline/preferences.json", "{\"TotalGoldCount\": 500}"),
                 })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(home, file))!);
            File.WriteAllText(Path.Combine(home, file), text);
        }
        // Taken after the player's files are in place. Since folders are listed too, uninstall
        // must also remove those that install created, such as .local/lib, yet keep .local/bin,
        // which was there before.
        var before = Snapshot(home);
        var env = HomeEnv(home);

        var (code, output) = _package.Run(At("install.sh"), Array.Empty<string>(), Short, env);
        Assert.True(code == 0, $"install.sh: {output}");
        var lib = Path.Combine(home, ".local/lib/siegeline");
        var data = Path.Combine(home, ".local/share");
        foreach (var size in IconRenderer.Sizes)
            Assert.True(File.Exists(Path.Combine(data, $"icons/hicolor/{size}x{size}/apps/{PackagedGame.Id}.png")), $"no {size} px icon in the theme");
        Assert.True(File.Exists(Path.Combine(data, $"metainfo/{PackagedGame.Id}.metainfo.xml")));
        var desktop = Path.Combine(data, $"applications/{PackagedGame.Id}.desktop");
        // This compares whole lines: the entry must start the program by its full path in the
        // install folder, with nothing after it.
        Assert.Contains($"Exec={lib}/siegeline", File.ReadAllLines(desktop));
        (code, output) = _package.Run(Tool("desktop-file-validate", "desktop-file-utils"), new[] { desktop }, Short);
        Assert.True(code == 0 && output.Trim().Length == 0, $"the installed entry: {output}");
        // The command on ~/.local/bin reaches the installed program.
        (code, output) = _package.Run(Path.Combine(home, ".local/bin/siegeline"), new[] { "--version" }, Short, env);
        Assert.True(code == 0, output);
        Assert.Equal($"Siegeline {_package.ProjectVersion}", output.Trim());

        // Installing again (a newer version over an older one) replaces it, and its record still lists it all.
        (code, output) = _package.Run(At("install.sh"), Array.Empty<string>(), Short, env);
        // The files of the first install now lie where the second puts its own, and must not be
        // taken for a stranger's, which would make install.sh refuse.
        Assert.True(code == 0, $"install.sh a second time: {output}");

        (code, output) = _package.Run(Path.Combine(lib, "uninstall.sh"), Array.Empty<string>(), Short, env);
        // The installed copy of the script is run, and it lies in the folder it has to remove; the
        // last snapshot shows that it went too.
        Assert.True(code == 0, $"uninstall.sh: {output}");
        // The player is told about the saved progress, which stays: preferences.json is part of
        // the snapshot from before.
        Assert.Contains("progress", output);
        Assert.Equal(before, Snapshot(home));
    }

    [Fact]
    public void Install_changes_nothing_when_a_file_it_did_not_make_is_in_its_way()
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(Path.Combine(home, ".local/bin"));
        // A plain file stands where the installer would put its command.
        File.WriteAllText(Path.Combine(home, ".local/bin/siegeline"), "someone else's siegeline");
        var before = Snapshot(home);

        var (code, output) = _package.Run(At("install.sh"), Array.Empty<string>(), Short, HomeEnv(home));
        Assert.Equal(1, code);
        Assert.Contains("in the way", output);
        // The refusal must come before the first change, since even a newly made empty folder
        // would differ from the snapshot.
        Assert.Equal(before, Snapshot(home));

        (code, output) = _package.Run(At("uninstall.sh"), Array.Empty<string>(), Short, HomeEnv(home));
        // From the archive, uninstall finds no install of its own, so it must fail and leave the
        // stranger's file alone.
        Assert.Equal(1, code);
        Assert.Contains("not installed", output);
        Assert.Equal(before, Snapshot(home));
    }

    [Fact]
    public void The_packaged_window_is_titled_Siegeline_and_carries_the_shipped_icon()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var output = new StringBuilder();
        // The 240 frames keep the window open while it is examined, after which the program ends
        // by itself and leaves the screenshot.
        using var game = PackagedGame.Start(_package.WithoutDotnet(_package.Launcher,
            new[] { "--frames", "240", "--screenshot", shot, "--data-dir", _dir }, display: _screen.Display), output);
        try
        {
            var (props, icon) = WindowOf(game, output);
            Assert.Contains("WM_NAME(STRING) = \"Siegeline\"", props);
            // The desktop entry's StartupWMClass matches this, so the menu's icon is the window's.
            Assert.Contains("WM_CLASS(STRING) = \"Siegeline\", \"Siegeline\"", props);
            // The picture the release ships beside the program, pixel for pixel.
            var shipped = Png.Load(At("program/" + IconRenderer.WindowIconFile));
            Assert.Equal(128, shipped.Width);
            // Four sample points stand for the picture: a corner, the centre and two places off
            // the axes.
            foreach (var (x, y) in new[] { (0, 0), (64, 64), (40, 90), (100, 50) })
            {
                var (r, g, b) = shipped[x, y];
                // Packs the colour as the window property holds it, alpha in the top byte: alpha
                // 255 with red 1, green 2 and blue 3 gives 0xFF010203.
                var expected = (uint)shipped.Alpha(x, y) << 24 | (uint)r << 16 | (uint)g << 8 | b;
                // Pixels lie row by row, so (40, 90) is at 90 * 128 + 40 = 11560.
                Assert.Equal(expected, icon[y * 128 + x]);
            }

            Assert.True(game.WaitForExit(120_000), $"the program did not end; output:\n{output}");
            // The wait with a limit may return before redirected output has been fully handled.
            // The one without a limit waits for that too, so the messages below show all of it.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; output:\n{output}");
            Assert.True(Png.Load(shot).DistinctColours() > 100, "the packaged program's window drew nearly one flat colour");
        }
        finally
        {
            // A failed assertion leaves the game running, and disposing a Process does not end it.
            // The whole tree is killed because the launcher may have a child.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_source_build_draws_its_window_icon_itself()
    {
        var output = new StringBuilder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameRun.ProgramPath, "--frames", "240", "--data-dir", _dir }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _screen.Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        // A precondition: with an icon file beside the program, the test could not tell a drawn
        // icon from a loaded one.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(GameRun.ProgramPath)!, IconRenderer.WindowIconFile)));
        using var game = PackagedGame.Start(info, output);
        try
        {
            var (_, icon) = WindowOf(game, output);
            Assert.Equal(0u, icon[0] >> 24);
            // The centre pixel, 64 * 128 + 64 = 8256, must be opaque, while the first one, a
            // corner, is transparent.
            Assert.Equal(255u, icon[64 * 128 + 64] >> 24);
            // The mask drops alpha, so differences in transparency alone do not count as colours.
            Assert.True(icon.Select(p => p & 0xffffff).Distinct().Count() > 20, "the drawn icon is nearly one flat colour");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The name and class of the game's window, and its 128 px icon as ARGB pixels, once it has one.</summary>
    private (string Props, uint[] Icon) WindowOf(Process game, StringBuilder output)
    {
        var window = "";
        // One clock serves both waits: the window may take 60 seconds and the icon up to 90 from
        // the same start, which leaves it at least about 30.
        var waited = Stopwatch.StartNew();
        // The loop also ends when the game exits, so a crash at start is reported at once with its
        // output.
        while (window.Length == 0 && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            // xdotool's own --sync never gives up, so the test asks again until its own limit.
            var (found, ids) = _package.Run(Tool("xdotool", "xdotool"), new[] { "search", "--onlyvisible", "--name", "^Siegeline$" }, Short, display: _screen.Display);
            // The search may list several ids, one to a line; the first is used.
            if (found == 0) window = ids.Split('\n')[0].Trim();
            else Thread.Sleep(100);
        }
        Assert.True(window.Length > 0, $"no window named Siegeline appeared; output:\n{output}");
        var props = Tools.Run(_screen.Display, "xprop", "-id", window, "WM_NAME", "WM_CLASS");

        // The window exists a moment before the program has handed it the icon.
        var icon = "";
        while (!icon.StartsWith("_NET_WM_ICON =", StringComparison.Ordinal) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90))
        {
            // The 32c format prints the property as plain decimal numbers and -notype leaves the
            // type out, so a present icon reads "_NET_WM_ICON = 128, 128, ...".
            icon = Tools.Run(_screen.Display, "xprop", "-id", window, "-notype", "32c", "_NET_WM_ICON");
            if (!icon.StartsWith("_NET_WM_ICON =", StringComparison.Ordinal)) Thread.Sleep(100);
        }
        Assert.True(icon.StartsWith("_NET_WM_ICON =", StringComparison.Ordinal), $"the window has no icon: {icon}; output:\n{output}");
        var values = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The property holds width, height and then the pixels, so a 128 px icon needs 2 + 16384 =
        // 16386 values. It must be the first picture in the property.
        Assert.True(values.Length >= 2 + 128 * 128 && values[0] == 128 && values[1] == 128, $"no 128 px icon: {icon[..Math.Min(icon.Length, 200)]}");
        // Skips the two sizes and takes one picture's pixels; values after those are ignored.
        return (props, values.Skip(2).Take(128 * 128).ToArray());
    }
}
