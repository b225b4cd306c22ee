using System.Reflection;
using System.Runtime.CompilerServices;
using Siegeline.Engine;

/// <summary>
/// A fresh headless world per test with the game's class-level state (events, the spawner's
/// once-per-run flag, level state) put back to its start values before and after.
/// </summary>
public abstract class AudioContentTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly MemoryLogSink LogSink = new();
    protected readonly World World;

    protected AudioContentTest(SceneList scenes = null)
    {
        ResetStatics();
        World = new World(new WorldOptions
        {
            Scenes = scenes,
            JavaBridge = new RecordingJavaBridge(),
            UrlOpener = new RecordingUrlOpener(),
            LogSinks = new ILogSink[] { LogSink },
        });
    }

    protected NullAudioDevice Device => (NullAudioDevice)World.AudioDevice;

    protected void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    /// <summary>Lines that say a clip was asked for that the library or the music list lacks.</summary>
    protected IEnumerable<string> Misses => LogSink.Entries.Select(e => e.Message).Where(m => m.Contains("has not been found", StringComparison.Ordinal));

    public void Dispose()
    {
        ResetStatics();
        World.Current = null;
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics() => Siegeline.TestSupport.GameState.Reset();
}
