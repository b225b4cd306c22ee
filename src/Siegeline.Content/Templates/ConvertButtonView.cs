using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The victory screen's convert button once the gold is banked: it says so and can no longer
/// be pressed, so the screen reads as done and points the player at the next level.
/// </summary>
public sealed class ConvertButtonView : Behaviour
{
    public Button? Convert { get; set; }
    /// <summary>Over the next-level button until the conversion; its going is the sign the gold is banked.</summary>
    public SceneObject? NextLevelBlocker { get; set; }
    public string BankedCaption { get; set; } = "Gold banked";

    private string? _caption;

    protected override void Update()
    {
        if (Convert == null || NextLevelBlocker == null) return;
        var label = UiKit.CaptionOf(Convert);
        _caption ??= label?.Text;
        var banked = !NextLevelBlocker.ActiveSelf;
        Convert.Interactable = !banked;
        if (label != null) label.Text = banked ? BankedCaption : _caption ?? "";
    }
}
