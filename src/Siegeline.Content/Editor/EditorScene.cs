/*
 * Builds the editor's whole interface in code and connects it to one EditorController. Build makes
 * the camera, the canvas and the panels first, storing the controls that change later in an
 * EditorParts, and BuildSidePanel adds the right-hand column. The controller comes last because it
 * needs the finished parts, so the buttons reach it through a captured variable that is assigned
 * only then. Layout is worked out by hand in interface units, with positions growing rightwards
 * and downwards from the anchor.
 */
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>
/// The level editor: the level drawn as it will play, a tool column on the left, the level's
/// settings and its spawners on the right, the check's problems along the bottom, and New,
/// Save, Test, Undo, Redo and Snap along the top, each held to the window's own edges. It writes the same files the campaign reads.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// The order here is the order down the tool column. The key letter is typed into each caption
    /// by hand, so a changed Key needs its caption changed too.
    /// </summary>
    public static readonly (EditorTool Tool, string Caption, Key Key)[] Tools =
    {
        (EditorTool.Select, "Move (V)", Key.V),
        (EditorTool.TurretPad, "Turret pad (P)", Key.P),
        (EditorTool.TrapPad, "Trap pad (T)", Key.T),
        (EditorTool.Route, "Route (R)", Key.R),
        (EditorTool.Gate, "Gate (G)", Key.G),
        (EditorTool.Base, "Base (B)", Key.B),
        (EditorTool.Prop, "Prop (O)", Key.O),
        (EditorTool.Delete, "Delete (X)", Key.X),
    };

    /// <summary>
    /// Adds three objects to the world: the camera rig, the canvas and the controller's object. The
    /// session found for the world is passed to the controller.
    /// </summary>
    public static void Build(World world)
    {
        var session = EditorSession.Of(world);

        var rig = new SceneObject("Editor_Camera");
        var camera = rig.AddComponent<Camera>(c => { c.FieldOfView = 50; c.Far = 400; });
        world.Add(rig);

        var canvas = UiKit.ScreenCanvas("Editor_Canvas");
        var parts = new EditorParts { Camera = camera, Canvas = canvas };

        // Every panel holds to an edge or a corner of the window, and the whole editor fits the
        // smallest area the interface is laid out in (1200 x 560 units): the map takes what is left.
        var top = UiKit.Panel(canvas, "Top_Bar", UiKit.TopLeft, Vector2.Zero, new Vector2(0, 60), Palette.Panel);
        // Anchoring the right edge to the window makes the panel's zero width mean the full window
        // width, with 60 units of height.
        var topRect = top.GetComponent<UiRect>()!;
        topRect.AnchorMax = new Vector2(1, 0);
        var x = 14f;
        // Places a button at x and moves x on by the width plus a gap of 8, so the order of the
        // calls is the order on the bar.
        Button TopButton(string name, string caption, float width, Action onClick, Color? color = null)
        {
            var b = UiKit.Button(top, name, caption, UiKit.TopLeft, new Vector2(x, 8), new Vector2(width, 44), onClick, color ?? Palette.ButtonAlt, 20);
            x += width + 8;
            return b;
        }
        // The lambdas below capture the variable, not its present null, so they work once the end
        // of Build assigns it. Invoking one before then would fail.
        EditorController c = null!;
        parts.MenuButton = TopButton("Menu_Button", "Menu", 80, () => c.LeaveToMenu());
        parts.NewButton = TopButton("New_Button", "New", 70, () => c.NewLevel());
        parts.SaveButton = TopButton("Save_Button", "Save", 80, () => c.Save(), Palette.Good);
        parts.TestButton = TopButton("Test_Button", "Test", 80, () => c.Test(), Palette.Button);
        parts.UndoButton = TopButton("Undo_Button", "Undo", 80, () => c.Undo());
        parts.RedoButton = TopButton("Redo_Button", "Redo", 80, () => c.Redo());
        parts.SnapButton = TopButton("Snap_Button", "Snap: On", 120, () => c.ToggleSnap());
        parts.TextsButton = TopButton("Texts_Button", "Texts", 80, () => c.ToggleTexts());
        parts.ColourButton = TopButton("Colour_Button", "Colour: theme", 170, () => c.CycleGroundColour());
        // The file's name and state take what the buttons leave of the bar's width.
        parts.Title = UiKit.Text(top, "Title", "", 16, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, TextAlign.Right);
        // After the nine buttons x is 926, so the title starts at 930 and ends 14 units from the
        // right edge: 256 units in a window 1200 wide. A further button narrows it without any
        // change here.
        parts.Title.GetComponent<UiRect>()!.Stretch(x + 4, 6, 14, 6);
        parts.Title.Wrap = true;

        // Ten buttons in the height the smallest window leaves between the bars.
        var tools = UiKit.Panel(canvas, "Tool_Column", UiKit.TopLeft, new Vector2(10, 68), new Vector2(170, 474), Palette.Panel);
        parts.ToolButtons = new Dictionary<EditorTool, Button>();
        for (var i = 0; i < Tools.Length; i++)
        {
            // Copied inside the loop so that each lambda keeps its own tool; capturing i would
            // leave them all with its final value.
            var tool = Tools[i].Tool;
            parts.ToolButtons[tool] = UiKit.Button(tools, $"Tool_{tool}", Tools[i].Caption, UiKit.Top, new Vector2(0, 10 + i * 46), new Vector2(150, 40),
                () => c.Choose(tool), Palette.ButtonAlt, 18);
        }
        // Rows 8 and 9 are written out and assume eight entries in Tools; a ninth would land on
        // this button. The last row ends at 10 + 9 * 46 + 40 = 464, inside the column's 474.
        parts.PropKindButton = UiKit.Button(tools, "Prop_Kind", "Prop: tree", UiKit.Top, new Vector2(0, 10 + 8 * 46), new Vector2(150, 40), () => c.CyclePropKind(), Palette.ButtonAlt, 18);
        parts.NewRouteButton = UiKit.Button(tools, "New_Route", "New route", UiKit.Top, new Vector2(0, 10 + 9 * 46), new Vector2(150, 40), () => c.NewRoute(), Palette.ButtonAlt, 18);

        // Passed as a function because c is still null here; passing c itself would hand over that
        // null for good.
        BuildSidePanel(canvas, parts, () => c);

        // Along the bottom between the two columns, as wide as the window leaves.
        var bottom = UiKit.Panel(canvas, "Problems_Panel", UiKit.BottomLeft, Vector2.Zero, Vector2.Zero, Palette.Panel);
        var bottomRect = bottom.GetComponent<UiRect>()!;
        bottomRect.AnchorMin = new Vector2(0, 1);
        bottomRect.AnchorMax = new Vector2(1, 1);
        bottomRect.Pivot = new Vector2(0, 1);
        bottomRect.Position = new Vector2(190, -8);
        // With both side anchors stretched, the width is what to take off the window's: 190 + 330
        // + 20 = 540. At 1200 wide the panel is 660, running from 190 to 850, which leaves 10
        // units before the side panel.
        bottomRect.Size = new Vector2(-190 - SidePanelWidth - 20, 136);
        parts.ProblemsTitle = UiKit.Text(bottom, "Problems_Title", "", 18, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, TextAlign.Left);
        // The insets leave the title 136 - 6 - 104 = 26 units of height, ending at 32, just above
        // the list that starts at 34.
        parts.ProblemsTitle.GetComponent<UiRect>()!.Stretch(14, 6, 14, 104);
        parts.ProblemsTitle.Wrap = true;
        parts.Problems = UiKit.Text(bottom, "Problems", "", 16, UiKit.TopLeft, Vector2.Zero, Vector2.Zero, TextAlign.TopLeft, Palette.TextDim);
        parts.Problems.GetComponent<UiRect>()!.Stretch(14, 34, 14, 6);
        parts.Problems.Wrap = true;
        // The shift of -80 centres it over the map: at 1200 wide the free space runs from 180 to
        // 860, whose middle is 520, not 600.
        parts.Notice = UiKit.Text(canvas, "Notice", "", 20, UiKit.Top, new Vector2(-80, 70), new Vector2(480, 30), color: Palette.Gold);
        parts.Notice.Wrap = true;

        // The tutorial's prompts, one per time window of the level, over the map while open.
        // Between the bars and the columns of the smallest window.
        parts.TextsPanel = UiKit.Panel(canvas, "Texts_Panel", UiKit.Middle, new Vector2(-80, 30), new Vector2(640, 440), Palette.Panel.WithAlpha(1f));
        UiKit.Text(parts.TextsPanel, "Texts_Title", "Tutorial prompts, shown one after another", 22, UiKit.Top, new Vector2(0, 12), new Vector2(600, 32));
        parts.TextsList = UiKit.Text(parts.TextsPanel, "Texts_List", "", 16, UiKit.Top, new Vector2(0, 50), new Vector2(600, 270), TextAlign.TopLeft, Palette.TextDim);
        parts.TextsList.Wrap = true;
        parts.TextField = UiKit.Button(parts.TextsPanel, "Text_Field", "Click here and type a prompt", UiKit.Bottom, new Vector2(0, -64), new Vector2(600, 40), () => c.EditText(), Palette.PanelLight, 18);
        UiKit.Button(parts.TextsPanel, "Text_Remove", "Remove last", UiKit.BottomLeft, new Vector2(20, -12), new Vector2(200, 42), () => c.RemoveLastText(), Palette.ButtonDanger, 18);
        UiKit.Button(parts.TextsPanel, "Text_Close", "Close", UiKit.BottomRight, new Vector2(-20, -12), new Vector2(160, 42), () => c.ToggleTexts(), Palette.ButtonAlt, 18);
        // Starts closed; the Texts button and the panel's own Close button both call ToggleTexts.
        parts.TextsPanel.SetActive(false);
        world.Add(canvas);

        var root = new SceneObject("Level_Editor");
        // Parts and Session are set in the callback while the component is being added, and the
        // assignment to c brings the buttons' lambdas to life.
        c = root.AddComponent<EditorController>(e => { e.Parts = parts; e.Session = session; });
        world.Add(root);
    }

    /// <summary>
    /// Shared by the side panel and the width of the problems panel, so the two stay in step. The
    /// rows inside use fixed offsets and do not follow it.
    /// </summary>
    private const float SidePanelWidth = 330;

    /// <summary>
    /// Takes a getter for the controller and calls it inside each lambda, at the click. Calling it
    /// while building would return null.
    /// </summary>
    private static void BuildSidePanel(SceneObject canvas, EditorParts parts, Func<EditorController> c)
    {
        // Fifteen rows in the 484 units the smallest window leaves under the top bar.
        const float step = 30, button = 27;
        var side = UiKit.Panel(canvas, "Side_Panel", UiKit.TopRight, new Vector2(-10, 68), new Vector2(SidePanelWidth, 478), Palette.Panel);
        var y = 8f;
        // Adds a caption, a minus button, a value and a plus button at y, then moves y down one
        // step. It returns the value label only, for the caller to store in parts.
        Label Row(string name, string caption, Action minus, Action plus)
        {
            UiKit.Text(side, name + "_Caption", caption, 17, UiKit.TopLeft, new Vector2(12, y), new Vector2(120, button), TextAlign.Left, Palette.TextDim);
            UiKit.Button(side, name + "_Minus", "-", UiKit.TopLeft, new Vector2(136, y), new Vector2(38, button), minus, Palette.ButtonAlt, 20);
            var value = UiKit.Text(side, name + "_Value", "", 17, UiKit.TopLeft, new Vector2(176, y), new Vector2(104, button));
            UiKit.Button(side, name + "_Plus", "+", UiKit.TopLeft, new Vector2(282, y), new Vector2(38, button), plus, Palette.ButtonAlt, 20);
            y += step;
            return value;
        }

        parts.NameField = UiKit.Button(side, "Name_Field", "Name", UiKit.TopLeft, new Vector2(12, y), new Vector2(306, 30), () => c().EditName(), Palette.PanelLight, 17);
        y += 34;
        // The amount passed to Step is the signed change for one click, so the size of each step
        // is decided here: 10 for the countdown, 50 for gold.
        parts.Countdown = Row("Countdown", "Countdown", () => c().Step(EditorField.Countdown, -10), () => c().Step(EditorField.Countdown, 10));
        parts.Gold = Row("Gold", "Start gold", () => c().Step(EditorField.Gold, -50), () => c().Step(EditorField.Gold, 50));
        parts.Lives = Row("Lives", "Lives", () => c().Step(EditorField.Lives, -1), () => c().Step(EditorField.Lives, 1));
        parts.Theme = Row("Theme", "Ground", () => c().Step(EditorField.Theme, -1), () => c().Step(EditorField.Theme, 1));
        parts.Width = Row("Width", "Map width", () => c().Step(EditorField.Width, -2), () => c().Step(EditorField.Width, 2));
        parts.Depth = Row("Depth", "Map depth", () => c().Step(EditorField.Depth, -2), () => c().Step(EditorField.Depth, 2));

        // Six rows after the name field bring y from 42 to 222, so the line is drawn at 223 and
        // the spawner rows begin at 228.
        UiKit.Shape(side, "Divider", ImageShape.Rectangle, Palette.TextDim.WithAlpha(0.3f), UiKit.TopLeft, new Vector2(12, y + 1), new Vector2(306, 2));
        y += 6;
        // This row steps the Spawner field itself, while the six below it step the fields of a
        // spawner.
        parts.Spawner = Row("Spawner", "Spawner", () => c().Step(EditorField.Spawner, -1), () => c().Step(EditorField.Spawner, 1));
        parts.Enemy = Row("Enemy", "Enemy", () => c().Step(EditorField.Enemy, -1), () => c().Step(EditorField.Enemy, 1));
        parts.Mode = Row("Mode", "Mode", () => c().Step(EditorField.Mode, -1), () => c().Step(EditorField.Mode, 1));
        parts.Count = Row("Count", "Per wave", () => c().Step(EditorField.Count, -1), () => c().Step(EditorField.Count, 1));
        parts.FirstWave = Row("FirstWave", "First wave", () => c().Step(EditorField.FirstWave, -5), () => c().Step(EditorField.FirstWave, 5));
        parts.Every = Row("Every", "Then every", () => c().Step(EditorField.Every, -5), () => c().Step(EditorField.Every, 5));
        parts.SpawnerRoute = Row("SpawnerRoute", "Route, gate", () => c().Step(EditorField.SpawnerRoute, -1), () => c().Step(EditorField.SpawnerRoute, 1));
        // Seven spawner rows bring y to 438, so these buttons span 440 to 470 in a panel 478 high.
        // Another row of 30 would push them past its bottom edge.
        UiKit.Button(side, "Add_Spawner", "Add spawner", UiKit.TopLeft, new Vector2(12, y + 2), new Vector2(150, 30), () => c().AddSpawner(), Palette.Good, 17);
        UiKit.Button(side, "Delete_Spawner", "Remove", UiKit.TopLeft, new Vector2(170, y + 2), new Vector2(148, 30), () => c().DeleteSpawner(), Palette.ButtonDanger, 17);
    }
}
