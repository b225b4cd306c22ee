using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>
/// The level editor: the level drawn as it will play, a tool column on the left, the level's
/// settings and its spawners on the right, the check's problems along the bottom, and New,
/// Save, Test, Undo, Redo and Snap along the top. It writes the same files the campaign reads.
/// </summary>
public static class EditorScene
{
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

    public static void Build(World world)
    {
        var session = EditorSession.Of(world);

        var rig = new SceneObject("Editor_Camera");
        var camera = rig.AddComponent<Camera>(c => { c.FieldOfView = 50; c.Far = 400; });
        world.Add(rig);

        var canvas = UiKit.ScreenCanvas("Editor_Canvas");
        var parts = new EditorParts { Camera = camera, Canvas = canvas };

        var top = UiKit.Panel(canvas, "Top_Bar", UiKit.Top, new Vector2(0, 0), new Vector2(1280, 60), Palette.Panel);
        var x = 14f;
        Button TopButton(string name, string caption, float width, Action onClick, Color? color = null)
        {
            var b = UiKit.Button(top, name, caption, UiKit.TopLeft, new Vector2(x, 8), new Vector2(width, 44), onClick, color ?? Palette.ButtonAlt, 20);
            x += width + 8;
            return b;
        }
        EditorController c = null!;
        parts.MenuButton = TopButton("Menu_Button", "Menu", 90, () => c.LeaveToMenu());
        parts.NewButton = TopButton("New_Button", "New", 80, () => c.NewLevel());
        parts.SaveButton = TopButton("Save_Button", "Save", 90, () => c.Save(), Palette.Good);
        parts.TestButton = TopButton("Test_Button", "Test", 90, () => c.Test(), Palette.Button);
        parts.UndoButton = TopButton("Undo_Button", "Undo", 90, () => c.Undo());
        parts.RedoButton = TopButton("Redo_Button", "Redo", 90, () => c.Redo());
        parts.SnapButton = TopButton("Snap_Button", "Snap: On", 130, () => c.ToggleSnap());
        parts.TextsButton = TopButton("Texts_Button", "Texts", 90, () => c.ToggleTexts());
        parts.ColourButton = TopButton("Colour_Button", "Colour: theme", 160, () => c.CycleGroundColour());
        parts.Title = UiKit.Text(top, "Title", "", 18, UiKit.TopRight, new Vector2(-14, 8), new Vector2(290, 44), TextAlign.Right);
        parts.Title.Wrap = true;

        var tools = UiKit.Panel(canvas, "Tool_Column", UiKit.TopLeft, new Vector2(10, 68), new Vector2(170, 512), Palette.Panel);
        parts.ToolButtons = new Dictionary<EditorTool, Button>();
        for (var i = 0; i < Tools.Length; i++)
        {
            var tool = Tools[i].Tool;
            parts.ToolButtons[tool] = UiKit.Button(tools, $"Tool_{tool}", Tools[i].Caption, UiKit.Top, new Vector2(0, 10 + i * 50), new Vector2(150, 42),
                () => c.Choose(tool), Palette.ButtonAlt, 18);
        }
        parts.PropKindButton = UiKit.Button(tools, "Prop_Kind", "Prop: tree", UiKit.Top, new Vector2(0, 412), new Vector2(150, 42), () => c.CyclePropKind(), Palette.ButtonAlt, 18);
        parts.NewRouteButton = UiKit.Button(tools, "New_Route", "New route", UiKit.Top, new Vector2(0, 460), new Vector2(150, 42), () => c.NewRoute(), Palette.ButtonAlt, 18);

        BuildSidePanel(canvas, parts, () => c);

        var bottom = UiKit.Panel(canvas, "Problems_Panel", UiKit.BottomLeft, new Vector2(10, -8), new Vector2(920, 116), Palette.Panel);
        parts.ProblemsTitle = UiKit.Text(bottom, "Problems_Title", "", 20, UiKit.TopLeft, new Vector2(16, 8), new Vector2(890, 26), TextAlign.Left);
        parts.Problems = UiKit.Text(bottom, "Problems", "", 16, UiKit.TopLeft, new Vector2(16, 36), new Vector2(890, 76), TextAlign.Left, Palette.TextDim);
        parts.Problems.Wrap = true;
        parts.Notice = UiKit.Text(canvas, "Notice", "", 20, UiKit.Top, new Vector2(0, 70), new Vector2(700, 30), color: Palette.Gold);

        // The tutorial's prompts, one per time window of the level, over the map while open.
        parts.TextsPanel = UiKit.Panel(canvas, "Texts_Panel", UiKit.Middle, new Vector2(-80, 0), new Vector2(700, 460), Palette.Panel.WithAlpha(1f));
        UiKit.Text(parts.TextsPanel, "Texts_Title", "Tutorial prompts, shown one after another", 22, UiKit.Top, new Vector2(0, 12), new Vector2(660, 32));
        parts.TextsList = UiKit.Text(parts.TextsPanel, "Texts_List", "", 16, UiKit.Top, new Vector2(0, 50), new Vector2(660, 300), TextAlign.TopLeft, Palette.TextDim);
        parts.TextsList.Wrap = true;
        parts.TextField = UiKit.Button(parts.TextsPanel, "Text_Field", "Click here and type a prompt", UiKit.Bottom, new Vector2(0, -64), new Vector2(660, 40), () => c.EditText(), Palette.PanelLight, 18);
        UiKit.Button(parts.TextsPanel, "Text_Remove", "Remove last", UiKit.BottomLeft, new Vector2(20, -12), new Vector2(200, 42), () => c.RemoveLastText(), Palette.ButtonDanger, 18);
        UiKit.Button(parts.TextsPanel, "Text_Close", "Close", UiKit.BottomRight, new Vector2(-20, -12), new Vector2(160, 42), () => c.ToggleTexts(), Palette.ButtonAlt, 18);
        parts.TextsPanel.SetActive(false);
        world.Add(canvas);

        var root = new SceneObject("Level_Editor");
        c = root.AddComponent<EditorController>(e => { e.Parts = parts; e.Session = session; });
        world.Add(root);
    }

    private static void BuildSidePanel(SceneObject canvas, EditorParts parts, Func<EditorController> c)
    {
        var side = UiKit.Panel(canvas, "Side_Panel", UiKit.TopRight, new Vector2(-10, 68), new Vector2(330, 644), Palette.Panel);
        var y = 8f;
        Label Row(string name, string caption, Action minus, Action plus)
        {
            UiKit.Text(side, name + "_Caption", caption, 18, UiKit.TopLeft, new Vector2(12, y + 5), new Vector2(120, 26), TextAlign.Left, Palette.TextDim);
            UiKit.Button(side, name + "_Minus", "-", UiKit.TopLeft, new Vector2(136, y), new Vector2(38, 36), minus, Palette.ButtonAlt, 22);
            var value = UiKit.Text(side, name + "_Value", "", 18, UiKit.TopLeft, new Vector2(176, y + 5), new Vector2(104, 26));
            UiKit.Button(side, name + "_Plus", "+", UiKit.TopLeft, new Vector2(282, y), new Vector2(38, 36), plus, Palette.ButtonAlt, 22);
            y += 41;
            return value;
        }

        parts.NameField = UiKit.Button(side, "Name_Field", "Name", UiKit.TopLeft, new Vector2(12, y), new Vector2(306, 38), () => c().EditName(), Palette.PanelLight, 18);
        y += 44;
        parts.Countdown = Row("Countdown", "Countdown", () => c().Step(EditorField.Countdown, -10), () => c().Step(EditorField.Countdown, 10));
        parts.Gold = Row("Gold", "Start gold", () => c().Step(EditorField.Gold, -50), () => c().Step(EditorField.Gold, 50));
        parts.Lives = Row("Lives", "Lives", () => c().Step(EditorField.Lives, -1), () => c().Step(EditorField.Lives, 1));
        parts.Theme = Row("Theme", "Ground", () => c().Step(EditorField.Theme, -1), () => c().Step(EditorField.Theme, 1));
        parts.Width = Row("Width", "Map width", () => c().Step(EditorField.Width, -2), () => c().Step(EditorField.Width, 2));
        parts.Depth = Row("Depth", "Map depth", () => c().Step(EditorField.Depth, -2), () => c().Step(EditorField.Depth, 2));

        UiKit.Shape(side, "Divider", ImageShape.Rectangle, Palette.TextDim.WithAlpha(0.3f), UiKit.TopLeft, new Vector2(12, y + 2), new Vector2(306, 2));
        y += 10;
        parts.Spawner = Row("Spawner", "Spawner", () => c().Step(EditorField.Spawner, -1), () => c().Step(EditorField.Spawner, 1));
        parts.Enemy = Row("Enemy", "Enemy", () => c().Step(EditorField.Enemy, -1), () => c().Step(EditorField.Enemy, 1));
        parts.Mode = Row("Mode", "Mode", () => c().Step(EditorField.Mode, -1), () => c().Step(EditorField.Mode, 1));
        parts.Count = Row("Count", "Per wave", () => c().Step(EditorField.Count, -1), () => c().Step(EditorField.Count, 1));
        parts.FirstWave = Row("FirstWave", "First wave", () => c().Step(EditorField.FirstWave, -5), () => c().Step(EditorField.FirstWave, 5));
        parts.Every = Row("Every", "Then every", () => c().Step(EditorField.Every, -5), () => c().Step(EditorField.Every, 5));
        parts.SpawnerRoute = Row("SpawnerRoute", "Route, gate", () => c().Step(EditorField.SpawnerRoute, -1), () => c().Step(EditorField.SpawnerRoute, 1));
        UiKit.Button(side, "Add_Spawner", "Add spawner", UiKit.TopLeft, new Vector2(12, y), new Vector2(150, 36), () => c().AddSpawner(), Palette.Good, 18);
        UiKit.Button(side, "Delete_Spawner", "Remove", UiKit.TopLeft, new Vector2(170, y), new Vector2(148, 36), () => c().DeleteSpawner(), Palette.ButtonDanger, 18);
    }
}
