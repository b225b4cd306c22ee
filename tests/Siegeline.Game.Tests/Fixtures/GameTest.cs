using Siegeline.Engine;

/// <summary>
/// A fresh headless world per test, with the game's class-level state reset before and
/// after, and the log kept for assertions. Frames are 1/60 s unless a test says otherwise.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly MemoryLogSink LogSink = new();
    protected readonly World World;

    protected GameTest() : this(new WorldOptions()) { }

    protected GameTest(WorldOptions options)
    {
        GameStatics.Reset();
        World = new World(new WorldOptions
        {
            Scenes = options.Scenes,
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            AudioDevice = options.AudioDevice,
            JavaBridge = options.JavaBridge ?? new RecordingJavaBridge(),
            UrlOpener = options.UrlOpener ?? new RecordingUrlOpener(),
            WebTransport = options.WebTransport,
            AppIdentifier = options.AppIdentifier,
            DevKeys = options.DevKeys,
            LogSinks = new ILogSink[] { LogSink },
        });
    }

    protected void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    public virtual void Dispose()
    {
        GameStatics.Reset();
        World.Current = null;
        GC.SuppressFinalize(this);
    }
}
