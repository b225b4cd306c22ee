using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// A fixed on-screen stick reporting -1..1 on two axes (up is positive). Dragging from it
/// deflects it; while it is not dragged the arrow keys and W, A, S, D deflect it fully.
/// </summary>
public sealed class Joystick : Behaviour
{
    private bool _keyDriven;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    /// <summary>Values below this deflection read as 0.</summary>
    public float DeadZone { get; set; }
    public bool IsDragged { get; internal set; }
    /// <summary>The handle's offset from the centre as a fraction of the radius, for drawing.</summary>
    public Vector2 Handle => new(Horizontal, -Vertical);

    protected override void Update()
    {
        if (IsDragged) return;
        var input = World.Input;
        float h = 0, v = 0;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) h += 1;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) h -= 1;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) v += 1;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S)) v -= 1;
        var anyKey = h != 0 || v != 0;
        // Keys only take over while held, so values set by a drag or by SetValues stay put.
        if (!anyKey && !_keyDriven) return;
        _keyDriven = anyKey;
        Horizontal = h;
        Vertical = v;
    }

    // A stick that is hidden or switched off (the touch controls once a level ends) reports
    // no deflection: a key or a drag held at that moment would otherwise steer for good.
    protected override void OnDisable()
    {
        _keyDriven = false;
        IsDragged = false;
        Horizontal = 0;
        Vertical = 0;
    }

    /// <summary>Sets the deflection directly (tests, tools).</summary>
    public void SetValues(float horizontal, float vertical)
    {
        Horizontal = Math.Clamp(horizontal, -1f, 1f);
        Vertical = Math.Clamp(vertical, -1f, 1f);
    }

    internal void Drag(Vector2 pointer, ScreenRect rect)
    {
        var radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var d = (pointer - rect.Center) / radius;
        if (d.Length() > 1f) d = Vector2.Normalize(d);
        if (d.Length() < DeadZone) d = Vector2.Zero;
        Horizontal = d.X;
        Vertical = -d.Y;
    }

    internal void Release()
    {
        IsDragged = false;
        Horizontal = 0;
        Vertical = 0;
    }
}
