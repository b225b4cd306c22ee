#nullable enable
using System.Reflection;
using System.Runtime.CompilerServices;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// A fresh headless world per test with the game's class-level state put back to its start
/// values before and after (events lose their subscribers), and the log kept for assertions.
/// </summary>
public abstract class CampaignTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly MemoryLogSink LogSink = new();
    protected World World { get; private set; } = null!;
    private string? _dataDir;

    protected CampaignTest(bool withScenes = false, bool withDataDirectory = false)
    {
        ResetStatics();
        if (withDataDirectory)
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "siegeline-campaign-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDir);
        }
        World = new World(new WorldOptions
        {
            Scenes = withScenes ? BuildSettings.CreateSceneList() : null,
            DataDirectory = _dataDir,
            JavaBridge = new RecordingJavaBridge(),
            UrlOpener = new RecordingUrlOpener(),
            LogSinks = new ILogSink[] { LogSink },
        });
    }

    protected string DataDirectory => _dataDir ?? throw new InvalidOperationException("This test has no data directory.");

    protected void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    protected IEnumerable<string> Errors => LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public virtual void Dispose()
    {
        ResetStatics();
        World.Current = null;
        if (_dataDir != null)
        {
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }

    private static List<(FieldInfo Field, object? Value)>? s_snapshot;

    /// <summary>Puts every class-level field of the game back to the value it had when first seen.</summary>
    public static void ResetStatics()
    {
        s_snapshot ??= Snapshot();
        foreach (var (f, v) in s_snapshot)
            f.SetValue(null, typeof(Delegate).IsAssignableFrom(f.FieldType) ? null : v);
    }

    private static List<(FieldInfo, object?)> Snapshot()
    {
        var list = new List<(FieldInfo, object?)>();
        foreach (var t in typeof(PlayerStats).Assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                list.Add((f, f.GetValue(null)));
            }
        }
        return list;
    }
}
