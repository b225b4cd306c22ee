using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The node menu opens above its unit, except near the top of the view: there the tutorial
/// line and the top bar (drawn over every world-space panel) would hide its buttons, so it
/// hangs below the unit instead. A turret's menu carries its targeting row on top, so its
/// menu is that much taller and goes below sooner.
/// </summary>
public sealed class NodeMenuPlacement : Behaviour
{
    public Canvas? Canvas { get; set; }
    public UiRect? Rect { get; set; }
    public SceneObject? Menu { get; set; }
    /// <summary>The row that rides on top of the menu for units with a targeting rule.</summary>
    public SceneObject? TopRow { get; set; }
    /// <summary>Reference units the top row adds above the menu.</summary>
    public float TopRowHeight { get; set; } = 50f;
    public Vector3 AboveOffset { get; set; } = new(0, 1.3f, 0);
    public Vector3 BelowOffset { get; set; } = new(0, -0.6f, 0);
    /// <summary>Reference units from the top: a menu whose top edge is above this line goes below the unit.</summary>
    public float TopLimit { get; set; } = 206f;

    public bool IsBelow { get; private set; }

    protected override void Update() => Place();

    /// <summary>Puts the open menu above or below its unit for the current camera.</summary>
    public void Place()
    {
        if (Canvas == null || Rect == null || Menu == null || !Menu.ActiveSelf) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var ui = World.Ui;
        var screen = camera.WorldToScreen(Transform.Position + AboveOffset, World.Input.ScreenSize);
        var foot = (screen.Y - ui.ScreenArea.Y) / ui.ScreenScale;
        var row = TopRow is { ActiveSelf: true } ? TopRowHeight : 0f;
        IsBelow = foot - Rect.Size.Y - row < TopLimit;
        Canvas.WorldOffset = IsBelow ? BelowOffset : AboveOffset;
        // Hanging below, the menu leaves room for its top row between it and the unit.
        Rect.Pivot = IsBelow ? new Vector2(0.5f, -row / Rect.Size.Y) : new Vector2(0.5f, 1f);
    }
}
