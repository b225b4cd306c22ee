using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Siegeline.Content;
using Siegeline.Engine;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Runs the game: builds the world from the options, then either opens the window and
/// runs the frame loop (input, one to three steps, drawing) or, headless, steps the same
/// world at a fixed 1/60 s as fast as it goes.
/// </summary>
public sealed class GameHost : IGameHost
{
    public const string WindowTitle = "Siegeline";
    public const float HeadlessStep = 1f / 60f;
    /// <summary>A stall (loading, a dragged window) never throws the simulation further forward than this.</summary>
    public const float MaxFrameTime = 0.1f;
    public const int DefaultFrameRate = 60;

    private readonly List<Action<IGameHost>> _hooks = new();
    private readonly List<IDisposable> _disposables = new();
    private string? _pendingScreenshot;
    private int? _quitCode;
    private volatile bool _interrupted;
    private FrameStats? _stats;
    private int _failingFrames;
    private string? _lastFrameError;

    /// <summary>Frames in a row that may end in the same error before the run gives up.</summary>
    public const int FailingFramesLimit = 120;
    public const int FrameFailureExit = 1;

    private GameHost(HostOptions options, World world, string dataDirectory)
    {
        Options = options;
        World = world;
        DataDirectory = dataDirectory;
    }

    public World World { get; }
    public HostOptions Options { get; }
    public string DataDirectory { get; }
    public bool Headless => Options.Headless;
    public int Frame { get; private set; }

    public void AddFrameHook(Action<IGameHost> hook) => _hooks.Add(hook);

    public bool RequestScreenshot(string path)
    {
        if (Headless) return false;
        _pendingScreenshot = path;
        return true;
    }

    public Vector2 MeasureText(Label label, float pixelSize, float boxWidth) => _frameUi?.Measure(label, pixelSize, boxWidth) ?? Vector2.Zero;

    public void Quit(int exitCode = 0) => _quitCode = exitCode;

    /// <summary>
    /// Creates the world the options describe (nothing loaded yet). Throws
    /// <see cref="DataDirectoryInUseException"/>, having touched no file, when another copy of
    /// the game runs on the same data directory.
    /// </summary>
    public static GameHost Create(HostOptions options)
    {
        var dataDir = AppPaths.ResolveDataDirectory(options.DataDirectory);
        Directory.CreateDirectory(dataDir);
        var dirLock = DataDirectoryLock.TryTake(dataDir) ?? throw new DataDirectoryInUseException(dataDir);
        try
        {
            var logPath = Path.Combine(dataDir, "siegeline.log");
            var fileLog = new CollapsingLogSink(new FileLogSink(logPath));
            // First, so every run's lines in the log start with what produced them.
            fileLog.Write(new LogEntry(LogLevel.Info, $"{AppVersion.Banner} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}) started"));
            var scenes = options.TestScene != null ? TestScenes.CreateSceneList(options.TestScene) : BuildSettings.CreateSceneList();
            var world = new World(new WorldOptions
            {
                Scenes = scenes,
                DataDirectory = dataDir,
                Seed = options.Seed,
                DevKeys = options.DevKeys,
                AppIdentifier = BuildSettings.AppIdentifier,
                LogSinks = new ILogSink[] { new CollapsingLogSink(new ConsoleLogSink()), fileLog },
            });
            // The player's stored window and interface options, then what the command line asks.
            GameOptions.ApplyStored(world);
            if (options.SizeGiven)
            {
                world.Display.SetWindowSize(options.Width, options.Height);
                world.Display.Fullscreen = false;
            }
            if (options.Fullscreen) world.Display.Fullscreen = true;
            var host = new GameHost(options, world, dataDir);
            host._disposables.Add(dirLock);
            host._disposables.Add(fileLog);
            // Only this copy of the game writes here now, so what a cut-short write left is stale.
            foreach (var stale in AppFiles.RemoveStaleTemporaries(dataDir))
                world.Logger.Info($"Removed {stale}, left by a write that a crash or a power cut interrupted.");
            return host;
        }
        catch
        {
            dirLock.Dispose();
            throw;
        }
    }

    /// <summary>Runs to the end; returns the process exit code.</summary>
    public int Run(Action<GameHost>? beforeFirstFrame = null)
    {
        Console.CancelKeyPress += OnCancel;
        if (Options.FrameStats != null)
        {
            _stats = FrameStats.Open(Options.FrameStats, m => World.Logger.Error(m));
            if (_stats != null) _disposables.Add(_stats);
        }
        try
        {
            return Headless ? RunHeadless(beforeFirstFrame) : RunWindowed(beforeFirstFrame);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            if (World.Preferences.Values.Count > 0) World.Preferences.Flush();
            World.Logger.Flush();
            for (var i = _disposables.Count - 1; i >= 0; i--) _disposables[i].Dispose();
        }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // The first Ctrl+C ends the loop cleanly (preferences flushed); a second one kills.
        if (_interrupted) return;
        e.Cancel = true;
        _interrupted = true;
    }

    private void LoadFirstScene()
    {
        World.LoadSceneNow(Options.Scene);
        if (Options.TestScene == null && World.Scenes.Count <= BuildSettings.FirstLevelIndex)
            Console.WriteLine("Siegeline: the scene list has no level yet, so the scenes are nearly empty.");
    }

    /// <summary>
    /// Runs one frame's work with whatever escapes the world's own guards logged, not
    /// thrown: the game goes on. The same error in every frame for
    /// <see cref="FailingFramesLimit"/> frames is no game any more, so the run then ends
    /// (preferences flushed on the way out) with a plain message and exit code 1.
    /// </summary>
    private void Guarded(Action frame)
    {
        try
        {
            frame();
            _failingFrames = 0;
        }
        catch (Exception ex)
        {
            var what = $"{ex.GetType().FullName}: {ex.Message}\n{ex.StackTrace}";
            _failingFrames = what == _lastFrameError ? _failingFrames + 1 : 1;
            _lastFrameError = what;
            World.Logger.Error("A frame failed", ex);
            if (_failingFrames < FailingFramesLimit) return;
            var message = $"Siegeline stopped: the same error ended every frame for {FailingFramesLimit} frames ({ex.GetType().Name}: {LogText.Escape(ex.Message)}). The log in {DataDirectory} has the details.";
            World.Logger.Error(message);
            _quitCode ??= FrameFailureExit;
        }
    }

    // The frames run through delegates made once: a lambda per frame was an allocation per frame.
    private Action? _headlessFrame;
    private Action? _windowFrame;
    private float _frameDt;
    private SceneRenderer? _frameScene;
    private UiRenderer? _frameUi;

    private void HeadlessFrame()
    {
        RunHooks();
        _stats?.BeginSteps();
        World.Step(HeadlessStep);
        _stats?.EndSteps();
    }

    private void WindowFrame()
    {
        RunHooks();
        var steps = GameSpeed.StepsPerFrame;
        _stats?.BeginSteps();
        for (var i = 0; i < steps; i++) World.Step(_frameDt);
        _stats?.EndSteps();
        DrawFrame(_frameScene!, _frameUi!);
    }

    private bool ShouldStop() => _interrupted || _quitCode != null || (Options.Frames is { } n && Frame >= n);

    private void RunHooks()
    {
        for (var i = 0; i < _hooks.Count; i++) _hooks[i](this);
    }

    private int RunHeadless(Action<GameHost>? beforeFirstFrame)
    {
        LoadFirstScene();
        beforeFirstFrame?.Invoke(this);
        while (!ShouldStop())
        {
            Guarded(_headlessFrame ??= HeadlessFrame);
            Frame++;
            _stats?.FrameDone();
        }
        World.Logger.Info($"Ran {Frame} frames headless; scene {World.ActiveSceneIndex} '{World.ActiveSceneName}' at the end.");
        return _quitCode ?? 0;
    }

    private int RunWindowed(Action<GameHost>? beforeFirstFrame)
    {
        using (var display = DisplayCheck.Open())
        {
            if (display.Problem is { } problem)
            {
                World.Logger.Error($"The window cannot be opened: {problem}. Use --headless to run without one.");
                return 1;
            }
            // Raylib's own chatter stays out of the terminal; its errors still show.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            RaylibFileWrites.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            // The check's connection is still open here, so the server cannot reset under the window.
            Raylib.InitWindow(World.Display.WindowWidth, World.Display.WindowHeight, WindowTitle);
        }
        if (!Raylib.IsWindowReady())
        {
            World.Logger.Error("The window could not be opened. Use --headless to run without one.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Listening from the moment the window shows: a click made while the game still loads is kept.
        using var input = new InputBridge();
        Raylib.SetWindowMinSize(320, 180);
        ApplyDisplay();

        SceneRenderer? scene = null;
        UiRenderer? ui = null;
        RaylibAudioDevice? audio = null;
        try
        {
            scene = new SceneRenderer();
            IconRenderer.ApplyToWindow(scene);
            ui = new UiRenderer(new FontCache(FontCache.DefaultFontPath, m => World.Logger.Error(m)));
            audio = RaylibAudioDevice.TryOpen(World.Logger);
            if (audio != null) World.AudioDevice = audio;
            World.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            MainMenuScene.QuitGame = () => Quit(0);
            LoadFirstScene();
            beforeFirstFrame?.Invoke(this);
            Loop(scene, ui, input);
        }
        catch (InvalidOperationException ex) when (scene == null)
        {
            // The driver could not build the renderer (its shaders): say so plainly.
            World.Logger.Error($"The renderer could not start: {ex.Message} Use --headless to run without a window.");
            return 1;
        }
        finally
        {
            MainMenuScene.QuitGame = null;
            if (audio != null)
            {
                World.AudioDevice = new NullAudioDevice();
                audio.Dispose();
            }
            ui?.Dispose();
            scene?.Dispose();
            Raylib.CloseWindow();
        }
        return _quitCode ?? 0;
    }

    private void Loop(SceneRenderer scene, UiRenderer ui, InputBridge input)
    {
        // The host paces the frames itself: Raylib's own wait would sleep through the mouse's
        // clicks, which it only sees as the state after each poll.
        Raylib.SetTargetFPS(0);
        var firstFrame = true;
        var frameStart = Raylib.GetTime();
        while (true)
        {
            if (Raylib.WindowShouldClose() || _interrupted)
            {
                // Closed with a screenshot asked for: draw the current state once more and save it.
                if (Options.Screenshot != null)
                {
                    _pendingScreenshot = Options.Screenshot;
                    DrawFrame(scene, ui);
                }
                break;
            }
            if (World.Display.Revision != _displayRevision) ApplyDisplay();
            // The player's cap wins over the game's target; 0 draws as fast as the machine goes.
            var cap = World.Display.FrameRateCap;
            var target = cap >= 0 ? cap : World.TargetFrameRate > 0 ? World.TargetFrameRate : DefaultFrameRate;
            var nominal = 1f / (target > 0 ? target : DefaultFrameRate);
            var dt = firstFrame ? nominal : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            if (!(dt > 0f)) dt = nominal;
            firstFrame = false;

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            input.Feed(World, width, height);
            if (input.WasPressed(KeyboardKey.F11))
            {
                // Kept like the options' own switch, so the next start opens the same way.
                World.Display.Fullscreen = !World.Display.Fullscreen;
                World.Preferences.SetInt(Player_Options.Fullscreen, World.Display.Fullscreen ? 1 : 0);
            }
            if (input.WasPressed(KeyboardKey.F12)) _pendingScreenshot = Screenshot.NextPath(DataDirectory);
            if (input.WasPressed(KeyboardKey.Escape)) InputBridge.PressPauseButton(World);
            if (Options.Screenshot != null && Options.Frames is { } n && Frame + 1 >= n) _pendingScreenshot = Options.Screenshot;
            _frameDt = dt;
            _frameScene = scene;
            _frameUi = ui;
            Guarded(_windowFrame ??= WindowFrame);
            Frame++;
            _stats?.FrameDone();
            if (ShouldStop()) break;
            input.Latch();
            frameStart = target > 0 ? WaitForNextFrame(frameStart, 1.0 / target, input) : Raylib.GetTime();
        }
    }

    /// <summary>Sleeps out the rest of the frame in short slices, polling the window's events after each.</summary>
    private static double WaitForNextFrame(double frameStart, double period, InputBridge input)
    {
        var next = frameStart + period;
        var now = Raylib.GetTime();
        // A frame that ran late starts the next one now rather than trying to catch up.
        if (now >= next) return now;
        while ((now = Raylib.GetTime()) < next)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(1.0, (next - now) * 1000.0)));
            Raylib.PollInputEvents();
            input.Latch();
        }
        return next;
    }

    private int _displayRevision = -1;
    private bool _borderless;
    private (int W, int H) _appliedSize;

    /// <summary>Brings the window to what the game asks of it: full screen or not, and the size it has when it is not.</summary>
    private void ApplyDisplay()
    {
        var d = World.Display;
        _displayRevision = d.Revision;
        if (d.Fullscreen != _borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            _borderless = d.Fullscreen;
        }
        var size = (d.WindowWidth, d.WindowHeight);
        if (_appliedSize == default) _appliedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!_borderless && size != _appliedSize)
        {
            Raylib.SetWindowSize(size.Item1, size.Item2);
            _appliedSize = size;
        }
    }

    private void DrawFrame(SceneRenderer scene, UiRenderer ui)
    {
        Raylib.BeginDrawing();
        try
        {
            DrawContents(scene, ui);
        }
        finally
        {
            // A frame cut short by an error is still ended, so the next one starts clean.
            Raylib.EndDrawing();
        }
    }

    private void DrawContents(SceneRenderer scene, UiRenderer ui)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        World.Input.ScreenSize = new Vector2(width, height);
        scene.Draw(World, width, height);
        ui.Draw(World);
        if (_pendingScreenshot != null)
        {
            var path = _pendingScreenshot;
            _pendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            if (Screenshot.Save(path, out var error)) World.Logger.Info($"Screenshot saved: {path}");
            else World.Logger.Error($"The screenshot {path} could not be saved: {error}");
        }
    }
}
