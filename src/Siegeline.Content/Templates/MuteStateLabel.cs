using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Spells out a mute toggle's state ("On" or "Off") from its crossed-out sign, so a player
/// sees what a press will change without having to read the icon.
/// </summary>
public sealed class MuteStateLabel : Behaviour
{
    public SceneObject? Sign { get; set; }
    public Label? Label { get; set; }

    protected override void Update()
    {
        if (Sign == null || Label == null) return;
        var muted = Sign.ActiveSelf;
        Label.Text = muted ? "Off" : "On";
        Label.Color = muted ? Palette.Life : Palette.Good;
    }
}
