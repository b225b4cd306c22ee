using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The mouse wheel on the desktop: each turn holds the matching zoom button down for a
/// moment, so the wheel zooms through exactly the path the on-screen buttons take.
/// </summary>
public sealed class WheelZoom : Behaviour
{
    public Camera_Controls? Controls { get; set; }
    /// <summary>The on-screen buttons: one the player holds by the pointer is never let go by the wheel.</summary>
    public PointerEvents? ZoomInButton { get; set; }
    public PointerEvents? ZoomOutButton { get; set; }
    /// <summary>How long one notch holds its button, in real seconds (the wheel zooms while paused too).</summary>
    public float HoldSeconds { get; set; } = 0.1f;

    private float _inLeft;
    private float _outLeft;
    private bool _holdsIn;
    private bool _holdsOut;

    public bool HoldsZoomIn => _holdsIn;
    public bool HoldsZoomOut => _holdsOut;

    protected override void Update()
    {
        if (Controls == null) return;
        var wheel = World.Input.WheelDelta;
        if (wheel > 0f)
        {
            ReleaseOut();
            _inLeft = HoldSeconds;
            _holdsIn = true;
            Controls.ZoomInInput_PointerDown();
        }
        else if (wheel < 0f)
        {
            ReleaseIn();
            _outLeft = HoldSeconds;
            _holdsOut = true;
            Controls.ZoomOutInput_PointerDown();
        }
        else
        {
            var dt = World.UnscaledDeltaTime;
            if (_holdsIn && (_inLeft -= dt) <= 0f) ReleaseIn();
            if (_holdsOut && (_outLeft -= dt) <= 0f) ReleaseOut();
        }
    }

    protected override void OnDisable()
    {
        ReleaseIn();
        ReleaseOut();
    }

    private void ReleaseIn()
    {
        if (!_holdsIn) return;
        _holdsIn = false;
        _inLeft = 0f;
        if (ZoomInButton is not { IsHeld: true }) Controls?.ZoomInInput_PointerUp();
    }

    private void ReleaseOut()
    {
        if (!_holdsOut) return;
        _holdsOut = false;
        _outLeft = 0f;
        if (ZoomOutButton is not { IsHeld: true }) Controls?.ZoomOutInput_PointerUp();
    }
}
