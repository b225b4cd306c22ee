using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Siegeline.Content;
using Siegeline.Engine;

/// <summary>
/// A headless run of the real scenes: the splash, the main menu, the shop and a number of
/// small test levels that carry what every level carries (the session clock and the level
/// screens). Each test gets a fresh world, its own data directory and the game's
/// class-level state put back to its start.
/// </summary>
public abstract class FlowSceneTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly MemoryLogSink LogSink = new();
    protected readonly string DataDirectory;
    private World _world;

    protected FlowSceneTest()
    {
        ResetStatics();
        DataDirectory = Path.Combine(Path.GetTempPath(), "siegeline-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
    }

    /// <summary>The test levels' settings, by level number from 1.</summary>
    protected Func<int, TestLevel> LevelSetup { get; set; } = _ => new TestLevel();

    protected int LevelCount { get; set; } = 3;
    protected FakeTransport Web { get; } = new();
    protected IJavaBridge JavaBridge { get; set; } = new RecordingJavaBridge();
    protected RecordingUrlOpener UrlOpener { get; } = new();

    /// <summary>The parts of the level scene built last.</summary>
    protected LevelScreenParts Level { get; private set; }

    protected World World => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var list = new SceneList();
        list.Add("Splash", SplashScene.Build);
        list.Add("MainMenu", MainMenuScene.Build);
        list.Add("Shop", ShopScene.Build);
        for (var i = 1; i <= LevelCount; i++)
        {
            var number = i;
            list.Add($"Test Level {number}", w => Level = BuildLevel(w, LevelSetup(number)));
        }
        return new World(new WorldOptions
        {
            Scenes = list,
            DataDirectory = DataDirectory,
            WebTransport = Web,
            JavaBridge = JavaBridge,
            UrlOpener = UrlOpener,
            AppIdentifier = "com.example.siege",
            LogSinks = new ILogSink[] { LogSink },
        });
    }

    public sealed class TestLevel
    {
        public int StartGold = 350;
        public int StartLives = 10;
        public float Duration = 1f;
        public LevelScreenOptions Screens = new();
    }

    /// <summary>What the campaign's level builder does for the parts these tests look at.</summary>
    private static LevelScreenParts BuildLevel(World world, TestLevel setup)
    {
        var session = world.CreateObject("Session");
        session.AddComponent<PlayerStats>(p => { p.startGold = setup.StartGold; p.startLives = setup.StartLives; });
        session.AddComponent<GamePlay_Manager>(g => g.masterTimerThreshold = setup.Duration);
        return LevelScreens.AddTo(world, setup.Screens);
    }

    protected void WriteSettings(string json) => File.WriteAllText(Path.Combine(DataDirectory, BuildSettings.SettingsFileName), json);

    protected void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    protected bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var frames = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > until || frames++ > 60 * 600) return false;
            World.Step(Frame);
            if (Web.Requested.Count > 0) Thread.Sleep(1); // let a request finish on its own thread
        }
        return true;
    }

    /// <summary>Presses and releases the pointer on the middle of an element, as a player's tap does.</summary>
    protected void Tap(SceneObject element)
    {
        var rect = element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{element.Name} has no rectangle");
        var at = World.Ui.ScreenCenterOf(rect);
        World.Input.PressPointer(at);
        World.Step(Frame);
        World.Input.ReleasePointer(at);
        World.Step(Frame);
        World.Input.PointerPosition = new Vector2(-1, -1);
    }

    protected void Tap(Behaviour element) => Tap(element.SceneObject);

    protected SceneObject Find(string name) => World.FindByName(name) ?? throw new InvalidOperationException($"no active '{name}'");

    protected T Find<T>(string name) where T : class => Find(name).GetComponent<T>();

    protected IEnumerable<string> Errors => LogSink.Errors;

    private static void ResetStatics() => Siegeline.TestSupport.GameState.Reset();

    public virtual void Dispose()
    {
        ResetStatics();
        World.Current = null;
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Answers web requests from a function (by default: no network), recording the addresses.</summary>
public sealed class FakeTransport : IWebTransport
{
    private readonly ConcurrentQueue<string> _requested = new();
    public Func<string, Task<string>> Respond { get; set; } = _ => Task.FromException<string>(new WebRequestException("Network is unreachable"));
    public IReadOnlyList<string> Requested => _requested.ToArray();

    public Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        _requested.Enqueue(url);
        return Respond(url);
    }
}
