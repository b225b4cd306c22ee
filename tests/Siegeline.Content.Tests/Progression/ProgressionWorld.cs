using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Siegeline.Content;
using Siegeline.Engine;

/// <summary>
/// A headless world with the game's scene list and a data directory of its own, the game's
/// class-level state put back before and after, and the pointer pressed as a player would.
/// </summary>
public abstract class ProgressionWorld : IDisposable
{

    protected readonly string DataDir;
    protected readonly MemoryLogSink LogSink = new();
    protected World World;

    protected ProgressionWorld()
    {
        ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "siegeline-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        World = NewWorld();
    }

    /// <summary>A new run of the game over the same data directory (the earlier run's objects are gone).</summary>
    protected World NewWorld() => World = new World(new WorldOptions
    {
        Scenes = BuildSettings.CreateSceneList(),
        DataDirectory = DataDir,
        LogSinks = new ILogSink[] { LogSink },
    });

    protected void Step(int frames = 1) => World.Run(frames, 1f / 60f);

    protected string SaveFile(int i) => Path.Combine(DataDir, $"Units_{i}.pso");

    protected void WriteLevel(int i, int level) => File.WriteAllBytes(SaveFile(i), NrbfString.ToBytes("{\"_ThisUnitLevel\":" + level + "}"));

    /// <summary>Presses and releases the pointer on the centre of an element, a frame each.</summary>
    protected void ClickOn(Behaviour element)
    {
        var pos = World.Ui.ScreenCenterOf(element.GetComponent<UiRect>());
        World.Input.PressPointer(pos);
        Step();
        World.Input.ReleasePointer(pos);
        Step();
    }

    protected Vector2 CenterOf(Behaviour element) => World.Ui.ScreenCenterOf(element.GetComponent<UiRect>());

    public virtual void Dispose()
    {
        ResetStatics();
        World.Current = null;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    // Events lose their subscribers, other class-level fields get their first values back.
    private static void ResetStatics() => Siegeline.TestSupport.GameState.Reset();
}
