using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// The rectangle of an interface element inside its parent's, in reference units
/// (1280 x 720 for a screen canvas), origin top-left and y down. Anchors are fractions of
/// the parent (0,0 top-left; 1,1 bottom-right); with equal anchors the element has a fixed
/// size, with spread anchors it stretches. The pivot is the point the position refers to.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>
    /// A fixed-size element larger than its parent is laid out smaller, with everything in
    /// it, so that it fits whole (a page made for one window shape, shown in another).
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Where the element was drawn in the last layout (window pixels).</summary>
    public ScreenRect ScreenRect { get; internal set; }
    /// <summary>Window pixels per reference unit in the last layout.</summary>
    public float Scale { get; internal set; } = 1f;
    public Canvas? Canvas { get; internal set; }
    internal int LayoutFrame = -1;

    internal override void ReserveRoom(World world, int count) => world.Ui.ReserveRects(count);

    /// <summary>Sets a fixed-size element anchored at one point of its parent.</summary>
    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by a margin on each side.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>The scale this element and its children are laid out at inside the given parent.</summary>
    internal float ScaleIn(ScreenRect parent, float scale)
    {
        if (!ShrinkToFit || AnchorMin != AnchorMax || Size.X <= 0f || Size.Y <= 0f) return scale;
        var fit = MathF.Min(parent.Width / (Size.X * scale), parent.Height / (Size.Y * scale));
        return fit < 1f ? scale * MathF.Max(fit, 0f) : scale;
    }

    internal ScreenRect Compute(ScreenRect parent, float scale)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + Size * scale;
        var pivotPos = aMin + (aMax - aMin) * Pivot + Position * scale;
        var min = pivotPos - size * Pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
