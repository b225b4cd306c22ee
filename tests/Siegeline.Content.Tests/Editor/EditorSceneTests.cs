/*
 * Drives the level editor through its real scene in a running game: taps on screen points, typed
 * keys and button presses go in, and the outcome is read from the open level, the labels on screen
 * and the files in the game's data directory. Each test has its own game, because xUnit builds a
 * new instance of the class per test and disposes it afterwards. The editor scene must be active
 * before the controller, its parts, Tool or Click can be used. A press that leads to another scene
 * is followed by StepUntil, since the change shows only once the game has stepped on.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Editor;
using Siegeline.Content.Levels;
using Siegeline.Engine;
using Siegeline.TestSupport;

namespace Siegeline.Content.Tests.Editor;

/// <summary>The editor in its scene, pressed by screen position as a player uses it with the mouse and keyboard.</summary>
public class EditorSceneTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private World World => _game.World;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use, so no reference is kept across a scene change. Throws instead of
    /// returning null, which makes a step taken outside the editor fail with a clear message.
    /// </summary>
    private EditorController Controller => World.FindFirst<EditorController>() ?? throw new InvalidOperationException("the editor is not open");
    private EditorParts Parts => Controller.Parts;

    /// <summary>
    /// Takes the player's way in: loads the main menu, lets it run 30 steps, presses its editor
    /// button and steps until the editor's scene is the active one. The last 5 steps let the new
    /// scene run before a test touches it.
    /// </summary>
    private void OpenEditorFromTheMenu()
    {
        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        _game.Step(30);
        _game.Press(World.FindByName("Editor_Button")!.GetComponent<Button>()!);
        Assert.True(_game.StepUntil(() => World.ActiveSceneIndex == EditorSession.EditorIndex(World), 2f), "the editor opens from the main menu");
        _game.Step(5);
    }

    /// <summary>
    /// Taps the screen point that shows the given ground position. The camera turns the position
    /// into a pixel, and the hit test must find no control there, since a covering control would
    /// stand between the tap and the ground. GroundAt then turns the pixel back, and the result
    /// must lie within 0.05 of the start; as this runs after the tap, it also notices a tap that
    /// shifted the view.
    /// </summary>
    private void Click(Vector2 ground)
    {
        var s = Parts.Camera.WorldToScreen(LevelDefinition.Ground(ground), World.Input.ScreenSize);
        var at = new Vector2(s.X, s.Y);
        Assert.Null(World.Ui.HitTest(at));
        _game.Tap(at);
        var back = Controller.GroundAt(at)!.Value;
        Assert.True(Vector2.Distance(back, ground) < 0.05f, $"the click at {at} lands at {back}, not {ground}");
    }

    /// <summary>
    /// Picks a tool by its button. The tool stays picked over several clicks, so a route's points
    /// or two pads in a row need a single call.
    /// </summary>
    private void Tool(EditorTool tool) => _game.Press(Parts.ToolButtons[tool]);

    /// <summary>
    /// Taps a key for one step. Control is held from before the step until after it, so the step
    /// that handles the key sees both together. Engine.Key is written out because this method hides
    /// the bare name Key in expressions.
    /// </summary>
    private void Key(Key key, bool ctrl = false)
    {
        if (ctrl) World.Input.PressKey(Engine.Key.Control);
        World.Input.TapKey(key);
        _game.Step();
        if (ctrl) World.Input.ReleaseKey(Engine.Key.Control);
    }

    /// <summary>
    /// Runs one level through its whole life: drawn, named, given a tutorial and a colour, undone
    /// and redone, tested, saved, and started from the level selection. The stages build on each
    /// other, so an edit added in the middle also changes the counts of undo steps and pads
    /// expected later.
    /// </summary>
    [Fact]
    public void A_player_makes_a_level_from_nothing_tests_it_saves_it_and_plays_it_from_the_level_selection()
    {
        OpenEditorFromTheMenu();
        var editor = EditorSession.Of(World).Editor;
        // An empty level fails the check, so the empty problem list further down shows that the
        // edits made the level playable and not that the check was silent.
        Assert.NotEmpty(editor.Problems);

        // The gate goes on the route's first waypoint, (-6, 2), and the base on its last, (6, -2),
        // so the route joins the two.
        Tool(EditorTool.Gate);
        Click(new Vector2(-6, 2));
        Tool(EditorTool.Route);
        Click(new Vector2(-6, 2));
        Click(new Vector2(0, 2));
        Click(new Vector2(6, -2));
        // Shift puts a waypoint into the nearest leg instead of at the end.
        World.Input.PressKey(Engine.Key.Shift);
        // The route so far is (-6, 2), (0, 2), (6, -2). The new point lies 4 from the first leg
        // and about 3.3 from the second, so it goes into the second leg and becomes waypoint 2,
        // with the old end moving to 3.
        Click(new Vector2(0, -2));
        World.Input.ReleaseKey(Engine.Key.Shift);
        Assert.Equal(new[] { 0f, -2f }, editor.File.Routes![0]!.Waypoints![2]);
        Tool(EditorTool.Base);
        Click(new Vector2(6, -2));
        Tool(EditorTool.TurretPad);
        Click(new Vector2(-2, 3.5f));
        Click(new Vector2(2, 0));
        // T switches from the turret pad tool to the trap pad tool, so the next click makes the
        // level's third pad.
        Key(Engine.Key.T);
        Assert.Equal(EditorTool.TrapPad, Controller.Tool);
        Click(new Vector2(0, 1));
        Tool(EditorTool.Prop);
        Click(new Vector2(-4, -3));
        _game.Press(World.FindByName("Add_Spawner")!.GetComponent<Button>()!);
        _game.Press(World.FindByName("Count_Plus")!.GetComponent<Button>()!);
        Assert.Equal(5, editor.File.Spawners![0]!.EnemiesPerWave);
        // The enemy row names each kind as the game does elsewhere, while the file keeps the template.
        var shown = new List<(string Template, string Row)>();
        // Reads the template and the row before each press, so the kind the spawner started with
        // is counted too. As many presses as there are names must show each kind once, and both
        // sides are sorted because the cycle may start anywhere in the list.
        foreach (var _ in EnemyTemplates.Names)
        {
            shown.Add((editor.File.Spawners![0]!.Template!, Parts.Enemy.Text));
            _game.Press(World.FindByName("Enemy_Plus")!.GetComponent<Button>()!);
        }
        Assert.Equal(EnemyTemplates.Names.Order(), shown.Select(s => s.Template).Order());
        Assert.All(shown, s => Assert.Equal(EnemyIcons.NameOf(s.Template), s.Row));
        Assert.Contains(shown, s => s.Row == "Shield Carrier");

        // The name is typed into its field.
        _game.Press(Parts.NameField);
        // Backspace takes the last letter off the "New level" already in the field, and the typed
        // text follows what is left. The start and the end checked below show that the field edits
        // the old name and does not replace it.
        World.Input.TapKey(Engine.Key.Backspace);
        _game.Step();
        World.Input.TypeText("Blue Ford");
        _game.Step();
        Key(Engine.Key.Enter);
        Assert.StartsWith("New leve", editor.File.Name);
        Assert.EndsWith("Blue Ford", editor.File.Name);
        Assert.Empty(editor.Problems);
        Assert.Contains("Ready", Parts.ProblemsTitle.Text);

        // A tutorial prompt typed into the texts panel, and a ground colour of its own.
        _game.Press(Parts.TextsButton);
        _game.Press(Parts.TextField);
        World.Input.TypeText("Build a cannon by the bend.");
        _game.Step();
        Key(Engine.Key.Enter);
        Assert.Equal(new[] { "Build a cannon by the bend." }, editor.File.Tutorial!);
        Assert.Contains("1. Build a cannon by the bend.", Parts.TextsList.Text);
        _game.Press(World.FindByName("Text_Close")!.GetComponent<Button>()!);
        _game.Press(Parts.ColourButton);
        // The level had no colour of its own, and the first press picks entry 1 of the list, not
        // entry 0.
        Assert.Equal(EditorController.GroundColours[1], editor.File.Map!.GroundColor);
        Assert.Empty(editor.Problems);

        // Ctrl+Z takes the last edit back and Ctrl+Y puts it again.
        var name = editor.File.Name;
        // The last three edits are the name, the tutorial and the colour, so the undo steps take
        // them back as colour, tutorial, name. The whole typed name has to count as one edit, or
        // the third undo would stop at a half-typed name.
        Key(Engine.Key.Z, ctrl: true);
        Assert.Null(editor.File.Map!.GroundColor);
        Key(Engine.Key.Z, ctrl: true);
        // Accepts either a missing tutorial or an empty list, since both mean that the level shows
        // no prompt.
        Assert.Null(editor.File.Tutorial is { Count: > 0 } ? "still there" : null);
        Key(Engine.Key.Z, ctrl: true);
        Assert.Equal("New level", editor.File.Name);
        // Three redos match the three undos and bring back name, tutorial and colour in the order
        // they were made.
        for (var i = 0; i < 3; i++) Key(Engine.Key.Y, ctrl: true);
        Assert.Equal(name, editor.File.Name);
        Assert.Equal(EditorController.GroundColours[1], editor.File.Map!.GroundColor);

        // Test: the level plays in a level scene and Main Menu leads back to the editor with the edits kept.
        _game.Press(Parts.TestButton);
        Assert.True(_game.StepUntil(() => LevelBuilder.PartsOf(World) != null, 2f), "the test opens a level scene");
        var level = LevelBuilder.PartsOf(World)!;
        // Two turret pads and one trap pad were placed, and the built level must have a node for
        // each.
        Assert.Equal(3, level.Nodes.Length);
        _game.Step(120);
        _game.Press(level.Screens.PauseButton);
        _game.Press(level.Screens.PauseMenuMainMenuButton);
        Assert.True(_game.StepUntil(() => World.ActiveSceneIndex == EditorSession.EditorIndex(World), 5f), "the test returns to the editor");
        _game.Step(2);
        // The session holds the editor while the level scene runs, so the same object comes back,
        // and its undo history with it.
        Assert.Same(editor, EditorSession.Of(World).Editor);
        Assert.True(editor.CanUndo);

        _game.Press(Parts.SaveButton);
        // The expected path is built from the name as typed, kept in a variable before the undo
        // steps, so the save must use the redone name.
        var file = Path.Combine(_game.DataDirectory, "levels", PlayerLevels.FileNameFor(name));
        Assert.True(File.Exists(file));
        Assert.Contains("Saved as levels/", Parts.Notice.Text);
        Assert.DoesNotContain("unsaved", Parts.Title.Text);

        // The level selection lists it on its own page, open, and plays it.
        Key(Engine.Key.Escape);
        Assert.True(_game.StepUntil(() => World.ActiveSceneIndex == BuildSettings.MainMenuIndex, 2f));
        _game.Step(30);
        _game.Press(World.FindByName("Play_Button")!.GetComponent<Button>()!);
        _game.Step(10);
        _game.Press(World.FindByName("Player_Levels_Button")!.GetComponent<Button>()!);
        // Row 0 is the level just saved, which requires that the data directory holds no other
        // player level.
        var play = World.FindByName("Level_0_Play")!.GetComponent<Button>()!;
        Assert.Equal(name, UiKit.CaptionOf(play)!.Text);
        Assert.Equal("No trophy yet", World.FindByName("Level_0_Trophy")!.GetComponent<Label>()!.Text);
        _game.Press(play);
        Assert.True(_game.StepUntil(() => LevelBuilder.PartsOf(World) != null, 2f));
        Assert.Equal(name, LevelBuilder.PartsOf(World)!.Hud.Title.Text);
        // Every drawing of the level as it was being made went through, whatever the check said of it.
        Assert.Empty(_game.Errors);
        // The condition folds two checks into one: negative gold yields 0, which differs from 3,
        // so the assertion needs both gold of at least 0 and the three pads.
        Assert.Equal(3, PlayerStats.Gold >= 0 ? LevelBuilder.PartsOf(World)!.Nodes.Length : 0);
    }

    /// <summary>
    /// Plays a copy of a shipped level as a player's level, wins it, and compares gold, progress
    /// and trophies with their earlier values. A copy is the hardest case, because its name and
    /// content match a shipped level and only the way it was started tells them apart.
    /// </summary>
    [Fact]
    public void A_won_level_of_the_players_own_banks_no_gold_unlocks_nothing_and_keeps_its_trophy_under_its_file()
    {
        var shipped = PlayerLevels.Open(Path.Combine(LevelScene.DefaultDirectory, "01-meadow-road.json")).Editor!;
        // The file name is given here, not derived from the level's name, so the trophy key below
        // can only match if it follows the file.
        var path = PlayerLevels.Save(_game.DataDirectory, shipped.Document, "mine.json");
        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        _game.Step(5);
        // Both reads of this value pass the same default, so a key that is absent before and after
        // compares as unchanged.
        var levelAt = World.Preferences.GetInt("Level_At", 3);
        EditorSession.Of(World).Play(World, PlayerLevels.Load(path).Level!, path, testing: false);
        Assert.True(_game.StepUntil(() => LevelBuilder.PartsOf(World) != null, 2f));
        var parts = LevelBuilder.PartsOf(World)!;
        Assert.Equal("Meadow Road", parts.Hud.Title.Text);
        _game.Step(10);

        // Winning means outlasting the countdown, so setting the timer to zero brings the won
        // screen without playing the level through.
        World.FindFirst<GamePlay_Manager>()!.masterTimer = 0f;
        Assert.True(_game.StepUntil(() => parts.Screens.GameWonScreen.ActiveInHierarchy, 5f), $"won {GamePlay_Manager.gameWon} over {GamePlay_Manager.gameOver} errors {string.Join("; ", _game.Errors)}");
        _game.Step(60);
        Assert.False(parts.Screens.ConvertButton.SceneObject.ActiveInHierarchy);
        Assert.False(parts.Screens.NextLevelBlocker.ActiveInHierarchy);
        // The caption stays "Next Level", although for a player's level the button leads back to
        // the main menu.
        Assert.Equal("Next Level", UiKit.CaptionOf(parts.Screens.NextLevelButton)!.Text);
        // Taken with the won screen already up, so the comparison below covers what the button
        // itself does on the way out.
        var total = PlayerStats._TotalGold;
        _game.Press(parts.Screens.NextLevelButton);
        Assert.True(_game.StepUntil(() => World.ActiveSceneIndex == BuildSettings.MainMenuIndex, 5f), "its next-level button leads to the main menu");
        Assert.Equal(total, PlayerStats._TotalGold);
        Assert.Equal(levelAt, World.Preferences.GetInt("Level_At", 3));
        // The win is stored under the file's key, while the entry read with the number 1 stays
        // without a trophy.
        Assert.NotEqual(Trophy.None, BestTrophies.Read(BestTrophies.PlayerKey("mine.json")));
        Assert.Equal(Trophy.None, BestTrophies.Read(1));
    }

    /// <summary>
    /// Runs the automatic player three times, on a level with a plan, one without and a damaged
    /// one, and checks the exit code and the single line it reports each time.
    /// </summary>
    [Fact]
    public void The_automatic_player_tries_a_players_level_with_its_plan_or_a_simple_one_and_says_how_it_went()
    {
        var folder = Path.Combine(_game.DataDirectory, "levels");
        Directory.CreateDirectory(folder);
        var planned = Path.Combine(folder, "meadow.json");
        File.Copy(Path.Combine(LevelScene.DefaultDirectory, "01-meadow-road.json"), planned);
        // The options name just the level file, so the plan can only be found by its place and
        // name: meadow.plan.json beside meadow.json.
        File.Copy(Path.Combine(LevelScene.DefaultDirectory, "01-meadow-road.plan.json"), Path.Combine(folder, "meadow.plan.json"));
        var lines = new List<string>();
        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        Assert.Equal(Autoplay.ExitWon, Autoplay.Run(World, new AutoplayOptions { LevelFile = planned, Output = lines.Add }));
        Assert.Matches(@"^Your level Meadow Road: won with \d+ of 10 lives$", Assert.Single(lines));

        // Without a plan it still plays, and a damaged file is reported, not played.
        var plain = PlayerLevels.Save(_game.DataDirectory, PlayerLevels.Open(planned).Editor!.Document, "plain.json");
        // The three runs write to the same list, so it is emptied before each further run or
        // Assert.Single would count old lines.
        lines.Clear();
        var code = Autoplay.Run(World, new AutoplayOptions { LevelFile = plain, Output = lines.Add });
        // A simple plan made from the level gives no promise of winning, so both a win and a loss
        // are accepted, but not getting stuck.
        Assert.Contains(code, new[] { Autoplay.ExitWon, Autoplay.ExitLost });
        Assert.Matches(@"^Your level Meadow Road: (won with|lost after) ", Assert.Single(lines));
        Assert.NotEmpty(Autoplay.DefaultPlan(PlayerLevels.Load(plain).Level!).Steps);

        var broken = Path.Combine(folder, "broken.json");
        // This is valid JSON with a number where the name's text belongs, so reading the level has
        // to fail, not the JSON parser.
        File.WriteAllText(broken, "{ \"name\": 3 }");
        lines.Clear();
        Assert.Equal(Autoplay.ExitStuck, Autoplay.Run(World, new AutoplayOptions { LevelFile = broken, Output = lines.Add }));
        Assert.Contains("broken.json", Assert.Single(lines));
    }

    /// <summary>
    /// Follows a level that can be read but breaks a rule: its row shows the error and offers no
    /// play button, and only the edit button opens it.
    /// </summary>
    [Fact]
    public void A_damaged_level_is_listed_with_its_error_and_opens_only_in_the_editor()
    {
        var folder = Path.Combine(_game.DataDirectory, "levels");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "half.json"), "{ \"name\": \"Half\", \"startGold\": -5 }");
        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        _game.Step(30);
        _game.Press(World.FindByName("Play_Button")!.GetComponent<Button>()!);
        _game.Step(10);
        // The open window lies over the menu's editor button and catches its presses.
        var editorButton = World.FindByName("Editor_Button")!;
        var hit = World.Ui.HitTest(World.Ui.ScreenCenterOf(editorButton.GetComponent<UiRect>()!));
        Assert.True(hit != null && !hit.Transform.IsChildOf(editorButton.Transform), "the level selection covers the editor button");
        _game.Press(World.FindByName("Player_Levels_Button")!.GetComponent<Button>()!);
        // A damaged level is listed by its file name, although its name, "Half", can be read, as
        // the editor shows below.
        Assert.Equal("half.json (damaged)", World.FindByName("Level_0_Name")!.GetComponent<Label>()!.Text);
        Assert.Contains("startGold", World.FindByName("Level_0_Error")!.GetComponent<Label>()!.Text);
        Assert.Null(World.FindByName("Level_0_Play"));

        _game.Press(World.FindByName("Level_0_Edit")!.GetComponent<Button>()!);
        Assert.True(_game.StepUntil(() => World.ActiveSceneIndex == EditorSession.EditorIndex(World), 2f));
        _game.Step(2);
        Assert.Equal("Half", EditorSession.Of(World).Editor.File.Name);
        Assert.Contains(EditorSession.Of(World).Editor.Problems, p => p.Field == "startGold");
        // The Test button stays disabled while the check reports problems, so a level like this
        // cannot be started from the editor either.
        Assert.False(Parts.TestButton.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_editor_button_keeps_the_menus_bottom_right_corner_and_a_privacy_button_stands_clear_beside_it(bool privacyPage)
    {
        // A world reads its settings once and keeps them, so the file must be in place before the
        // menu first asks for them.
        if (privacyPage)
            File.WriteAllText(Path.Combine(_game.DataDirectory, BuildSettings.SettingsFileName), "{\"privacyAddress\":\"https://siegeline.example/privacy\"}");
        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        _game.Step(30);
        World.Ui.Layout();
        var screen = World.Ui.ScreenArea;
        var editor = World.FindByName("Editor_Button")!.GetComponent<UiRect>()!.ScreenRect;
        // The margin is 20 layout units, turned into pixels by the current scale: at a scale of
        // 1.5 it would be 30 pixels. One pixel either way is allowed for rounding.
        var margin = 20 * World.Ui.ScreenScale;
        Assert.InRange(screen.Max.X - editor.Max.X, margin - 1, margin + 1);
        Assert.InRange(screen.Max.Y - editor.Max.Y, margin - 1, margin + 1);

        var privacy = World.FindByName("Privacy_Button");
        // A button that exists but is inactive counts as not shown, just like one that was never
        // made.
        Assert.Equal(privacyPage, privacy != null && privacy.ActiveInHierarchy);
        if (privacy == null) return;
        var shown = privacy.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(shown.Max.X < editor.X, $"privacy {shown} stands clear of the editor button {editor}");
        Assert.Equal(editor.Y, shown.Y, 0.5f);
    }

    private static List<Button> ButtonsIn(SceneObject root)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        return buttons;
    }

    /// <summary>Every control of the editor lies in the window and nothing covers it, in the 16:9 window and in a near-square and a short one.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 600)]
    [InlineData(1280, 420)]
    public void Every_editor_control_can_be_pressed_in_windows_of_other_shapes(int width, int height)
    {
        // The size is set before the editor opens, so the scene is laid out for this window from
        // its start.
        World.Input.ScreenSize = new Vector2(width, height);
        OpenEditorFromTheMenu();
        // Lays the interface out, then checks each button under the canvas: its rectangle must lie
        // in the window, and a hit at its centre must land on it.
        void AllPressable(string when)
        {
            World.Ui.Layout();
            var buttons = ButtonsIn(Parts.Canvas);
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.GetComponent<UiRect>()!.ScreenRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{when}: {b.Name} at {r.X},{r.Y} {r.Width}x{r.Height} is not inside the {width}x{height} window");
                var hit = World.Ui.HitTest(r.Center);
                // The topmost thing hit may be a caption or icon inside the button, so a hit on a
                // child counts as a hit on the button.
                Assert.True(hit != null && hit.Transform.IsChildOf(b.Transform), $"{when}: {hit?.SceneObject.Name ?? "nothing"} lies over {b.Name}");
            }
        }
        AllPressable("the editor");
        _game.Press(Parts.TextsButton);
        Assert.True(Parts.TextsPanel.ActiveInHierarchy);
        World.Ui.Layout();
        foreach (var b in ButtonsIn(Parts.TextsPanel))
        {
            var r = b.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.Y >= 0 && r.Y + r.Height <= height + 0.5f, $"the texts panel's {b.Name} is not inside the window");
            Assert.True(World.Ui.HitTest(r.Center)?.Transform.IsChildOf(b.Transform) == true, $"the texts panel's {b.Name} is covered");
        }
        _game.Press(World.FindByName("Text_Close")!.GetComponent<Button>()!);
        // Checked again because a panel that left something behind when it closed would still
        // catch presses meant for the controls under it.
        AllPressable("the editor after the texts panel");
    }
}
