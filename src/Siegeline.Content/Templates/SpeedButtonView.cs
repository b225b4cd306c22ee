using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The fast-forward button: each press runs the game one step faster per drawn frame (1x, 2x,
/// 3x, then back to 1x). A new level starts at normal speed.
/// </summary>
public sealed class SpeedButtonView : Behaviour
{
    public Label? Caption { get; set; }

    protected override void Awake() => GameSpeed.Reset();

    // Menus and the next level run at normal speed whatever the last level was set to.
    protected override void OnDestroy() => GameSpeed.Reset();

    public void Cycle() => GameSpeed.Cycle();

    protected override void Update()
    {
        if (Caption == null) return;
        var s = GameSpeed.StepsPerFrame;
        Caption.Text = s switch { 1 => "1x", 2 => "2x", _ => "3x" };
    }
}
