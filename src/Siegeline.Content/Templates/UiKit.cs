using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Builders for the interface, in the game's one style. Positions and sizes are reference
/// units of the 1280 x 720 layout, origin top-left. Every builder returns the new object or
/// component so the caller can wire it into the game's components. No text is smaller than
/// 16 units: at the smallest interface scale that is still 12 pixels. Every screen fits
/// the smallest area the interface is laid out in (1200 x 560 units), anchored to the
/// window's edges.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Middle = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A detached screen-space canvas root covering the window; add it to the scene.</summary>
    public static SceneObject ScreenCanvas(string name, int sortOrder = 0)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>(c => { c.Mode = CanvasMode.Screen; c.SortOrder = sortOrder; });
        root.AddComponent<UiRect>(r => r.Stretch());
        return root;
    }

    /// <summary>A world-space canvas of the given reference size, as a child of a scene object.</summary>
    public static SceneObject WorldCanvas(SceneObject parent, string name, Vector2 size, Vector3 offset, float scale = 1f)
    {
        var o = parent.AddChild(name);
        o.AddComponent<Canvas>(c => { c.Mode = CanvasMode.World; c.WorldOffset = offset; c.WorldScale = scale; });
        o.AddComponent<UiRect>(r => { r.Size = size; r.Pivot = new Vector2(0.5f, 0.5f); });
        return o;
    }

    /// <summary>An empty rectangle to group elements.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.At(anchor, position, size));
        return o;
    }

    /// <summary>A group that stretches over its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, bool blocksPointer = true)
    {
        var o = Group(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = color ?? Palette.Panel;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 14;
            i.RaycastTarget = blocksPointer;
        });
        return o;
    }

    /// <summary>A full-window dimmer that also keeps presses from reaching what lies behind.</summary>
    public static SceneObject Dimmer(SceneObject parent, string name, Color? color = null)
    {
        var o = Fill(parent, name);
        o.AddComponent<Image>(i => { i.Color = color ?? Palette.Backdrop; i.Shape = ImageShape.Rectangle; });
        return o;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var o = Group(parent, name, anchor, position, box);
        return o.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Align = align;
            l.Color = color ?? Palette.Text;
        });
    }

    public static Image Shape(SceneObject parent, string name, ImageShape shape, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Group(parent, name, anchor, position, size);
        return o.AddComponent<Image>(i => { i.Shape = shape; i.Color = color; i.RaycastTarget = false; });
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> is its authored listener.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = 24)
    {
        var o = Group(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = color ?? Palette.Button;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = Math.Min(12, size.Y * 0.3f);
            i.OutlineColor = Color.FromHex("#00000055");
            i.OutlineWidth = 2;
        });
        var b = o.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddPersistentListener(onClick);
        if (caption.Length > 0)
        {
            var t = o.AddChild("Caption");
            t.AddComponent<UiRect>(r => r.Stretch(6, 2, 6, 2));
            t.AddComponent<Label>(l => { l.Text = caption; l.FontSize = fontSize; l.Align = TextAlign.Center; l.Color = Palette.Text; });
        }
        return b;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label? CaptionOf(Button b) => b.SceneObject.Find("Caption")?.GetComponent<Label>();
}
