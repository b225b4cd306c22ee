using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Hides a control once the level is won or lost. The pause toggle stays out of the end
/// screens this way: pausing over them would offer a restart that throws away an
/// unconverted win, and Esc presses the toggle too.
/// </summary>
public sealed class HideWhenLevelEnds : Behaviour
{
    public SceneObject? Target { get; set; }

    protected override void Update()
    {
        if (Target == null) return;
        var show = !(GamePlay_Manager.gameOver || GamePlay_Manager.gameWon);
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
