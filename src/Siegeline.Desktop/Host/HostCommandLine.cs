/*
 * Turns the program's arguments into a running game or an exit code. Run builds the root command,
 * parses the arguments, and lets Read turn the result into a HostOptions or the first rule it
 * breaks. The extensions then check their own options, and only after that is an icon drawn or a
 * GameHost created and run. Extensions is shared state that both Build and Run go through, so a
 * feature has to be in the list before Run is called. The option fields serve as keys too: Build
 * adds the same instances that Read later looks values up by.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Siegeline.Content;

namespace Siegeline.Desktop.Host;

/// <summary>
/// The command line. Every option is declared here, read into <see cref="HostOptions"/>
/// and checked together; a wrong one ends the run with a one-line message and exit code 2.
/// Features with options of their own register an <see cref="IHostExtension"/>.
/// </summary>
public static class HostCommandLine
{
    public const int BadOptions = 2;
    /// <summary>Another copy of the game runs on the same data directory.</summary>
    public const int AlreadyRunning = 2;

    /// <summary>Features that add options and join the frame loop (an automatic player, a screen tour...).</summary>
    public static readonly List<IHostExtension> Extensions = new();

    /// <summary>
    /// Not nullable, so leaving it out gives 0, the first scene.
    /// </summary>
    private static readonly Option<int> Scene = new("--scene")
    {
        Description = "Start in the scene with this build index (0 splash, 1 main menu, 2 shop, 3 and up the levels).",
        HelpName = "N",
    };

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Keep preferences, saves, the log and screenshots here (default: $SIEGELINE_DATA_DIR, else ~/.local/share/siegeline).",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable so that Read can tell a size that was asked for from none at all; a plain tuple
    /// would give 0x0 when the option is absent.
    /// </summary>
    private static readonly Option<(int W, int H)?> Windowed = new("--windowed")
    {
        Description = "Open a window of this size, e.g. 1600x900 (default 1280x720).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start full screen (F11 switches back and forth)." };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "No window, no sound: step the world at a fixed 1/60 s as fast as it goes.",
    };

    /// <summary>
    /// Null when absent, which means no limit; Read refuses 0 and below.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Stop after this many frames.",
        HelpName = "N",
    };

    private static readonly Option<string?> ScreenshotFile = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file.",
        HelpName = "FILE",
    };

    private static readonly Option<string?> FrameStatsFile = new("--frame-stats")
    {
        Description = "Write once a second the frames drawn, the median and 99th-percentile frame time, the step time and the bytes allocated (tab-separated) to FILE.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Without the factory an absent option would read as 0, the default of int, rather than 1.
    /// </summary>
    private static readonly Option<int> Seed = new("--seed")
    {
        Description = "Seed of the game's random numbers (default 1), so runs repeat exactly.",
        HelpName = "N",
        DefaultValueFactory = _ => 1,
    };

    private static readonly Option<bool> DevKeys = new("--dev-keys") { Description = "Enable the developers' test keys." };

    private static readonly Option<string?> RenderIcon = new("--render-icon")
    {
        Description = "Draw the game's icon and save it at 64, 128 and 256 pixels into DIR, then quit (needs a display).",
        HelpName = "DIR",
    };

    // The host's own scenes for tests and renderer checks; not something a player needs.
    private static readonly Option<string?> TestScene = new("--test-scene") { Hidden = true };

    /// <summary>
    /// Reports a bad size through AddError, which makes Run stop before Read looks at the value, so
    /// the null returned with an error is never mistaken for an absent option.
    /// </summary>
    private static (int W, int H)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Lower-casing first lets 1600X900 through as well; it splits into "1600" and "900". A
        // text such as 1600x900x2 gives three parts and falls to the format error below, as does a
        // number too large for an int.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h))
        {
            // Both limits are inclusive. 300x900 has the right form but is too narrow, so it gets
            // the range message instead of the format one.
            if (w >= 320 && h >= 180 && w <= 16384 && h <= 16384) return (w, h);
            result.AddError($"--windowed {text}: the size must be between 320x180 and 16384x16384.");
            return null;
        }
        result.AddError($"--windowed {text}: expected a size such as 1280x720.");
        return null;
    }

    public static RootCommand Build()
    {
        var root = new RootCommand("Siegeline, a tower-defence game. Keys: Esc pause, arrows/WASD move, wheel zoom, F11 full screen, F12 screenshot.");
        // A new option needs an entry here to be parsed, besides its field and its line in Read.
        foreach (var o in new Option[] { Scene, DataDir, Windowed, Fullscreen, Headless, Frames, ScreenshotFile, FrameStatsFile, Seed, DevKeys, RenderIcon, TestScene })
            root.Options.Add(o);
        // RootCommand brings its own --version option; only its action is replaced, so the option
        // is still listed and parsed as usual.
        foreach (var o in root.Options)
            if (o is VersionOption version) version.Action = new PrintVersionAction();
        foreach (var e in Extensions)
            foreach (var o in e.Options) root.Options.Add(o);
        return root;
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        var root = Build();
        var result = root.Parse(args);
        // Only the first error is shown, to keep the message to one line.
        if (result.Errors.Count > 0) return Fail(result.Errors[0].Message);
        // --help and --version print and stop.
        if (result.Action is not null && result.Action != root.Action && result.CommandResult.Command == root) return result.Invoke();

        var (options, error) = Read(result);
        if (error != null) return Fail(error);
        // Runs before anything is opened, so a refused extension option leaves no window or data
        // directory behind. The first message wins.
        foreach (var e in Extensions)
        {
            var message = e.Validate(result);
            if (message != null) return Fail(message);
        }
        // Returns before a GameHost exists, so the data directory is not opened and no extension
        // is attached.
        if (options!.RenderIcon != null) return IconRenderer.SaveAll(options.RenderIcon);

        GameHost host;
        try
        {
            host = GameHost.Create(options!);
        }
        catch (DataDirectoryInUseException ex)
        {
            // Written directly rather than through Fail, because the hint to see --help would not
            // help here.
            Console.Error.WriteLine($"siegeline: {ex.Message}; close it first, or give this one another --data-dir.");
            return AlreadyRunning;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"the data directory cannot be used: {ex.Message}");
        }
        return host.Run(h =>
        {
            // Passes on the same parse result that Validate saw, so an extension can read its
            // options again; they are attached in list order.
            foreach (var e in Extensions) e.Attach(result, h);
        });
    }

    private static int Fail(string message)
    {
        // Drops a closing full stop so that the hint follows smoothly: "expected a size such as
        // 1280x720." becomes "expected a size such as 1280x720 (see --help)".
        Console.Error.WriteLine($"siegeline: {message.TrimEnd('.')} (see --help)");
        return BadOptions;
    }

    /// <summary>Reads the parsed options and checks them together.</summary>
    public static (HostOptions? Options, string? Error) Read(ParseResult result)
    {
        var o = new HostOptions
        {
            Scene = result.GetValue(Scene),
            DataDirectory = result.GetValue(DataDir),
            Fullscreen = result.GetValue(Fullscreen),
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(ScreenshotFile),
            FrameStats = result.GetValue(FrameStatsFile),
            Seed = result.GetValue(Seed),
            DevKeys = result.GetValue(DevKeys),
            TestScene = result.GetValue(TestScene),
            RenderIcon = result.GetValue(RenderIcon),
        };
        var size = result.GetValue(Windowed);
        // Without --windowed the width and height keep the defaults of HostOptions and SizeGiven
        // stays false.
        if (size is { } s)
        {
            (o.Width, o.Height) = s;
            o.SizeGiven = true;
        }

        // Comes before the scene count, which builds the list from this name.
        if (o.TestScene != null && !TestScenes.IsKnown(o.TestScene))
            return (null, $"--test-scene {o.TestScene}: unknown (known: {string.Join(", ", TestScenes.Names)})");
        // The valid range for --scene depends on which list is in use: with 4 scenes, 0 to 3 pass
        // and 4 is refused.
        var sceneCount = o.TestScene != null ? TestScenes.CreateSceneList(o.TestScene).Count : BuildSettings.CreateSceneList().Count;
        if (o.Scene < 0 || o.Scene >= sceneCount)
            return (null, $"--scene {o.Scene}: there are {sceneCount} scenes (0 to {sceneCount - 1})");
        // The pattern does not match null, so a run without a limit passes.
        if (o.Frames is < 1) return (null, $"--frames {o.Frames}: must be 1 or more");
        if (size != null && o.Fullscreen) return (null, "--windowed and --fullscreen exclude each other");
        if (o.Headless && (size != null || o.Fullscreen || o.Screenshot != null))
            return (null, "--headless draws nothing, so --windowed, --fullscreen and --screenshot do not go with it");
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return (null, $"--screenshot {o.Screenshot}: the file name must end in .png");
        if (o.FrameStats != null && o.FrameStats.Trim().Length == 0) return (null, "--frame-stats needs a file name");
        if (o.RenderIcon != null && o.Headless) return (null, "--render-icon draws in a window, so it cannot run --headless");
        if (o.RenderIcon != null && o.RenderIcon.Trim().Length == 0) return (null, "--render-icon needs a directory");
        if (o.RenderIcon != null && File.Exists(o.RenderIcon)) return (null, $"--render-icon {o.RenderIcon}: that is a file, not a directory");
        // File.Exists is false for a directory and for a path that does not exist yet, so both
        // pass here.
        if (o.DataDirectory != null && File.Exists(o.DataDirectory))
            return (null, $"--data-dir {o.DataDirectory}: that is a file, not a directory");
        return (o, null);
    }
}
