#nullable enable
using Siegeline.Engine;
using Siegeline.TestSupport;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// A fresh headless world per test with the game's class-level state put back to its start
/// values before and after (events lose their subscribers), and the log kept for assertions.
/// With scenes, the world is the shipped game's (<see cref="ShippedGame"/>): its scene list,
/// level files, templates and catalogue.
/// </summary>
public abstract class CampaignTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    private readonly string? _dataDir;

    protected CampaignTest(bool withScenes = false, bool withDataDirectory = false)
    {
        if (withScenes)
        {
            Game = new ShippedGame();
            _dataDir = withDataDirectory ? Game.DataDirectory : null;
            World = Game.World;
            LogSink = Game.Log;
            return;
        }
        GameState.Reset();
        LogSink = new MemoryLogSink();
        if (withDataDirectory)
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "siegeline-campaign-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDir);
        }
        World = new World(new WorldOptions
        {
            DataDirectory = _dataDir,
            JavaBridge = new RecordingJavaBridge(),
            UrlOpener = new RecordingUrlOpener(),
            LogSinks = new ILogSink[] { LogSink },
        });
    }

    /// <summary>The shipped game, when the test asked for scenes.</summary>
    protected ShippedGame? Game { get; }

    protected MemoryLogSink LogSink { get; }

    protected World World { get; }

    protected string DataDirectory => _dataDir ?? throw new InvalidOperationException("This test has no data directory.");

    protected void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    protected IEnumerable<string> Errors => LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public virtual void Dispose()
    {
        if (Game != null) Game.Dispose();
        else
        {
            GameState.Reset();
            World.Current = null;
            if (_dataDir != null)
            {
                try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
            }
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Puts every class-level field of the game back to the value it had when first seen.</summary>
    public static void ResetStatics() => GameState.Reset();
}
