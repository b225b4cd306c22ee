using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The options, in the main menu's options window and behind the pause menu's options
/// button: sound at the left (each mute toggle with its volume under it), the window and the
/// interface at the right. Built into a 760 x 340 area.
/// </summary>
public static class OptionsWindow
{
    private static readonly Vector2 ToggleSize = new(360, 52);
    private const float RowH = 48, ColumnW = 370;

    /// <summary>Builds the window's content into <paramref name="window"/>.</summary>
    public static void BuildContent(SceneObject window)
    {
        var group = UiKit.Group(window, "Audio_Options", UiKit.TopLeft, Vector2.Zero, new Vector2(ColumnW, 340));
        UiKit.Text(group, "Heading", "Sound", 22, UiKit.TopLeft, new Vector2(4, 0), new Vector2(200, 30), TextAlign.Left, Palette.TextDim);
        // The handler reads its signs only before its first frame, so they can be wired after it exists.
        var handler = group.AddComponent<Audio_Options_Handler>();
        handler.sfx_Mute_Sign = Toggle(group, "SFX_Mute_Button", "Sound effects", "FX", new Vector2(0, 36), handler.SoundMuteCheck);
        var sfx = Slider(group, "SFX_Volume", new Vector2(0, 96));
        handler.music_Mute_Sign = Toggle(group, "Music_Mute_Button", "Music", "\u266A", new Vector2(0, 170), handler.MusicMuteCheck);
        var music = Slider(group, "Music_Volume", new Vector2(0, 230));

        var display = UiKit.Group(window, "Display_Options", UiKit.TopRight, Vector2.Zero, new Vector2(ColumnW, 340));
        UiKit.Text(display, "Heading", "Display", 22, UiKit.TopLeft, new Vector2(4, 0), new Vector2(200, 30), TextAlign.Left, Palette.TextDim);
        OptionsPanel panel = null!;
        var fullscreen = Switch(display, "Fullscreen", "Full screen", 36, () => panel.ToggleFullscreen());
        var size = Chooser(display, "Window_Size", "Window", 36 + RowH + 8, d => panel.ChangeWindowSize(d));
        var fps = Chooser(display, "Fps_Cap", "Frame cap", 36 + 2 * (RowH + 8), d => panel.ChangeFpsCap(d));
        var scale = Chooser(display, "Ui_Scale", "Interface", 36 + 3 * (RowH + 8), d => panel.ChangeUiScale(d));
        var stick = Switch(display, "Show_Stick", "On-screen stick", 36 + 4 * (RowH + 8), () => panel.ToggleStick());
        panel = window.AddComponent<OptionsPanel>(p =>
        {
            p.MusicVolume = music;
            p.SfxVolume = sfx;
            p.FullscreenValue = fullscreen;
            p.WindowSizeValue = size;
            p.FpsCapValue = fps;
            p.UiScaleValue = scale;
            p.StickValue = stick;
        });
    }

    /// <summary>A button with a round icon at its left; the returned sign crosses the icon out while muted.</summary>
    private static SceneObject Toggle(SceneObject parent, string name, string caption, string glyph, Vector2 position, Action onClick)
    {
        var button = UiKit.Button(parent, name, caption, UiKit.TopLeft, position, ToggleSize, onClick, Palette.ButtonAlt, 24);
        var icon = UiKit.Shape(button.SceneObject, "Icon", ImageShape.Circle, Palette.PanelLight, UiKit.Left, new Vector2(10, 0), new Vector2(40, 40));
        UiKit.Text(icon.SceneObject, "Glyph", glyph, 18, UiKit.Middle, Vector2.Zero, new Vector2(40, 40));

        // Starts hidden; the options show it from the stored setting before their first frame.
        var sign = UiKit.Shape(icon.SceneObject, "Mute_Sign", ImageShape.Circle, Palette.ButtonDanger, UiKit.Middle, Vector2.Zero, new Vector2(40, 40)).SceneObject;
        UiKit.Text(sign, "Cross", "X", 22, UiKit.Middle, Vector2.Zero, new Vector2(40, 40));
        sign.SetActive(false);

        var state = UiKit.Text(button.SceneObject, "State", "On", 20, UiKit.Right, new Vector2(-16, 0), new Vector2(60, 40), TextAlign.Right, Palette.Good);
        button.SceneObject.AddComponent<MuteStateLabel>(m => { m.Sign = sign; m.Label = state; });
        return sign;
    }

    /// <summary>A volume: − and + at the ends, the track between them, the value at the right.</summary>
    private static OptionSlider Slider(SceneObject parent, string name, Vector2 position)
    {
        var row = UiKit.Group(parent, name, UiKit.TopLeft, position, new Vector2(ColumnW - 10, 44));
        OptionSlider slider = null!;
        UiKit.Button(row, "Down", "\u2212", UiKit.Left, Vector2.Zero, new Vector2(40, 40), () => slider.Nudge(-1), Palette.ButtonAlt, 26);
        var track = UiKit.Group(row, "Track", UiKit.Left, new Vector2(50, 0), new Vector2(200, 40));
        // The whole height takes presses; the drawn bar is the thin line in its middle.
        track.AddComponent<Image>(i => { i.Color = Color.Clear; i.Shape = ImageShape.Rectangle; });
        var grip = track.AddComponent<PointerEvents>();
        var bar = UiKit.Group(track, "Bar", UiKit.Left, Vector2.Zero, new Vector2(200, 14));
        bar.AddComponent<Image>(i => { i.Color = Palette.PanelLight; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 7; i.RaycastTarget = false; });
        var fill = UiKit.Group(bar, "Fill", UiKit.Left, Vector2.Zero, new Vector2(200, 14)).AddComponent<Image>(i =>
        {
            i.Color = Palette.Button; i.Shape = ImageShape.Rectangle; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false;
        });
        UiKit.Button(row, "Up", "+", UiKit.Left, new Vector2(260, 0), new Vector2(40, 40), () => slider.Nudge(1), Palette.ButtonAlt, 26);
        var value = UiKit.Text(row, "Value", "100 %", 18, UiKit.Right, Vector2.Zero, new Vector2(56, 40), TextAlign.Right);
        slider = row.AddComponent<OptionSlider>(s =>
        {
            s.Track = track.GetComponent<UiRect>();
            s.Grip = grip;
            s.Fill = fill;
            s.ValueLabel = value;
            s.Min = 0;
            s.Max = 100;
            s.Step = 10;
        });
        return slider;
    }

    /// <summary>A named setting whose button switches it; returns the label that shows its state.</summary>
    private static Label Switch(SceneObject parent, string name, string caption, float y, Action onClick)
    {
        var row = UiKit.Group(parent, name, UiKit.TopLeft, new Vector2(0, y), new Vector2(ColumnW, RowH));
        UiKit.Text(row, "Caption", caption, 20, UiKit.Left, new Vector2(4, 0), new Vector2(190, RowH), TextAlign.Left);
        var button = UiKit.Button(row, "Button", "", UiKit.Right, Vector2.Zero, new Vector2(160, RowH - 4), onClick, Palette.ButtonAlt);
        return UiKit.Text(button.SceneObject, "Value", "", 20, UiKit.Middle, Vector2.Zero, new Vector2(150, RowH - 8));
    }

    /// <summary>A named setting with a choice that steps back and forth; returns the label of the choice.</summary>
    private static Label Chooser(SceneObject parent, string name, string caption, float y, Action<int> step)
    {
        var row = UiKit.Group(parent, name, UiKit.TopLeft, new Vector2(0, y), new Vector2(ColumnW, RowH));
        UiKit.Text(row, "Caption", caption, 20, UiKit.Left, new Vector2(4, 0), new Vector2(130, RowH), TextAlign.Left);
        UiKit.Button(row, "Previous", "<", UiKit.Right, new Vector2(-172, 0), new Vector2(40, RowH - 4), () => step(-1), Palette.ButtonAlt, 24);
        var value = UiKit.Text(row, "Value", "", 20, UiKit.Right, new Vector2(-48, 0), new Vector2(120, RowH));
        UiKit.Button(row, "Next", ">", UiKit.Right, Vector2.Zero, new Vector2(40, RowH - 4), () => step(1), Palette.ButtonAlt, 24);
        return value;
    }
}
