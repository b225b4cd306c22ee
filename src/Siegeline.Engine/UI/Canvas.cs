using System.Numerics;

namespace Siegeline.Engine;

/// <summary>The root of an interface tree. Its object's <see cref="UiRect"/> sets the size of a world-space canvas.</summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    /// <summary>
    /// Higher draws on top; world-space canvases always draw below screen-space ones, and among
    /// world-space canvases the order comes before the distance to the camera.
    /// </summary>
    public int SortOrder { get; set; }
    /// <summary>World-space canvases: reference units to window pixels, on top of the window's scale.</summary>
    public float WorldScale { get; set; } = 1f;
    /// <summary>World-space canvases: offset from the object's position before projection.</summary>
    public Vector3 WorldOffset { get; set; }
    /// <summary>
    /// World-space canvases: one that would show only in part, cut by the window's edge, slides
    /// in to show whole (a label beside something at the edge of the view stays readable); one
    /// wholly outside stays out.
    /// </summary>
    public bool KeepInsideWindow { get; set; }
    /// <summary>
    /// World-space canvases: screen panels this one must not sit under while they show (a
    /// label beside a gate near the top of the view would otherwise hide under the top bar).
    /// The canvas moves the least distance that clears them all and stays in the window; where
    /// no such place exists it stays where it is.
    /// </summary>
    public IReadOnlyList<UiRect>? KeepClearOf { get; set; }
    /// <summary>Reference units left between this canvas and the panels it keeps clear of.</summary>
    public float KeepClearGap { get; set; } = 4f;

    internal override void ReserveRoom(World world, int count)
    {
        world.Registry<Canvas>().Reserve(world, count);
        world.Ui.ReserveCanvases(count);
    }

    protected override void OnEnable() => World.Registry<Canvas>().Add(this);
    protected override void OnDisable() => World.Registry<Canvas>().Remove(this);
}
