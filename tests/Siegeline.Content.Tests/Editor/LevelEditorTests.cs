/*
 * Exercises the level editor without its scene: edits are called directly on a LevelEditor, and
 * the results are read from its open file, its list of problems and the JSON it writes. Shipped
 * levels serve as starting points, and saving goes into a temporary folder of the test's own, so
 * the shipped files stay as they are. Exact JSON text is the measure of sameness for undo, redo
 * and saving. One test also builds a saved level in a running game, to show that what passes the
 * check can be played.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Editor;
using Siegeline.Content.Levels;
using Siegeline.TestSupport;

namespace Siegeline.Content.Tests.Editor;

/// <summary>The level editor's edits, undo, check and files, on the shipped levels and on a level made from nothing.</summary>
public class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test instance its own folder, so tests that list or
    /// count saved levels do not see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-editor-" + Guid.NewGuid().ToString("N"));

    public LevelEditorTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clearing up is best effort: a folder that cannot be deleted because of an IOException
        // must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Levels are numbered from 1, so number 1 reads entry 0 of the list. Only the file name of the
    /// entry is used, joined to the default level directory.
    /// </summary>
    private static string ShippedPath(int number) => Path.Combine(LevelScene.DefaultDirectory, Path.GetFileName(LevelScene.Levels[number - 1].File));

    private static LevelEditor OpenShipped(int number) => PlayerLevels.Open(ShippedPath(number)).Editor ?? throw new InvalidOperationException("did not open");

    /// <summary>
    /// Each name becomes a test case of its own and must match a case in Apply exactly; a name
    /// without one ends in its ArgumentException.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "add pad", "move pad", "delete pad", "pad kind", "add route", "add waypoint", "insert waypoint", "move waypoint",
        "delete waypoint", "delete route", "add gate", "move gate", "delete gate", "move base", "add spawner", "spawner mode",
        "delete spawner", "add prop", "move prop", "delete prop", "theme", "ground colour", "name", "countdown", "gold",
        "lives", "tutorial", "map size",
    };

    /// <summary>
    /// Carries out the named edit and checks its direct effect on the file. Undo and redo are left
    /// to the calling test, which compares the whole document.
    /// </summary>
    private static void Apply(LevelEditor e, string edit)
    {
        // Taken before the edit and read after it, so the checks below hold only if an edit
        // changes the open file in place.
        var f = e.File;
        switch (edit)
        {
            case "add pad": e.AddPad(new Vector2(1, 1), PadKind.Turret); Assert.Equal(new[] { 1f, 1f }, f.Nodes![^1]!.Position); break;
            // Positions snap to the nearest half unit: 2.3 becomes 2.5 and -1.2 becomes -1.
            case "move pad": e.MovePad(0, new Vector2(2.3f, -1.2f)); Assert.Equal(new[] { 2.5f, -1f }, f.Nodes![0]!.Position); break;
            case "delete pad": var pads = f.Nodes!.Count; e.DeletePad(0); Assert.Equal(pads - 1, f.Nodes.Count); break;
            case "pad kind": e.SetPadKind(0, PadKind.Trap); Assert.Equal("trap", f.Nodes![0]!.Kind); break;
            case "add route": var r = e.AddRoute(); Assert.Empty(f.Routes![r]!.Waypoints!); break;
            case "add waypoint": e.AddWaypoint(0, new Vector2(3, 3)); Assert.Equal(new[] { 3f, 3f }, f.Routes![0]!.Waypoints![^1]); break;
            case "insert waypoint": e.InsertWaypoint(0, 1, new Vector2(0, 0)); Assert.Equal(new[] { 0f, 0f }, f.Routes![0]!.Waypoints![1]); break;
            case "move waypoint": e.MoveWaypoint(0, 0, new Vector2(-4, 2)); Assert.Equal(new[] { -4f, 2f }, f.Routes![0]!.Waypoints![0]); break;
            case "delete waypoint": var n = f.Routes![0]!.Waypoints!.Count; e.DeleteWaypoint(0, 1); Assert.Equal(n - 1, f.Routes[0]!.Waypoints!.Count); break;
            // Deleting a route moves the later ones down by one. With two routes, a spawner still
            // pointing at index 1 would point past the end, so each spawner's index must be in
            // range afterwards. Deleting a gate below has the same rule for spawn points.
            case "delete route": e.DeleteRoute(0); Assert.All(f.Spawners!, s => Assert.True(s!.Route >= 0 && s.Route < f.Routes!.Count)); break;
            case "add gate": var g = e.AddGate(new Vector2(-5, 0)); Assert.Equal(new[] { -5f, 0f }, f.SpawnPoints![g]); break;
            case "move gate": e.MoveGate(0, new Vector2(-6, 1)); Assert.Equal(new[] { -6f, 1f }, f.SpawnPoints![0]); break;
            case "delete gate": e.DeleteGate(0); Assert.All(f.Spawners!, s => Assert.True(s!.SpawnPoint >= 0 && s.SpawnPoint < f.SpawnPoints!.Count)); break;
            case "move base": e.MoveBase(new Vector2(4, 4)); Assert.Equal(new[] { 4f, 4f }, f.Base!.Position); break;
            case "add spawner": var s = e.AddSpawner(0, 0, EnemyTemplates.Runner); Assert.Equal("Runner", f.Spawners![s]!.Template); break;
            case "spawner mode": e.UpdateSpawner(0, sp => sp.Mode = "Incrementer"); Assert.Equal("Incrementer", f.Spawners![0]!.Mode); break;
            case "delete spawner": var c = f.Spawners!.Count; e.DeleteSpawner(0); Assert.Equal(c - 1, f.Spawners.Count); break;
            case "add prop": e.AddProp(PropKinds.Cone, new Vector2(0, 5)); Assert.Equal("cone", f.Props![^1]!.Kind); break;
            // A prop is added first so that the list exists and has an entry. Index 0 need not be
            // that prop, since props the map had scattered are kept ahead of it.
            case "move prop": e.AddProp(PropKinds.Tree, new Vector2(0, 5)); e.MoveProp(0, new Vector2(1, 5)); Assert.Equal(new[] { 1f, 5f }, f.Props![0]!.Position); break;
            case "delete prop": e.AddProp(PropKinds.Rock, new Vector2(0, 5)); var props = f.Props!.Count; e.DeleteProp(0); Assert.Equal(props - 1, f.Props.Count); break;
            case "theme": e.SetTheme("snow"); Assert.Equal("snow", f.Map!.Theme); break;
            case "ground colour": e.SetGroundColor("#336699"); Assert.Equal("#336699", f.Map!.GroundColor); break;
            case "name": e.SetName("Edited"); Assert.Equal("Edited", f.Name); break;
            case "countdown": e.SetCountdown(99f); Assert.Equal(99f, f.MasterTimerThreshold); break;
            case "gold": e.SetStartGold(123); Assert.Equal(123, f.StartGold); break;
            case "lives": e.SetStartLives(3); Assert.Equal(3, f.StartLives); break;
            case "tutorial": e.SetTutorial(new[] { "Build here." }); Assert.Equal("Build here.", f.Tutorial![0]); break;
            // A map 30 wide lets the camera go to 14, one unit less than half the width.
            case "map size": e.SetMapSize(30, 20); Assert.Equal(14f, f.Camera!.XMax); break;
            default: throw new ArgumentException(edit);
        }
    }

    /// <summary>
    /// Compares the level's JSON before an edit, after it, after undoing and after redoing.
    /// NotEqual comes first because an edit that changed nothing would pass the other comparisons
    /// without proving anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_changes_the_level_and_undo_and_redo_put_it_back_exactly(string edit)
    {
        var e = OpenShipped(2);
        var before = e.Document.ToJson();
        Apply(e, edit);
        var after = e.Document.ToJson();
        Assert.NotEqual(before, after);
        Assert.True(e.CanUndo);

        while (e.CanUndo) e.Undo();
        // All steps are undone, not just one, because the cases that add a prop before moving or
        // deleting it make two edits.
        Assert.Equal(before, e.Document.ToJson());
        while (e.CanRedo) e.Redo();
        Assert.Equal(after, e.Document.ToJson());
    }

    /// <summary>
    /// Builds the smallest useful level by direct calls, saves and lists it, then runs it in the
    /// game to show that an empty problem list means a playable level.
    /// </summary>
    [Fact]
    public void A_level_made_from_nothing_passes_the_check_and_plays_in_the_game()
    {
        var e = new LevelEditor(LevelDocument.New(20, 14, "autumn"));
        Assert.Contains(e.Problems, p => p.Field == "routes");
        e.SetName("Made Here");
        var gate = e.AddGate(new Vector2(-9, 0));
        var route = e.AddRoute();
        // The route starts on the gate and ends at (8, 4), where the base is moved afterwards.
        e.AddWaypoint(route, new Vector2(-9, 0));
        e.AddWaypoint(route, new Vector2(-2, 0));
        e.AddWaypoint(route, new Vector2(-2, 4));
        e.AddWaypoint(route, new Vector2(8, 4));
        e.MoveBase(new Vector2(8, 4));
        e.AddSpawner(route, gate);
        e.AddPad(new Vector2(-4, 1.5f), PadKind.Turret);
        e.AddPad(new Vector2(-2, 2), PadKind.Trap);
        e.AddProp(PropKinds.Stump, new Vector2(5, -4));
        Assert.Empty(e.Problems);
        Assert.NotNull(e.Checked);

        var path = PlayerLevels.Save(_dir, e.Document);
        Assert.Equal(Path.Combine(_dir, "levels", "made-here.json"), path);
        var listed = Assert.Single(PlayerLevels.List(_dir));
        Assert.False(listed.IsDamaged);
        Assert.Equal("Made Here", listed.Name);

        using var game = new ShippedGame();
        var parts = LevelBuilder.Build(game.World, listed.Level!);
        // Runs 2400 steps, enough for walkers to cover the route. Nothing is built on the pads, so
        // nothing stops them, and the lives lost at the base prove that they arrived.
        game.Step(60 * 40);
        Assert.Empty(game.Errors);
        Assert.True(PlayerStats.Lives < 10, "the walkers reach the base along the drawn route");
        Assert.Single(parts.Routes);
        Assert.Equal(PadKind.Trap, parts.Nodes[1].padKind);
    }

    /// <summary>
    /// A file without a prop list leaves the props to the map, which scatters them. Adding one prop
    /// writes the scattered ones into the file first, or they would vanish as soon as a list
    /// existed.
    /// </summary>
    [Fact]
    public void The_first_prop_edit_keeps_the_props_the_map_scattered_and_undo_gives_the_scatter_back()
    {
        var e = OpenShipped(3);
        Assert.Null(e.File.Props);
        var scattered = e.PropsOnMap;
        Assert.NotEmpty(scattered);
        e.AddProp(PropKinds.Cone, new Vector2(0, 6));
        Assert.Equal(scattered.Count + 1, e.File.Props!.Count);
        // The scattered props must come first and in their old order, with the new one at the end.
        Assert.Equal(scattered.Select(p => p.Kind), e.File.Props.Take(scattered.Count).Select(p => p!.Kind));
        Assert.Empty(e.Problems);
        e.Undo();
        // Undo must bring back null and not an empty list, because null is what leaves the
        // scattering to the map.
        Assert.Null(e.File.Props);
    }

    /// <summary>
    /// Breaks a clean level twice, once with a pad on the road and once with a waypoint far off the
    /// map, and asks for the problems of exactly the object that was changed.
    /// </summary>
    [Fact]
    public void The_check_points_each_problem_at_the_object_it_names()
    {
        var e = OpenShipped(1);
        Assert.Empty(e.Problems);
        var road = e.File.Routes![0]!.Waypoints![1]!;
        // The pad is put on the position of the route's second waypoint, so it is sure to stand on
        // the road.
        var pad = e.AddPad(new Vector2(road[0], road[1]), PadKind.Turret);
        var onPad = Assert.Single(e.ProblemsOf(new EditorTarget(EditorTargetKind.Pad, pad)));
        Assert.Contains("stands on routes[0]", onPad.Message);

        e.MoveWaypoint(0, 0, new Vector2(500, 0));
        Assert.NotEmpty(e.ProblemsOf(new EditorTarget(EditorTargetKind.Waypoint, 0, 0)));
        // One undo for the waypoint and one for the pad; the check must follow the undo steps and
        // find the level clean again.
        e.Undo();
        e.Undo();
        Assert.Empty(e.Problems);
    }

    /// <summary>
    /// Opens each shipped level, saves it into the test's folder, and checks that the shipped file
    /// keeps its text and that the copy loses nothing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_shipped_level_opens_as_a_copy_and_saves_unchanged(int number)
    {
        var shipped = File.ReadAllText(ShippedPath(number));
        var e = OpenShipped(number);
        Assert.Empty(e.Problems);
        var path = PlayerLevels.Save(_dir, e.Document);
        Assert.StartsWith(Path.Combine(_dir, "levels"), path);
        Assert.Equal(shipped, File.ReadAllText(ShippedPath(number)));

        // What was saved is the same level: the same file once read, and the same bytes after one more save.
        var saved = File.ReadAllText(path);
        // The saved text is compared with the shipped level parsed and written again, not with its
        // raw text, so differences in layout do not count.
        Assert.Equal(LevelDocument.Parse(shipped).Document!.ToJson(), saved);
        var again = PlayerLevels.Open(path).Editor!;
        // The pattern keeps the path of the second save, and the text is read back only if it
        // equals the first path, so saving again must overwrite the file and not make a second
        // one.
        Assert.Equal(saved, PlayerLevels.Save(_dir, again.Document) is var p2 && p2 == path ? File.ReadAllText(path) : "");
        Assert.Equal(saved, File.ReadAllText(path));
        Assert.Equal(e.Checked!.Nodes, PlayerLevels.Load(path).Level!.Nodes);
    }

    /// <summary>
    /// Puts one good level among three bad ones: JSON cut short, a file over the size limit, and a
    /// property the format does not know. A bad file must neither hide the others nor be changed.
    /// </summary>
    [Fact]
    public void Damaged_and_oversized_player_levels_are_listed_with_their_error_and_nothing_is_rewritten()
    {
        var folder = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{ \"name\": ");
        File.WriteAllText(Path.Combine(folder, "huge.json"), "{\"name\":\"" + new string('x', 1_100_000) + "\"}");
        File.WriteAllText(Path.Combine(folder, "wrong.json"), "{ \"name\": \"Wrong\", \"script\": \"rm -rf /\" }");
        var good = new LevelEditor(LevelDocument.Parse(File.ReadAllText(ShippedPath(1))).Document!);
        PlayerLevels.Save(_dir, good.Document, "good.json");

        var list = PlayerLevels.List(_dir);
        // The list comes sorted by file name, and the indices used below depend on that: 1 is the
        // good level, 2 the oversized one and 3 the one with the unknown property.
        Assert.Equal(new[] { "broken.json", "good.json", "huge.json", "wrong.json" }, list.Select(l => l.FileName));
        Assert.False(list[1].IsDamaged);
        Assert.All(new[] { list[0], list[2], list[3] }, l => { Assert.True(l.IsDamaged); Assert.False(string.IsNullOrEmpty(l.Error)); });
        Assert.Contains("too large", list[2].Error);
        Assert.Contains("script", list[3].Error);
        Assert.Equal("{ \"name\": ", File.ReadAllText(Path.Combine(folder, "broken.json")));
        Assert.Null(PlayerLevels.Open(Path.Combine(folder, "huge.json")).Editor);
        Assert.NotNull(PlayerLevels.Open(Path.Combine(folder, "broken.json")).Error);
    }

    /// <summary>
    /// Letters a to z and digits are kept in lower case, each run of other characters becomes one
    /// hyphen, and hyphens at the ends go. So "../../etc/passwd" gives etc-passwd, with no way out
    /// of the folder, and a name with nothing left becomes level. An ending "-plan" is dropped,
    /// while "Plan" alone stays.
    /// </summary>
    [Theory]
    [InlineData("My Level!", "my-level.json")]
    [InlineData("../../etc/passwd", "etc-passwd.json")]
    [InlineData("", "level.json")]
    [InlineData("...", "level.json")]
    [InlineData("Plan", "plan.json")]
    [InlineData("x-plan", "x.json")]
    [InlineData("Ünïcode Road", "n-code-road.json")]
    public void A_saved_level_gets_a_plain_file_name_inside_the_folder(string name, string file)
        => Assert.Equal(file, PlayerLevels.FileNameFor(name));
}
