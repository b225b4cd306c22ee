using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The list of the level's controls, opened by F1 or the "?" button. It stops the clock while
/// it is open (through the pause button, so the pause menu's own state stays right) and lets
/// it run again on closing only if it was the one that stopped it.
/// </summary>
public sealed class ControlsOverlay : Behaviour
{
    /// <summary>Every control of a level, as the list and the README show them.</summary>
    public static readonly (string Input, string Action)[] Rows =
    {
        ("Left click", "choose a unit, build it on a pad, open a built unit's menu"),
        ("Right click or Esc", "let go of the chosen unit, close a unit's menu"),
        ("Esc", "pause and resume, when nothing is chosen and no menu is open"),
        ("1 to 9", "choose a unit of the open tab"),
        ("Tab", "fold or unfold the build panel"),
        ("Space", "pause and resume"),
        ("F", "game speed 1x, 2x, 3x"),
        ("S", "sell the unit whose menu is open"),
        ("R", "show the range of the unit whose menu is open"),
        ("Arrow keys or W A S D", "move the camera"),
        ("Right or middle drag", "move the camera"),
        ("Mouse wheel, + and - buttons", "zoom"),
        ("N or the Call wave button", "call every gate's next wave early for gold"),
        ("F1 or ?", "this list"),
        ("F11", "full screen (kept for the next start, like the option)"),
        ("F12", "save a screenshot into the data directory"),
    };

    public SceneObject? Panel { get; set; }
    public Button? PauseButton { get; set; }

    private bool _pausedByUs;

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (Panel == null || IsOpen) return;
        Panel.SetActive(true);
        _pausedByUs = Time.TimeScale != 0f && PauseButton != null && PauseButton.Click();
    }

    public void Close()
    {
        if (Panel == null || !IsOpen) return;
        Panel.SetActive(false);
        if (_pausedByUs && Time.TimeScale == 0f) PauseButton?.Click();
        _pausedByUs = false;
    }

    /// <summary>Builds the list on its own canvas over everything but the fade, and the "?" button that opens it.</summary>
    public static ControlsOverlay Build(World world, SceneObject buttonParent, Vector2 buttonAnchor, Vector2 buttonPosition, Button pauseButton, int sortOrder)
    {
        var canvas = UiKit.ScreenCanvas("Controls_Canvas", sortOrder);
        var overlay = canvas.AddComponent<ControlsOverlay>(o => o.PauseButton = pauseButton);
        var dimmer = UiKit.Dimmer(canvas, "Controls_UI");
        // A press anywhere closes the list, as Esc and F1 do.
        var closer = dimmer.AddComponent<Button>();
        closer.OnClick.AddPersistentListener(() => overlay.Close());
        var rowH = 25f;
        var legendY = 96 + Rows.Length * rowH + 8;
        const float legendH = 26;
        var height = legendY + legendH + 24;
        // Opaque, so the pause menu it opens over does not show through the list; wide enough
        // for the longest action on one line.
        var panel = UiKit.Panel(dimmer, "Panel", UiKit.Middle, Vector2.Zero, new Vector2(920, height), Palette.Panel.WithAlpha(1f));
        UiKit.Text(panel, "Title", "Controls", 36, UiKit.Top, new Vector2(0, 18), new Vector2(860, 48));
        UiKit.Text(panel, "Hint", "Press anywhere, Esc or F1 to close", 16, UiKit.Top, new Vector2(0, 64), new Vector2(860, 22), color: Palette.TextDim);
        for (var i = 0; i < Rows.Length; i++)
        {
            var y = 96 + i * rowH;
            UiKit.Text(panel, $"Input_{i}", Rows[i].Input, 18, UiKit.TopLeft, new Vector2(30, y), new Vector2(290, rowH), TextAlign.Left, Palette.Gold);
            UiKit.Text(panel, $"Action_{i}", Rows[i].Action, 18, UiKit.TopLeft, new Vector2(330, y), new Vector2(570, rowH), TextAlign.Left);
        }
        // The wave preview shows enemies as icons only: here each icon gets its name.
        UiKit.Text(panel, "Enemies", "Enemies", 18, UiKit.TopLeft, new Vector2(30, legendY), new Vector2(290, legendH), TextAlign.Left, Palette.Gold);
        var x = 330f;
        foreach (var kind in EnemyTemplates.Names)
        {
            // Each as wide as its name needs, so the four share the action column.
            var w = kind == EnemyTemplates.Carrier ? 200f : kind == EnemyTemplates.Brute ? 110f : 120f;
            var item = UiKit.Group(panel, $"Enemy_{kind}", UiKit.TopLeft, new Vector2(x, legendY), new Vector2(w, legendH));
            EnemyIcons.Style(UiKit.Shape(item, "Icon", ImageShape.Circle, Palette.TextDim, UiKit.Left, Vector2.Zero, new Vector2(18, 18)), kind);
            UiKit.Text(item, "Name", EnemyIcons.NameOf(kind), 18, UiKit.Left, new Vector2(26, 0), new Vector2(w - 26, legendH), TextAlign.Left);
            x += w;
        }
        overlay.Panel = dimmer;
        dimmer.SetActive(false);
        world.Add(canvas);

        var help = UiKit.Button(buttonParent, "Help_Button", "?", buttonAnchor, buttonPosition, new Vector2(64, 64), () => overlay.Toggle(), Palette.ButtonAlt, 30);
        help.SceneObject.Name = "Help_Button";
        return overlay;
    }
}
