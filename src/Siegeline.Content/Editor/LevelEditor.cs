using System.Numerics;
using Siegeline.Content.Levels;

namespace Siegeline.Content.Editor;

/// <summary>
/// Every edit the level editor can make, each undoable, with the level check run after each
/// one. The check is the campaign loader's own, so a level without problems here is a level
/// the game loads. Positions are ground positions (x, z); with snapping on they land on the
/// half-unit grid.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Undo keeps this many steps: far more than a session of edits needs, small beside memory.</summary>
    public const int UndoDepth = 500;
    public const float GridStep = 0.5f;

    private readonly List<string> _undo = new();
    private readonly List<string> _redo = new();
    private LevelDefinition? _checked;
    private IReadOnlyList<EditorProblem> _problems = Array.Empty<EditorProblem>();

    public LevelEditor(LevelDocument document, string fileName = "new-level.json")
    {
        Document = document;
        FileName = fileName;
        Check();
    }

    public LevelDocument Document { get; }

    /// <summary>The name the level check quotes; the file it is saved under is chosen when saving.</summary>
    public string FileName { get; set; }

    public LevelFile File => Document.File;

    public bool Snap { get; set; } = true;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Counts edits, so views know when to rebuild.</summary>
    public int Revision { get; private set; }

    /// <summary>What the level check says of the level as it stands; empty when the game can load it.</summary>
    public IReadOnlyList<EditorProblem> Problems => _problems;

    /// <summary>The level as the game would load it, or null while it has problems.</summary>
    public LevelDefinition? Checked => _checked;

    public IReadOnlyList<EditorProblem> ProblemsOf(EditorTarget target) => _problems.Where(p => p.Target == target).ToArray();

    public Vector2 SnapPoint(Vector2 p)
    {
        if (!Snap) return p;
        return new Vector2(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep);
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        _redo.Add(Document.ToJson());
        Document.Restore(Pop(_undo));
        Changed();
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.Add(Document.ToJson());
        Document.Restore(Pop(_redo));
        Changed();
        return true;
    }

    private static string Pop(List<string> stack)
    {
        var s = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return s;
    }

    /// <summary>Runs one edit: the state before it is kept for undo, and the level is checked after it.</summary>
    public void Edit(Action<LevelFile> change)
    {
        var before = Document.ToJson();
        change(File);
        if (Document.ToJson() == before) return;
        _undo.Add(before);
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        Changed();
    }

    private void Changed()
    {
        Revision++;
        Check();
    }

    private void Check()
    {
        var problems = new List<string>();
        _checked = LevelValidator.Validate(FileName, Document.Clone().File, EnemyTemplates.Names, problems);
        _problems = problems.Select(EditorProblem.From).ToArray();
    }

    private float[] At(Vector2 p)
    {
        var s = SnapPoint(p);
        return new[] { s.X, s.Y };
    }

    // Level settings.
    public void SetName(string name) => Edit(f => f.Name = name);
    public void SetCountdown(float seconds) => Edit(f => f.MasterTimerThreshold = seconds);
    public void SetStartGold(int gold) => Edit(f => f.StartGold = gold);
    public void SetStartLives(int lives) => Edit(f => f.StartLives = lives);
    public void SetWinMessage(string? text) => Edit(f => f.WinMessage = string.IsNullOrEmpty(text) ? null : text);
    public void SetTutorial(IEnumerable<string> texts) => Edit(f => f.Tutorial = texts.Select(t => (string?)t).ToList());

    /// <summary>Resizes the map; the camera's panning follows it.</summary>
    public void SetMapSize(float width, float depth) => Edit(f =>
    {
        f.Map ??= new MapFile();
        f.Map.Width = width;
        f.Map.Depth = depth;
        Document.FitCamera();
    });

    public void SetTheme(string theme) => Edit(f => (f.Map ??= new MapFile()).Theme = theme);
    public void SetGroundColor(string? hex) => Edit(f => (f.Map ??= new MapFile()).GroundColor = hex);
    public void SetRoadColor(string? hex) => Edit(f => (f.Map ??= new MapFile()).RoadColor = hex);

    // Build pads.
    public int AddPad(Vector2 at, PadKind kind)
    {
        var index = File.Nodes?.Count ?? 0;
        Edit(f => (f.Nodes ??= new()).Add(new NodeFile { Position = At(at), Kind = KindName(kind) }));
        return index;
    }

    public void MovePad(int pad, Vector2 to) => Edit(f => f.Nodes![pad]!.Position = At(to));
    public void SetPadKind(int pad, PadKind kind) => Edit(f => f.Nodes![pad]!.Kind = KindName(kind));
    public void DeletePad(int pad) => Edit(f => f.Nodes!.RemoveAt(pad));

    private static string KindName(PadKind kind) => kind == PadKind.Trap ? NodeFileConverter.TrapKind : NodeFileConverter.TurretKind;

    // Routes and their waypoints.
    public int AddRoute()
    {
        var index = File.Routes?.Count ?? 0;
        Edit(f => (f.Routes ??= new()).Add(new RouteFile { Waypoints = new() }));
        return index;
    }

    /// <summary>Deletes a route with the spawners that walk it; later routes' spawners keep theirs.</summary>
    public void DeleteRoute(int route) => Edit(f =>
    {
        f.Routes!.RemoveAt(route);
        Renumber(f, s => s.Route, (s, v) => s.Route = v, route);
    });

    public void AddWaypoint(int route, Vector2 at) => Edit(f => Waypoints(f, route).Add(At(at)));
    public void InsertWaypoint(int route, int index, Vector2 at) => Edit(f => Waypoints(f, route).Insert(index, At(at)));
    public void MoveWaypoint(int route, int index, Vector2 to) => Edit(f => Waypoints(f, route)[index] = At(to));
    public void DeleteWaypoint(int route, int index) => Edit(f => Waypoints(f, route).RemoveAt(index));

    private static List<float[]?> Waypoints(LevelFile f, int route) => (f.Routes![route] ??= new RouteFile()).Waypoints ??= new();

    /// <summary>The waypoint nearest a point, or null when none lies within <paramref name="reach"/>.</summary>
    public (int Route, int Index)? WaypointNear(Vector2 p, float reach)
    {
        (int, int)? best = null;
        var bestD = reach;
        for (var r = 0; r < (File.Routes?.Count ?? 0); r++)
        {
            var w = File.Routes![r]?.Waypoints;
            if (w == null) continue;
            for (var i = 0; i < w.Count; i++)
            {
                if (w[i] is not { Length: 2 } q) continue;
                var d = Vector2.Distance(p, new Vector2(q[0], q[1]));
                if (d <= bestD) { bestD = d; best = (r, i); }
            }
        }
        return best;
    }

    /// <summary>Where on a route a new waypoint at <paramref name="p"/> belongs: after the start of the nearest leg.</summary>
    public int InsertionIndex(int route, Vector2 p)
    {
        var w = Waypoints(File, route);
        if (w.Count < 2) return w.Count;
        var best = w.Count;
        var bestD = float.MaxValue;
        for (var i = 0; i + 1 < w.Count; i++)
        {
            if (w[i] is not { Length: 2 } a || w[i + 1] is not { Length: 2 } b) continue;
            var d = LevelValidator.DistanceToSegment(p, new Vector2(a[0], a[1]), new Vector2(b[0], b[1]));
            if (d < bestD) { bestD = d; best = i + 1; }
        }
        return best;
    }

    // Gates (spawn points) and the base.
    public int AddGate(Vector2 at)
    {
        var index = File.SpawnPoints?.Count ?? 0;
        Edit(f => (f.SpawnPoints ??= new()).Add(At(at)));
        return index;
    }

    public void MoveGate(int gate, Vector2 to) => Edit(f => f.SpawnPoints![gate] = At(to));

    /// <summary>Deletes a gate with the spawners that use it; later gates' spawners keep theirs.</summary>
    public void DeleteGate(int gate) => Edit(f =>
    {
        f.SpawnPoints!.RemoveAt(gate);
        Renumber(f, s => s.SpawnPoint, (s, v) => s.SpawnPoint = v, gate);
    });

    public void MoveBase(Vector2 to) => Edit(f => (f.Base ??= new BaseFile { Radius = 1.2f }).Position = At(to));
    public void SetBaseRadius(float radius) => Edit(f => (f.Base ??= new BaseFile()).Radius = radius);

    // Spawners: which enemies leave which gate along which route, and when.
    public int AddSpawner(int route, int gate, string template = EnemyTemplates.Walker)
    {
        var index = File.Spawners?.Count ?? 0;
        Edit(f => (f.Spawners ??= new()).Add(new SpawnerFile
        {
            Template = template,
            Route = route,
            SpawnPoint = gate,
            Mode = "Static",
            CountDown = 20f,
            UpcomingWaveDelay = 15f,
            EnemySpawnDelay = 1.2f,
            EnemiesPerWave = 4,
        }));
        return index;
    }

    public void UpdateSpawner(int spawner, Action<SpawnerFile> change) => Edit(f => change(f.Spawners![spawner]!));
    public void DeleteSpawner(int spawner) => Edit(f => f.Spawners!.RemoveAt(spawner));

    // Props.
    public int AddProp(string kind, Vector2 at, float yaw = 0f)
    {
        var index = File.Props?.Count ?? PropsOnMap.Count;
        Edit(f => Props(f).Add(new PropFile { Kind = kind, Position = At(at), Yaw = yaw == 0f ? null : yaw }));
        return index;
    }

    public void MoveProp(int prop, Vector2 to) => Edit(f => Props(f)[prop]!.Position = At(to));
    public void DeleteProp(int prop) => Edit(f => Props(f).RemoveAt(prop));

    /// <summary>
    /// The props as placed ones. A level that scatters its props from its seed hands them over
    /// on its first prop edit, so a tree added or moved does not make all the others vanish.
    /// </summary>
    private static List<PropFile?> Props(LevelFile f)
        => f.Props ??= MapBuilder.ScatteredProps(EditorDraft.Of(f))
            .Select(p => (PropFile?)new PropFile { Kind = p.Kind, Position = new[] { MathF.Round(p.Position.X, 2), MathF.Round(p.Position.Y, 2) }, Yaw = MathF.Round(p.Yaw) })
            .ToList();

    /// <summary>The props as they stand on the map, scattered or placed, by the index the prop edits take.</summary>
    public IReadOnlyList<PropDefinition> PropsOnMap
        => File.Props != null ? EditorDraft.Of(File).Props! : MapBuilder.ScatteredProps(EditorDraft.Of(File));

    /// <summary>After a route or gate is removed: its spawners go, and the spawners of later ones follow their new index.</summary>
    private static void Renumber(LevelFile f, Func<SpawnerFile, int?> get, Action<SpawnerFile, int> set, int removed)
    {
        if (f.Spawners == null) return;
        f.Spawners.RemoveAll(s => s != null && get(s) == removed);
        foreach (var s in f.Spawners)
        {
            if (s != null && get(s) is { } v && v > removed) set(s, v - 1);
        }
    }
}
