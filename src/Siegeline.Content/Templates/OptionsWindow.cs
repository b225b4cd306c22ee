using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The audio options inside the main menu's options window.</summary>
public static class OptionsWindow
{
    private static readonly Vector2 ButtonSize = new(380, 76);

    /// <summary>Builds the window's content into <paramref name="window"/>.</summary>
    public static void BuildContent(SceneObject window)
    {
        var group = UiKit.Group(window, "Audio_Options", UiKit.Middle, new Vector2(0, 20), new Vector2(400, 190));
        // The handler reads its signs only before its first frame, so they can be wired after it exists.
        var handler = group.AddComponent<Audio_Options_Handler>();
        handler.sfx_Mute_Sign = Toggle(group, "SFX_Mute_Button", "Sound effects", "FX", new Vector2(0, -48), handler.SoundMuteCheck);
        handler.music_Mute_Sign = Toggle(group, "Music_Mute_Button", "Music", "\u266A", new Vector2(0, 48), handler.MusicMuteCheck);
    }

    /// <summary>A button with a round icon at its left; the returned sign crosses the icon out while muted.</summary>
    private static SceneObject Toggle(SceneObject parent, string name, string caption, string glyph, Vector2 position, Action onClick)
    {
        var button = UiKit.Button(parent, name, caption, UiKit.Middle, position, ButtonSize, onClick, Palette.ButtonAlt, 26);
        var icon = UiKit.Shape(button.SceneObject, "Icon", ImageShape.Circle, Palette.PanelLight, UiKit.Left, new Vector2(14, 0), new Vector2(52, 52));
        UiKit.Text(icon.SceneObject, "Glyph", glyph, 22, UiKit.Middle, Vector2.Zero, new Vector2(52, 52));

        // Starts hidden; the options show it from the stored setting before their first frame.
        var sign = UiKit.Shape(icon.SceneObject, "Mute_Sign", ImageShape.Circle, Palette.ButtonDanger, UiKit.Middle, Vector2.Zero, new Vector2(52, 52)).SceneObject;
        UiKit.Text(sign, "Cross", "X", 28, UiKit.Middle, Vector2.Zero, new Vector2(52, 52));
        sign.SetActive(false);

        var state = UiKit.Text(button.SceneObject, "State", "On", 22, UiKit.Right, new Vector2(-20, 0), new Vector2(60, 40), TextAlign.Right, Palette.Good);
        button.SceneObject.AddComponent<MuteStateLabel>(m => { m.Sign = sign; m.Label = state; });
        return sign;
    }
}
