using System.Numerics;
using Siegeline.Content;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.TestSupport;

/// <summary>
/// The game as it ships, headless: the real scene list, level files, templates and catalogue,
/// a data directory of its own and the log kept for assertions. A content test opens a level
/// with <see cref="Level"/> and then presses, builds and steps as a player would, so it
/// stays as short as a unit test while testing what the player gets.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsDataDirectory;

    public ShippedGame(string? dataDirectory = null, Action<WorldOptions>? configure = null)
    {
        GameState.Reset();
        _ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "siegeline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        var options = new WorldOptions
        {
            Scenes = BuildSettings.CreateSceneList(),
            DataDirectory = DataDirectory,
            JavaBridge = new RecordingJavaBridge(),
            UrlOpener = new RecordingUrlOpener(),
            LogSinks = new ILogSink[] { Log },
        };
        configure?.Invoke(options);
        World = new World(options);
    }

    /// <summary>A fresh game with shipped level <paramref name="number"/> (1 to 5) loaded and its first frame run.</summary>
    public static ShippedGame Level(int number, string? dataDirectory = null)
    {
        var game = new ShippedGame(dataDirectory);
        game.LoadLevel(number);
        return game;
    }

    public World World { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataDirectory { get; }

    /// <summary>The parts of the level loaded last: its file, screens, interface, pads and routes.</summary>
    public LevelParts Parts => LevelBuilder.PartsOf(World) ?? throw new InvalidOperationException("No level is loaded: call LoadLevel first.");

    public LevelHudParts Hud => Parts.Hud;

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public LevelParts LoadLevel(int number)
    {
        World.LoadSceneNow(BuildSettings.FirstLevelIndex + number - 1);
        var parts = LevelBuilder.PartsOf(World) ?? throw new InvalidOperationException($"Level {number} did not build: {string.Join("; ", Errors)}");
        Step();
        return parts;
    }

    public void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds; false if it has not after that many seconds of game time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 60f)
    {
        for (var frames = (int)(seconds / Frame); frames > 0; frames--)
        {
            if (condition()) return true;
            World.Step(Frame);
        }
        return condition();
    }

    /// <summary>A tap at a screen position: press and release within one frame, as a quick click.</summary>
    public void Tap(Vector2 screen)
    {
        World.Input.PressPointer(screen);
        World.Input.ReleasePointer(screen);
        Step();
        World.Input.PointerPosition = new Vector2(-1, -1);
    }

    /// <summary>Taps a button in its middle, failing if something else lies over that spot.</summary>
    public void Press(Button button)
    {
        var at = World.Ui.ScreenCenterOf(button.GetComponent<UiRect>()!);
        var hit = World.Ui.HitTest(at);
        if (hit == null || !hit.Transform.IsChildOf(button.Transform))
            throw new InvalidOperationException($"{button.Name} cannot be pressed: {hit?.SceneObject.Name ?? "nothing"} lies at its middle.");
        Tap(at);
    }

    /// <summary>Where a world position shows on the screen.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Parts.Screens.Camera.WorldToScreen(world, World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps the top of a pad, as a player clicks it.</summary>
    public void PressPad(int index) => Tap(ScreenOf(Parts.Nodes[index].Transform.Position + new Vector3(0, 0.14f, 0)));

    /// <summary>
    /// Builds a unit on a pad through the build panel, as a player does: unfold the panel,
    /// open the unit's tab, choose the unit, tap the pad. Returns the built unit, or throws
    /// with what went wrong.
    /// </summary>
    public SceneObject Build(UnitKind kind, int pad)
    {
        if (!Hud.Panel.panelIsUnfolded)
        {
            Press(Hud.UnitsButton);
            if (!StepUntil(() => Hud.UnitButtons[kind.Item].SceneObject.ActiveInHierarchy || Hud.Panel.panelIsUnfolded, 2f))
                throw new InvalidOperationException("The build panel did not unfold.");
            Step(30);
        }
        var tab = kind.IsTrap ? Hud.TrapsTab : Hud.TurretsTab;
        if (!Hud.UnitButtons[kind.Item].SceneObject.ActiveInHierarchy) Press(tab);
        Press(Hud.UnitButtons[kind.Item]);
        PressPad(pad);
        var unit = Parts.Nodes[pad].defendingUnit;
        if (!unit.Exists())
            throw new InvalidOperationException($"No {kind.Name} stands on pad {pad} after the press (gold {PlayerStats.Gold}; log: {string.Join("; ", Log.Entries.TakeLast(3).Select(e => e.Message))}).");
        return unit;
    }

    /// <summary>A shipped enemy placed at a point of the world, walking route <paramref name="route"/> from its start.</summary>
    public SceneObject Spawn(string enemyKind, Vector3 at, int route = 0)
        => World.Instantiate(EnemyTemplates.Create(enemyKind, Parts.Routes[route]), at, Quaternion.Identity);

    public void Dispose()
    {
        GameState.Reset();
        if (World.Current == World) World.Current = null;
        if (_ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
