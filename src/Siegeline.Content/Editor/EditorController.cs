/*
 * Drives the level editor frame by frame: Update handles the keys, moves the camera, handles the
 * pointer, rebuilds the 3D view if the level changed, then writes the current state into the
 * panels. Edits go through Session.Editor, whose Revision tells Update when the drawing is out of
 * date, so commands need not redraw anything themselves. Buttons and keys share the public
 * commands. A level name or tutorial prompt being typed lives in a draft field and reaches the
 * level only when it is committed. Problems found by the editor's check appear both as markers in
 * the view and as text in the panel.
 */
using System.Globalization;
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content.Editor;

/// <summary>
/// Runs the editor: the chosen tool's clicks on the ground, the keys, the camera, and a fresh
/// drawing of the level after every edit, with a marker on each object the check complains of.
/// </summary>
public sealed class EditorController : Behaviour
{
    /// <summary>How near a click must land to an object to take it.</summary>
    public const float PickReach = 0.8f;

    /// <summary>
    /// Parts and Session must both be set before Start runs, since it and all later frames use them
    /// without a null check.
    /// </summary>
    public EditorParts Parts { get; set; } = null!;
    public EditorSession Session { get; set; } = null!;

    public EditorTool Tool { get; private set; } = EditorTool.Select;
    public string PropKind { get; private set; } = PropKinds.Tree;
    /// <summary>
    /// Can point past the end once a route is deleted or an undo takes it back, so code that uses
    /// it as an index clamps it first.
    /// </summary>
    public int SelectedRoute { get; private set; }
    /// <summary>
    /// Refresh clamps this to the spawner list in every frame; commands that index with it clamp
    /// again, because they run before Refresh.
    /// </summary>
    public int SelectedSpawner { get; private set; }
    public bool EditingName { get; private set; }
    public bool EditingText { get; private set; }

    /// <summary>Ground colours a player can pick over the theme's own, light to dark.</summary>
    public static readonly string?[] GroundColours = { null, "#6f9a4e", "#4f7d3a", "#9aa04a", "#c9b27a", "#b7c4cc", "#6e6a72", "#3f6f6a" };

    /// <summary>
    /// Read through the session at each use, because NewLevel puts a different LevelEditor there; a
    /// cached reference would go on editing the old level.
    /// </summary>
    private LevelEditor Editor => Session.Editor;
    private SceneObject? _view;
    /// <summary>
    /// The revision and editor that _view was drawn from. _viewEditor starts as null, so the first
    /// Update is sure to draw.
    /// </summary>
    private int _viewRevision = -1;
    private LevelEditor? _viewEditor;
    /// <summary>
    /// What the Select tool grabbed, from press to release. The level stays unchanged during the
    /// drag, so one drag makes one move rather than one per frame.
    /// </summary>
    private EditorTarget? _dragging;
    private Vector2 _dragFrom;
    private string _nameDraft = "";
    private string _textDraft = "";
    /// <summary>
    /// Seconds until the notice text is cleared; zero or less means nothing is due.
    /// </summary>
    private float _noticeTime;
    /// <summary>
    /// The ground point the camera looks at; _height is the camera's height above it. MoveCamera
    /// derives the camera's whole position from these two.
    /// </summary>
    private Vector3 _focus;
    private float _height = 16f;

    protected override void Start()
    {
        var f = Editor.File;
        // Height follows the larger side of the map, with a floor of 10: a 20 by 14 map gives 20 *
        // 0.9 = 18.
        _height = MathF.Max(10f, MathF.Max(f.Map?.Width ?? 20f, f.Map?.Depth ?? 14f) * 0.9f);
        // A window narrower than 16:9 sees less of the map's width from the same height: rise
        // by as much, so the whole map still shows between the panels.
        var screen = World.Input.ScreenSize;
        // For example, a 4:3 window raises a height of 18 to 18 * 1.778 / 1.333 = 24. The size
        // test keeps a window without a size from causing a division by zero.
        if (screen.X > 0f && screen.Y > 0f && screen.X / screen.Y < 16f / 9f) _height = MathF.Min(70f, _height * (16f / 9f) / (screen.X / screen.Y));
        // The panels cover the right and the bottom of the window: look a little right of and
        // below the map's middle, so the map sits in the open part.
        _focus = new Vector3((f.Map?.Width ?? 20f) * 0.1f, 0, -(f.Map?.Depth ?? 14f) * 0.12f);
        // A message left in the session is shown once, then cleared so that the next start of the
        // editor does not repeat it.
        if (Session.Notice is { } n) Notify(n);
        Session.Notice = null;
    }

    protected override void Update()
    {
        // Order matters: input comes first so that its edits are drawn and shown in the same
        // frame, and Refresh comes last so that the panels read the settled state.
        Keys();
        MoveCamera();
        Pointer();
        // The revision alone is not enough: a new LevelEditor may stand at the same number as the
        // one it replaced.
        if (_viewRevision != Editor.Revision || _viewEditor != Editor) Redraw();
        Refresh();
    }

    // ---- Commands (buttons and keys) ----

    public void Choose(EditorTool tool)
    {
        // Commands commit a name still being typed before they act, so that a click elsewhere does
        // not lose it.
        CommitName();
        Tool = tool;
    }

    public void CyclePropKind()
    {
        var i = Array.IndexOf(PropKinds.All, PropKind);
        // The step past the last kind returns to the first. The Prop tool is chosen as well, so
        // the next click on the ground places the kind just shown.
        PropKind = PropKinds.All[(i + 1) % PropKinds.All.Length];
        Tool = EditorTool.Prop;
    }

    public void ToggleSnap() => Editor.Snap = !Editor.Snap;

    public void Undo()
    {
        // Commit first: a name committed after the step back would land on top of the undone
        // state.
        CommitName();
        if (!Editor.Undo()) Notify("Nothing to undo.");
    }

    public void Redo()
    {
        if (!Editor.Redo()) Notify("Nothing to redo.");
    }

    public void NewLevel()
    {
        CommitName();
        var theme = Editor.File.Map?.Theme ?? "meadow";
        // The whole editor is replaced, keeping only the old level's theme. Update sees the
        // different editor and redraws.
        Session.Editor = new LevelEditor(LevelDocument.New(LevelDocument.DefaultWidth, LevelDocument.DefaultDepth, theme));
        // Without a saved path the next Save passes no file name, so it does not ask for the
        // previous level's file.
        Session.SavedPath = null;
        Session.SavedText = null;
        SelectedRoute = 0;
        SelectedSpawner = 0;
        Notify("A new, empty level: place a gate, draw its route to the base, add pads and a spawner.");
    }

    public void Save()
    {
        CommitName();
        var data = World.DataDirectory;
        if (data == null) { Notify("Could not save: this game has no data directory."); return; }
        try
        {
            // A level saved or opened before keeps its file name. The path and text below are
            // recorded only after this returns, so a failed write leaves the earlier record as it
            // was.
            var path = PlayerLevels.Save(data, Editor.Document, Session.SavedPath is { } p ? Path.GetFileName(p) : null);
            Session.SavedPath = path;
            Session.SavedText = Editor.Document.ToJson();
            // A level with problems is still written, so unfinished work can be kept; the notice
            // only warns that it cannot be played yet.
            Notify(Editor.Problems.Count == 0
                ? $"Saved as {PlayerLevels.FolderName}/{Path.GetFileName(path)}."
                : $"Saved as {PlayerLevels.FolderName}/{Path.GetFileName(path)}; it cannot be played until its problems are fixed.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Logger.Error($"The level could not be saved: {ex.Message}");
            Notify($"Could not save: {ex.Message}");
        }
    }

    public void Test()
    {
        CommitName();
        // Checked is null while the level has problems. The button is disabled then, but F5 and
        // Enter call this method directly, so the test is needed here too.
        if (Editor.Checked is not { } level)
        {
            Notify("Fix the problems below first: the game would not load this level.");
            return;
        }
        Session.Play(World, level, Session.SavedPath, testing: true);
    }

    public void LeaveToMenu()
    {
        CommitName();
        World.LoadScene(BuildSettings.MainMenuIndex);
    }

    public void ToggleTexts()
    {
        CommitName();
        // Closing or opening the panel drops a half-typed prompt; unlike the name, it is not
        // committed.
        EditingText = false;
        Parts.TextsPanel.SetActive(!Parts.TextsPanel.ActiveSelf);
    }

    public void EditText()
    {
        // A second press on the field works like Enter and commits the draft.
        if (EditingText) { CommitText(); return; }
        EditingText = true;
        _textDraft = "";
    }

    private void CommitText()
    {
        if (!EditingText) return;
        EditingText = false;
        var text = _textDraft.Trim();
        // Builds a new list without the null entries a file may hold, so the change reaches the
        // level through SetTutorial and not by altering its list in place.
        var texts = (Editor.File.Tutorial ?? new()).Where(t => t != null).Select(t => t!).ToList();
        // A blank draft just closes the field and makes no edit.
        if (text.Length == 0) return;
        if (texts.Count >= LevelValidator.MaxTutorialTexts) { Notify($"A level shows at most {LevelValidator.MaxTutorialTexts} prompts."); return; }
        texts.Add(text);
        Editor.SetTutorial(texts);
    }

    public void RemoveLastText()
    {
        // An open, non-blank draft is added first if there is room, and is then the last prompt,
        // so it is the one removed.
        CommitText();
        var texts = (Editor.File.Tutorial ?? new()).Where(t => t != null).Select(t => t!).ToList();
        if (texts.Count == 0) return;
        texts.RemoveAt(texts.Count - 1);
        Editor.SetTutorial(texts);
    }

    public void CycleGroundColour()
    {
        // No colour of its own finds the null entry at 0 and steps to 1. A colour outside the list
        // gives -1, so the step lands on 0, the theme's colour; the last entry, 7, wraps to 0 as
        // well.
        var i = Array.IndexOf(GroundColours, Editor.File.Map?.GroundColor);
        Editor.SetGroundColor(GroundColours[(i + 1) % GroundColours.Length]);
    }

    public void EditName()
    {
        if (EditingName) { CommitName(); return; }
        EditingName = true;
        _nameDraft = Editor.File.Name ?? "";
    }

    /// <summary>
    /// Does nothing unless a name is being edited, so any command may call it. A blank or unchanged
    /// name makes no edit.
    /// </summary>
    private void CommitName()
    {
        if (!EditingName) return;
        EditingName = false;
        var name = _nameDraft.Trim();
        if (name.Length > 0 && name != Editor.File.Name) Editor.SetName(name);
    }

    /// <summary>
    /// Changes one panel value by a signed step. A value missing from the file counts as its
    /// default before the step, so missing lives and a step of -1 give 10 - 1 = 9; the clamps then
    /// keep numbers in range.
    /// </summary>
    public void Step(EditorField field, int by)
    {
        var f = Editor.File;
        switch (field)
        {
            case EditorField.Countdown: Editor.SetCountdown(Math.Clamp((f.MasterTimerThreshold ?? 120f) + by, 10f, 3600f)); break;
            case EditorField.Gold: Editor.SetStartGold(Math.Clamp((f.StartGold ?? 400) + by, 0, 100_000)); break;
            case EditorField.Lives: Editor.SetStartLives(Math.Clamp((f.StartLives ?? 10) + by, 1, 100)); break;
            case EditorField.Theme:
                var themes = LevelThemes.Names.ToArray();
                var t = Array.IndexOf(themes, f.Map?.Theme ?? "meadow");
                // The remainder in C# keeps the sign, so the length is added before a second
                // remainder: with three themes, stepping back from 0 gives -1, then 2.
                Editor.SetTheme(themes[((t + by) % themes.Length + themes.Length) % themes.Length]);
                break;
            case EditorField.Width: Editor.SetMapSize(Math.Clamp((f.Map?.Width ?? 20f) + by, 8f, 80f), f.Map?.Depth ?? 14f); break;
            case EditorField.Depth: Editor.SetMapSize(f.Map?.Width ?? 20f, Math.Clamp((f.Map?.Depth ?? 14f) + by, 8f, 80f)); break;
            case EditorField.Spawner:
                var count = f.Spawners?.Count ?? 0;
                // Only the selection moves here; the level is not edited.
                SelectedSpawner = count == 0 ? 0 : ((SelectedSpawner + by) % count + count) % count;
                break;
            default: StepSpawner(field, by); break;
        }
    }

    /// <summary>
    /// Changes one field of the selected spawner through a single UpdateSpawner call. It needs at
    /// least one spawner and otherwise only shows a notice.
    /// </summary>
    private void StepSpawner(EditorField field, int by)
    {
        var f = Editor.File;
        if (f.Spawners is not { Count: > 0 } spawners) { Notify("Add a spawner first."); return; }
        SelectedSpawner = Math.Clamp(SelectedSpawner, 0, spawners.Count - 1);
        var names = EnemyTemplates.Names.ToArray();
        // At least 1 for both counts, because the route step below divides by routes and wraps by
        // routes * gates.
        var routes = Math.Max(1, f.Routes?.Count ?? 0);
        var gates = Math.Max(1, f.SpawnPoints?.Count ?? 0);
        Editor.UpdateSpawner(SelectedSpawner, s =>
        {
            switch (field)
            {
                // A missing or unknown template is found at -1, so one step forward lands on the
                // first name.
                case EditorField.Enemy: s.Template = names[Wrap(Array.IndexOf(names, s.Template) + by, names.Length)]; break;
                case EditorField.Mode: s.Mode = LevelValidator.Modes[Wrap(Array.IndexOf(LevelValidator.Modes, s.Mode) + by, LevelValidator.Modes.Length)]; break;
                case EditorField.Count: s.EnemiesPerWave = Math.Clamp((s.EnemiesPerWave ?? 4) + by, 1, 100); break;
                case EditorField.FirstWave: s.CountDown = Math.Clamp((s.CountDown ?? 20f) + by, 0f, 3600f); break;
                case EditorField.Every: s.UpcomingWaveDelay = Math.Clamp((s.UpcomingWaveDelay ?? 15f) + by, 1f, 3600f); break;
                case EditorField.SpawnerRoute:
                    // One step walks the routes of a gate, then moves to the next gate.
                    var at = Wrap((s.SpawnPoint ?? 0) * routes + (s.Route ?? 0) + by, routes * gates);
                    // With 3 routes and 2 gates, gate 0 route 2 is number 2; one step makes 3,
                    // which is gate 1 route 0. Stepping back from 0 wraps to 5, gate 1 route 2.
                    s.SpawnPoint = at / routes;
                    s.Route = at % routes;
                    break;
            }
        });
    }

    /// <summary>
    /// Brings an index into 0 to n - 1 from either side: -1 of 5 becomes 4 and 5 of 5 becomes 0. An
    /// empty list gives 0 instead of a division by zero.
    /// </summary>
    private static int Wrap(int i, int n) => n == 0 ? 0 : ((i % n) + n) % n;

    public void AddSpawner()
    {
        var f = Editor.File;
        if ((f.SpawnPoints?.Count ?? 0) == 0 || (f.Routes?.Count ?? 0) == 0) { Notify("A spawner needs a gate and a route: place them first."); return; }
        // The new spawner takes the selected route, clamped in case that route is gone, and
        // becomes the selected spawner.
        SelectedSpawner = Editor.AddSpawner(Math.Clamp(SelectedRoute, 0, f.Routes!.Count - 1), 0);
    }

    public void DeleteSpawner()
    {
        if (Editor.File.Spawners is not { Count: > 0 } s) return;
        Editor.DeleteSpawner(Math.Clamp(SelectedSpawner, 0, s.Count - 1));
        // Selects the spawner before the deleted one: after deleting index 2, index 1; after 0,
        // still 0.
        SelectedSpawner = Math.Max(0, SelectedSpawner - 1);
    }

    // ---- Input ----

    private void Keys()
    {
        var input = World.Input;
        // While a draft is open the method returns early, so typed letters do not trigger
        // shortcuts, and the Enter that commits a draft does not also start a test.
        if (EditingText)
        {
            // Typed text is joined on and then cut, so a burst of input in one frame cannot pass
            // the limit. Backspace comes after it and removes the newest character.
            if (input.HasTypedText) _textDraft = (_textDraft + input.TypedText)[..Math.Min(LevelValidator.MaxTextLength, _textDraft.Length + input.TypedText.Length)];
            if (input.GetKeyDown(Key.Backspace) && _textDraft.Length > 0) _textDraft = _textDraft[..^1];
            if (input.GetKeyDown(Key.Enter)) CommitText();
            // Escape throws the prompt draft away, whereas in the name field below it commits like
            // Enter.
            if (input.GetKeyDown(Key.Escape)) EditingText = false;
            return;
        }
        if (EditingName)
        {
            if (input.HasTypedText) _nameDraft = (_nameDraft + input.TypedText)[..Math.Min(LevelValidator.MaxNameLength, _nameDraft.Length + input.TypedText.Length)];
            if (input.GetKeyDown(Key.Backspace) && _nameDraft.Length > 0) _nameDraft = _nameDraft[..^1];
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) CommitName();
            return;
        }
        var ctrl = input.GetKey(Key.Control);
        // Returns even when no combination matches, so a letter held with Control does not also
        // choose a tool.
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z)) Undo();
            if (input.GetKeyDown(Key.Y)) Redo();
            if (input.GetKeyDown(Key.S)) Save();
            return;
        }
        foreach (var (tool, _, key) in EditorScene.Tools)
            if (input.GetKeyDown(key)) Choose(tool);
        // The key chooses the Delete tool; nothing is removed until a click lands on an object.
        if (input.GetKeyDown(Key.Delete)) Choose(EditorTool.Delete);
        if (input.GetKeyDown(Key.N)) ToggleSnap();
        if (input.GetKeyDown(Key.F5) || input.GetKeyDown(Key.Enter)) Test();
        if (input.GetKeyDown(Key.Escape)) LeaveToMenu();
        if (input.GetKeyDown(Key.Tab))
        {
            var routes = Editor.File.Routes?.Count ?? 0;
            SelectedRoute = routes == 0 ? 0 : (SelectedRoute + 1) % routes;
        }
    }

    private void MoveCamera()
    {
        var input = World.Input;
        // Unscaled time keeps the camera's speed independent of the game's time scale.
        var dt = Time.UnscaledDeltaTime;
        var move = Vector2.Zero;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) move.X -= 1;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) move.X += 1;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) move.Y += 1;
        // S pans only without Control, since Control+S saves.
        if (input.GetKey(Key.Down) || (input.GetKey(Key.S) && !input.GetKey(Key.Control))) move.Y -= 1;
        var f = Editor.File;
        var hw = (f.Map?.Width ?? 20f) / 2f;
        var hd = (f.Map?.Depth ?? 14f) / 2f;
        _focus += new Vector3(move.X, 0, move.Y) * 12f * dt;
        // The focus stays within the map, which is centred on the origin: a 20 wide map allows X
        // from -10 to 10.
        _focus = new Vector3(Math.Clamp(_focus.X, -hw, hw), 0, Math.Clamp(_focus.Z, -hd, hd));
        // The wheel is ignored over the panels. Turning it forward lowers the camera, within 5 to
        // 70.
        if (input.WheelDelta != 0 && !World.Ui.IsPointerOverUi) _height = Math.Clamp(_height - input.WheelDelta * 1.5f, 5f, 70f);
        if (input.GetKeyDown(Key.Plus)) _height = MathF.Max(5f, _height - 2f);
        if (input.GetKeyDown(Key.Minus)) _height = MathF.Min(70f, _height + 2f);
        // Looking down steeply from the south, as a level's camera does, so the editor shows what the player will see.
        var cam = Parts.Camera.Transform;
        // The offset grows with the height, so the viewing angle stays the same at every zoom: at
        // height 16 the camera stands 8.8 south of the focus.
        cam.Position = _focus + new Vector3(0, _height, -_height * 0.55f);
        cam.Rotation = MathX.LookRotation(Vector3.Normalize(_focus - cam.Position), Vector3.UnitY);
    }

    /// <summary>The ground point under a screen position, or null off the ground plane.</summary>
    public Vector2? GroundAt(Vector2 screen)
    {
        var (origin, dir) = Parts.Camera.ScreenPointToRay(screen, World.Input.ScreenSize);
        // A ray that is level or points upward does not meet the ground ahead; this also avoids
        // dividing by a value near zero.
        if (dir.Y > -1e-4f) return null;
        // Distance along the ray to height zero: from 16 up with dir.Y at -0.8, t is 20.
        var t = -origin.Y / dir.Y;
        var p = origin + dir * t;
        // Ground points carry the world's Z in the vector's Y, as positions in the level file do.
        return new Vector2(p.X, p.Z);
    }

    private void Pointer()
    {
        var input = World.Input;
        if (input.PointerPressed && !World.Ui.IsPointerOverUi && GroundAt(input.PointerPosition) is { } at)
        {
            CommitName();
            Press(at);
        }
        // Checked after the press, so a press and release in the same frame still pair up. A
        // release off the ground, or within 0.05 of the press, drops the drag without an edit, so
        // a plain click only selects.
        if (input.PointerReleased && _dragging is { } target)
        {
            _dragging = null;
            if (GroundAt(input.PointerPosition) is { } to && Vector2.Distance(to, _dragFrom) > 0.05f) Move(target, to);
        }
    }

    /// <summary>What a click at a ground point does with the chosen tool.</summary>
    public void Press(Vector2 at)
    {
        switch (Tool)
        {
            case EditorTool.Select:
                // Grabbing a waypoint also makes its route the one that the Route tool extends.
                if (Pick(at) is { } t) { _dragging = t; _dragFrom = at; if (t.Kind is EditorTargetKind.Waypoint) SelectedRoute = t.Route; }
                break;
            case EditorTool.TurretPad: Editor.AddPad(at, PadKind.Turret); break;
            case EditorTool.TrapPad: Editor.AddPad(at, PadKind.Trap); break;
            case EditorTool.Route:
                // The first click on a level without routes creates one, so the index below has
                // something to refer to.
                if ((Editor.File.Routes?.Count ?? 0) == 0) SelectedRoute = Editor.AddRoute();
                SelectedRoute = Math.Clamp(SelectedRoute, 0, Editor.File.Routes!.Count - 1);
                // Shift puts the point inside the route, at the index InsertionIndex works out; a
                // plain click adds it to the route.
                if (World.Input.GetKey(Key.Shift)) Editor.InsertWaypoint(SelectedRoute, Editor.InsertionIndex(SelectedRoute, at), at);
                else Editor.AddWaypoint(SelectedRoute, at);
                break;
            case EditorTool.Gate:
                Editor.AddGate(at);
                break;
            case EditorTool.Base: Editor.MoveBase(at); break;
            case EditorTool.Prop: Editor.AddProp(PropKind, at); break;
            case EditorTool.Delete:
                if (Pick(at) is { } d) Delete(d);
                break;
        }
    }

    /// <summary>Starts a new route (its waypoints come with the Route tool's clicks).</summary>
    public void NewRoute()
    {
        SelectedRoute = Editor.AddRoute();
        Tool = EditorTool.Route;
    }

    /// <summary>
    /// Carries out a finished drag. There is no case for a whole route, because Pick returns only
    /// single objects.
    /// </summary>
    private void Move(EditorTarget t, Vector2 to)
    {
        switch (t.Kind)
        {
            case EditorTargetKind.Pad: Editor.MovePad(t.Index, to); break;
            case EditorTargetKind.Waypoint: Editor.MoveWaypoint(t.Route, t.Index, to); break;
            case EditorTargetKind.Gate: Editor.MoveGate(t.Index, to); break;
            case EditorTargetKind.Base: Editor.MoveBase(to); break;
            case EditorTargetKind.Prop: Editor.MoveProp(t.Index, to); break;
        }
    }

    private void Delete(EditorTarget t)
    {
        switch (t.Kind)
        {
            case EditorTargetKind.Pad: Editor.DeletePad(t.Index); break;
            case EditorTargetKind.Waypoint:
                // Deleting a route's last waypoint deletes the route itself, so no empty route is
                // left behind.
                if ((Editor.File.Routes![t.Route]?.Waypoints?.Count ?? 0) <= 1) Editor.DeleteRoute(t.Route);
                else Editor.DeleteWaypoint(t.Route, t.Index);
                break;
            case EditorTargetKind.Gate: Editor.DeleteGate(t.Index); break;
            case EditorTargetKind.Prop: Editor.DeleteProp(t.Index); break;
            case EditorTargetKind.Base: Notify("A level keeps its base: move it with the Base tool."); break;
        }
    }

    /// <summary>The object nearest a ground point within reach: waypoints first, as they sit on the road under the pads' edges.</summary>
    public EditorTarget? Pick(Vector2 at)
    {
        EditorTarget? best = null;
        var bestD = PickReach;
        // The bias is taken off the distance, so a waypoint 0.5 away scores 0.4 and beats a pad at
        // 0.45. It shifts the reach too: waypoints are taken within 0.9, the base, with -0.4, only
        // within 0.4. A tie keeps the earlier candidate.
        void Try(float[]? p, EditorTarget t, float bias = 0f)
        {
            // The file being edited may hold missing or malformed points; those cannot be picked.
            if (p is not { Length: 2 }) return;
            var d = Vector2.Distance(at, new Vector2(p[0], p[1])) - bias;
            if (d < bestD) { bestD = d; best = t; }
        }
        var f = Editor.File;
        for (var r = 0; r < (f.Routes?.Count ?? 0); r++)
        {
            var w = f.Routes![r]?.Waypoints;
            for (var i = 0; i < (w?.Count ?? 0); i++) Try(w![i], new EditorTarget(EditorTargetKind.Waypoint, i, r), 0.1f);
        }
        for (var i = 0; i < (f.Nodes?.Count ?? 0); i++) Try(f.Nodes![i]?.Position, new EditorTarget(EditorTargetKind.Pad, i));
        for (var i = 0; i < (f.SpawnPoints?.Count ?? 0); i++) Try(f.SpawnPoints![i], new EditorTarget(EditorTargetKind.Gate, i));
        var props = Editor.PropsOnMap;
        for (var i = 0; i < props.Count; i++) Try(new[] { props[i].Position.X, props[i].Position.Y }, new EditorTarget(EditorTargetKind.Prop, i));
        Try(f.Base?.Position, new EditorTarget(EditorTargetKind.Base), -0.4f);
        return best;
    }

    // ---- Drawing ----

    private void Redraw()
    {
        _viewRevision = Editor.Revision;
        _viewEditor = Editor;
        if (_view != null) SceneObject.Destroy(_view);
        // Drawn from a draft of the file, not from Checked, so a level with problems still shows.
        var draft = EditorDraft.Of(Editor.File);
        var theme = LevelThemes.For(draft);
        LevelBuilder.ApplyLook(World, theme);
        Parts.Camera.Background = theme.Sky;

        // Everything drawn hangs under this one object, which lets the next Redraw clear the old
        // view with a single Destroy.
        var view = new SceneObject("Editor_View");
        MapBuilder.Build(draft, theme).Transform.SetParent(view.Transform);
        for (var i = 0; i < draft.Nodes.Count; i++)
        {
            var pad = Pivot(view, $"Pad_{i}", LevelDefinition.Ground(draft.Nodes[i]));
            NodeModel.Build(pad, draft.KindOf(i));
        }
        var fortress = Pivot(view, "Base", LevelDefinition.Ground(draft.BasePosition));
        BaseModel.Build(fortress, draft.BaseRadius);
        for (var r = 0; r < draft.Routes.Count; r++)
        {
            var colour = r == SelectedRoute ? Palette.Gold : Palette.Silver;
            for (var i = 0; i < draft.Routes[r].Count; i++)
                Mesh(view, $"Waypoint_{r}_{i}", MeshShape.Sphere, colour, LevelDefinition.Ground(draft.Routes[r][i], 0.25f), S(0.3f), emission: 0.6f);
        }
        // Above the tallest model (the base's towers), so a marker is never hidden inside what it marks.
        foreach (var problem in Editor.Problems)
        {
            if (PositionOf(problem.Target) is { } p)
                Mesh(view, "Problem_Marker", MeshShape.Sphere, Palette.Life, LevelDefinition.Ground(p, 2.6f), S(0.4f), emission: 1f);
        }
        World.Add(view);
        _view = view;
    }

    /// <summary>
    /// Finds where a problem's marker goes, or null for no marker. A route is marked at its first
    /// waypoint. Indexes are tested against the lists because a problem can name something that is
    /// missing or incomplete.
    /// </summary>
    private Vector2? PositionOf(EditorTarget t)
    {
        var f = Editor.File;
        // A problem about a whole list ("nodes: no trap pads") names no one object.
        if (t.Index < 0 && t.Kind is not (EditorTargetKind.Base or EditorTargetKind.Route)) return null;
        if (t.Kind == EditorTargetKind.Route && t.Index < 0) return null;
        if (t.Kind == EditorTargetKind.Waypoint && t.Route < 0) return null;
        float[]? p = t.Kind switch
        {
            EditorTargetKind.Pad when t.Index < (f.Nodes?.Count ?? 0) => f.Nodes![t.Index]?.Position,
            EditorTargetKind.Gate when t.Index < (f.SpawnPoints?.Count ?? 0) => f.SpawnPoints![t.Index],
            EditorTargetKind.Prop when t.Index < (f.Props?.Count ?? 0) => f.Props![t.Index]?.Position,
            EditorTargetKind.Base => f.Base?.Position,
            EditorTargetKind.Waypoint when t.Route < (f.Routes?.Count ?? 0) && t.Index < (f.Routes![t.Route]?.Waypoints?.Count ?? 0) => f.Routes[t.Route]!.Waypoints![t.Index],
            EditorTargetKind.Route when t.Index < (f.Routes?.Count ?? 0) && f.Routes![t.Index]?.Waypoints is { Count: > 0 } w => w[0],
            _ => null,
        };
        // Non-finite or incomplete positions can be the very problem reported, so they get no
        // marker.
        return p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) ? new Vector2(p[0], p[1]) : null;
    }

    /// <summary>
    /// Copies the editor's state into the panels in every frame, so commands only change state and
    /// need not update any control.
    /// </summary>
    private void Refresh()
    {
        var f = Editor.File;
        var inv = CultureInfo.InvariantCulture;
        foreach (var (tool, button) in Parts.ToolButtons)
            if (button.SceneObject.GetComponent<Image>() is { } img) img.Color = tool == Tool ? Palette.Button : Palette.ButtonAlt;
        SetCaption(Parts.PropKindButton, "Prop: " + PropKind);
        SetCaption(Parts.SnapButton, Editor.Snap ? "Snap: On" : "Snap: Off");
        Parts.UndoButton.Interactable = Editor.CanUndo;
        Parts.RedoButton.Interactable = Editor.CanRedo;
        Parts.TestButton.Interactable = Editor.Checked != null;
        var where = Session.SavedPath is { } sp ? $"{PlayerLevels.FolderName}/{Path.GetFileName(sp)}" : "not saved yet";
        Parts.Title.Text = Session.HasUnsavedEdits ? $"{where} - unsaved edits" : where;
        SetCaption(Parts.NameField, EditingName ? _nameDraft + "_" : "Name: " + (f.Name ?? ""));
        SetCaption(Parts.ColourButton, f.Map?.GroundColor is { } gc ? "Colour: " + gc : "Colour: theme");
        if (Parts.TextsPanel.ActiveSelf)
        {
            var texts = f.Tutorial ?? new();
            var list = texts.Count == 0 ? "No prompts: the level starts without a tutorial." : string.Join("\n", texts.Select((t, i) => $"{i + 1}. {t}"));
            // Set only when it differs, as SetCaption does, so an unchanged text is not assigned
            // again in each frame.
            if (Parts.TextsList.Text != list) Parts.TextsList.Text = list;
            SetCaption(Parts.TextField, EditingText ? _textDraft + "_" : "Click here and type a prompt, then Enter");
        }

        Parts.Countdown.Text = (f.MasterTimerThreshold ?? 0).ToString("0", inv) + " s";
        Parts.Gold.Text = (f.StartGold ?? 0).ToString(inv);
        Parts.Lives.Text = (f.StartLives ?? 0).ToString(inv);
        Parts.Theme.Text = f.Map?.Theme ?? "meadow";
        Parts.Width.Text = (f.Map?.Width ?? 0).ToString("0.#", inv);
        Parts.Depth.Text = (f.Map?.Depth ?? 0).ToString("0.#", inv);

        var spawners = f.Spawners ?? new();
        // Undo or a new level may have shortened the list since the last frame; an empty list
        // gives 0, and the null spawner below then shows dashes.
        SelectedSpawner = Math.Clamp(SelectedSpawner, 0, Math.Max(0, spawners.Count - 1));
        var s = spawners.Count > 0 ? spawners[SelectedSpawner] : null;
        Parts.Spawner.Text = spawners.Count == 0 ? "none" : $"{SelectedSpawner + 1} of {spawners.Count}";
        // The player's name for the enemy, as the wave preview and the controls list give it.
        Parts.Enemy.Text = s?.Template is { } template ? EnemyIcons.NameOf(template) : "-";
        Parts.Mode.Text = s?.Mode ?? "-";
        Parts.Count.Text = s?.EnemiesPerWave?.ToString(inv) ?? "-";
        Parts.FirstWave.Text = s?.CountDown is { } cd ? cd.ToString("0", inv) + " s" : "-";
        Parts.Every.Text = s?.UpcomingWaveDelay is { } ud ? ud.ToString("0", inv) + " s" : "-";
        // Stored indexes start at 0 and shown numbers at 1: route 0 of gate 1 reads "R1, G2".
        Parts.SpawnerRoute.Text = s == null ? "-" : $"R{(s.Route ?? 0) + 1}, G{(s.SpawnPoint ?? 0) + 1}";

        var problems = Editor.Problems;
        Parts.ProblemsTitle.Text = problems.Count == 0
            ? "Ready: the game can load and play this level. Press Test to try it."
            : problems.Count == 1 ? "1 problem (marked red on the map):" : $"{problems.Count} problems (marked red on the map):";
        Parts.ProblemsTitle.Color = problems.Count == 0 ? Palette.Good : Palette.Warning;
        // Lists the first four problems and counts the rest: six problems give four lines and "...
        // and 2 more".
        Parts.Problems.Text = string.Join("\n", problems.Take(4).Select(p => p.ToString())) + (problems.Count > 4 ? $"\n... and {problems.Count - 4} more" : "");

        if (_noticeTime > 0f)
        {
            _noticeTime -= Time.UnscaledDeltaTime;
            if (_noticeTime <= 0f) Parts.Notice.Text = "";
        }
    }

    private static void SetCaption(Button b, string text)
    {
        if (UiKit.CaptionOf(b) is { } l && l.Text != text) l.Text = text;
    }

    /// <summary>
    /// Shows a message for four seconds; a newer one replaces it and starts the time again.
    /// </summary>
    public void Notify(string text)
    {
        Parts.Notice.Text = text;
        _noticeTime = 4f;
    }
}
