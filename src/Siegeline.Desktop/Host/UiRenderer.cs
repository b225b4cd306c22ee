/*
 * Paints one frame of interface through Raylib, so Draw has to run while a Raylib frame is open.
 * Draw refreshes the layout, walks the resulting order and picks at most one image, label, button
 * and joystick from each object, then hands them to the DrawImage, DrawJoystick and DrawLabel
 * helpers with the element's screen rectangle. Sizes given in interface units, such as outline
 * width, corner radius and font size, are multiplied by the element's scale to get pixels. The
 * font cache and the table of label layouts are the only state kept between frames.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Siegeline.Engine;
using EColor = Siegeline.Engine.Color;
using EImage = Siegeline.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Draws the interface after the scene: lays out every canvas for the window, then each
/// element in the interface's draw order — its image (shape, colour, fill, outline, tinted
/// by its button's state), its joystick and its label. World-space canvases come first
/// (the layout projects them through the camera), screen canvases on top.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontCache _fonts;
    /// <summary>
    /// Keyed weakly by label, so a cached layout does not keep a discarded label in memory and goes
    /// away with it.
    /// </summary>
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();

    public UiRenderer(FontCache fonts) => _fonts = fonts;

    public void Draw(World world)
    {
        var ui = world.Ui;
        // Must come before the order and the rectangles are read, since both are taken as this
        // call leaves them.
        ui.Layout();
        var order = ui.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            var obj = rect.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            EImage? image = null;
            Label? label = null;
            Button? button = null;
            Joystick? joystick = null;
            var components = obj.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    // The first enabled component of each kind wins. A disabled one is passed
                    // over, so a later enabled one of the same kind can take its place, and a
                    // disabled button leaves the image untinted.
                    case EImage im when image == null && im.Enabled: image = im; break;
                    case Label l when label == null && l.Enabled: label = l; break;
                    case Button b when button == null && b.Enabled: button = b; break;
                    case Joystick j when joystick == null && j.Enabled && j.Shown: joystick = j; break;
                }
            }
            var r = rect.ScreenRect;
            // An element with no area draws nothing at all, not even a label that would have
            // overflowed it.
            if (r.Width <= 0f || r.Height <= 0f) continue;
            // Later calls paint over earlier ones, so the label ends up above the joystick and the
            // image.
            if (image != null) DrawImage(image, r, rect.Scale, button);
            if (joystick != null) DrawJoystick(joystick, r);
            if (label != null) DrawLabel(label, r, rect.Scale);
        }
    }

    private static EColor Tinted(EColor c, Button? button)
    {
        if (button == null) return c;
        var t = button.CurrentTint;
        // Multiplies channel by channel: red 0.8 under a tint of 0.5 becomes 0.4, and a white
        // opaque tint changes nothing.
        return new EColor(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
    }

    private static void DrawImage(EImage image, ScreenRect r, float scale, Button? button)
    {
        var color = SceneRenderer.ToRaylib(Tinted(image.Color, button));
        var outline = image.OutlineWidth > 0f && image.OutlineColor.A > 0f
            ? SceneRenderer.ToRaylib(Tinted(image.OutlineColor, button))
            : default;
        // Tests the converted alpha, so an outline that its button's tint fades to zero counts as
        // absent, just like the default colour used when there is none.
        var hasOutline = outline.A > 0;
        if (color.A == 0 && !hasOutline) return;

        var full = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        var filled = full;
        if (image.FillMethod == FillMethod.Horizontal) filled.Width = r.Width * fill;
        else if (image.FillMethod == FillMethod.Vertical)
        {
            filled.Height = r.Height * fill;
            // Moves the top edge down so that the fill rises from the bottom: with Y 100, height
            // 40 and amount 0.25, the filled part is 10 high and starts at 130.
            filled.Y = r.Y + r.Height - filled.Height;
        }
        // Never thinner than one pixel, so an outline of 2 at scale 0.25 is drawn at 1 instead of
        // 0.5.
        var thickness = MathF.Max(1f, image.OutlineWidth * scale);

        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                if (color.A > 0 && fill > 0f) Raylib.DrawRectangleRec(filled, color);
                // Strokes the full rectangle, not the filled part, so the frame stays whole while
                // a bar drains.
                if (hasOutline) Raylib.DrawRectangleLinesEx(full, thickness, outline);
                break;
            case ImageShape.RoundedRectangle:
                {
                    var radius = MathF.Max(0f, image.CornerRadius * scale);
                    if (color.A > 0 && fill > 0f) Raylib.DrawRectangleRounded(filled, Roundness(filled, radius), 0, color);
                    if (hasOutline)
                    {
                        // Raylib strokes rounded outlines outside the rectangle; keep the stroke inside the element.
                        var inner = Inset(full, thickness);
                        // The stroke grows outwards from the inset rectangle back to the element's
                        // edge. Its corners lose the thickness for the same reason: radius 12 with
                        // a stroke of 3 gives 9 inside and 12 at the outer edge.
                        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - thickness)), 0, thickness, outline);
                    }
                    break;
                }
            default:
                {
                    // Narrowing these shapes would distort them, so a partial fill draws the full
                    // shape and clips it to the filled part.
                    var clipped = fill < 1f;
                    if (clipped)
                    {
                        // Leaves before the scissor is switched on, so an empty fill shows only
                        // its outline and no scissor is left open.
                        if (fill <= 0f) { if (hasOutline) DrawShapeOutline(image.Shape, full, thickness, outline); break; }
                        // Shapes queued earlier must be flushed before clipping starts, or they
                        // would be cut along with this one.
                        Rlgl.DrawRenderBatchActive();
                        Raylib.BeginScissorMode((int)MathF.Floor(filled.X), (int)MathF.Floor(filled.Y), (int)MathF.Ceiling(filled.Width), (int)MathF.Ceiling(filled.Height));
                    }
                    if (color.A > 0) DrawShape(image.Shape, full, color);
                    if (clipped) Raylib.EndScissorMode();
                    // Comes after the scissor has ended, so the outline is not clipped with the
                    // fill.
                    if (hasOutline) DrawShapeOutline(image.Shape, full, thickness, outline);
                    break;
                }
        }
    }

    private static Rectangle Inset(Rectangle r, float by)
    {
        // Capped at half the side so the result never turns negative: insetting a width of 10 by 8
        // takes 5 from each side and leaves 0.
        var x = MathF.Min(by, r.Width * 0.5f);
        var y = MathF.Min(by, r.Height * 0.5f);
        return new Rectangle(r.X + x, r.Y + y, r.Width - 2 * x, r.Height - 2 * y);
    }

    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        // Raylib takes roundness as a share of half the shorter side. In a 100 by 40 rectangle a
        // radius of 10 gives 20 / 40 = 0.5, and 20 or more gives 1, fully round ends.
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static void DrawShape(ImageShape shape, Rectangle r, RColor color)
    {
        var cx = r.X + r.Width * 0.5f;
        var cy = r.Y + r.Height * 0.5f;
        switch (shape)
        {
            case ImageShape.Circle:
                // Sides less than a pixel apart count as a circle, which keeps its fractional
                // centre; the ellipse call takes whole pixels.
                if (MathF.Abs(r.Width - r.Height) < 1f) Raylib.DrawCircleV(new Vector2(cx, cy), r.Width * 0.5f, color);
                else Raylib.DrawEllipse((int)cx, (int)cy, r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case ImageShape.Triangle:
                // Points up; Raylib wants the corners counter-clockwise on screen.
                Raylib.DrawTriangle(new Vector2(cx, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), color);
                break;
            case ImageShape.TriangleDown:
                // Left, bottom, right is counter-clockwise on screen; the reverse order would be
                // culled and draw nothing.
                Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(cx, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), color);
                break;
            case ImageShape.Diamond:
                // Two triangles that share the horizontal middle line, both counter-clockwise.
                Raylib.DrawTriangle(new Vector2(cx, r.Y), new Vector2(r.X, cy), new Vector2(r.X + r.Width, cy), color);
                Raylib.DrawTriangle(new Vector2(r.X, cy), new Vector2(cx, r.Y + r.Height), new Vector2(r.X + r.Width, cy), color);
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    private static void DrawShapeOutline(ImageShape shape, Rectangle r, float thickness, RColor color)
    {
        var cx = r.X + r.Width * 0.5f;
        var cy = r.Y + r.Height * 0.5f;
        switch (shape)
        {
            case ImageShape.Circle:
                {
                    var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                    // The stroke grows inwards from the radius; one thicker than the radius fills
                    // the whole disc.
                    Raylib.DrawRing(new Vector2(cx, cy), MathF.Max(0f, radius - thickness), radius, 0f, 360f, 0, color);
                    break;
                }
            case ImageShape.Triangle:
                {
                    var a = new Vector2(cx, r.Y);
                    var b = new Vector2(r.X, r.Y + r.Height);
                    var c = new Vector2(r.X + r.Width, r.Y + r.Height);
                    Raylib.DrawLineEx(a, b, thickness, color);
                    Raylib.DrawLineEx(b, c, thickness, color);
                    Raylib.DrawLineEx(c, a, thickness, color);
                    break;
                }
            case ImageShape.TriangleDown:
                {
                    var a = new Vector2(r.X, r.Y);
                    var b = new Vector2(cx, r.Y + r.Height);
                    var c = new Vector2(r.X + r.Width, r.Y);
                    Raylib.DrawLineEx(a, b, thickness, color);
                    Raylib.DrawLineEx(b, c, thickness, color);
                    Raylib.DrawLineEx(c, a, thickness, color);
                    break;
                }
            case ImageShape.Diamond:
                {
                    var top = new Vector2(cx, r.Y);
                    var left = new Vector2(r.X, cy);
                    var bottom = new Vector2(cx, r.Y + r.Height);
                    var right = new Vector2(r.X + r.Width, cy);
                    Raylib.DrawLineEx(top, left, thickness, color);
                    Raylib.DrawLineEx(left, bottom, thickness, color);
                    Raylib.DrawLineEx(bottom, right, thickness, color);
                    Raylib.DrawLineEx(right, top, thickness, color);
                    break;
                }
            default:
                Raylib.DrawRectangleLinesEx(r, thickness, color);
                break;
        }
    }

    private static void DrawJoystick(Joystick joystick, ScreenRect r)
    {
        var centre = r.Center;
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var knob = radius * 0.42f;
        Raylib.DrawCircleV(centre, radius, new RColor(255, 255, 255, 38));
        Raylib.DrawRing(centre, radius - MathF.Max(2f, radius * 0.05f), radius, 0f, 360f, 0, new RColor(255, 255, 255, 110));
        var offset = joystick.Handle;
        // Only a handle beyond unit length is shortened, so smaller deflections keep their size
        // and the knob cannot leave the base.
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        // At full deflection the knob's edge just meets the rim: radius 100 gives a knob of 42
        // that travels 58.
        var at = centre + offset * (radius - knob);
        Raylib.DrawCircleV(at, knob, joystick.IsDragged ? new RColor(255, 255, 255, 235) : new RColor(235, 238, 245, 200));
    }

    private void DrawLabel(Label label, ScreenRect r, float scale)
    {
        if (label.TextSpan.IsEmpty) return;
        var px = label.FontSize * scale;
        if (px < 1f || label.Color.A <= 0f) return;
        var font = _fonts.Get(px, out var key, out var spacing);
        var layout = _layouts.GetOrCreateValue(label);
        // Lines are broken and measured again only when the cached layout no longer matches the
        // label, pixel size, box width, wrapping or font key.
        if (!layout.Matches(label, px, r.Width, label.Wrap, key)) layout.Build(label, px, r.Width, label.Wrap, key, font, spacing);

        var lineHeight = MathF.Round(px * 1.18f);
        // The last line counts as the bare font size: at 20 pixels the line height is 24, so three
        // lines take 2 * 24 + 20 = 68.
        var blockHeight = lineHeight * (layout.Lines - 1) + px;
        var h = LabelLayout.HorizontalOf(label.Align);
        // The factor shares out the spare height. Text taller than the box makes that negative, so
        // at 0.5 it overflows equally above and below.
        var top = r.Y + (r.Height - blockHeight) * LabelLayout.VerticalOf(label.Align);
        var color = SceneRenderer.ToRaylib(label.Color);
        var shadowOffset = MathF.Max(1f, MathF.Round(px * 0.06f));
        // Scaled from the text's alpha so that the shadow fades with it: 200 gives 110.
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));

        // All lines are slices of one array, pinned so that the pointers into it hold for the
        // whole loop.
        fixed (int* codepoints = layout.Codepoints)
        {
            for (var line = 0; line < layout.Lines; line++)
            {
                var count = layout.LineLength[line];
                // A blank line draws nothing but still takes up its height, because y comes from
                // the line index.
                if (count == 0) continue;
                // Whole pixels keep the glyphs sharp.
                var x = MathF.Round(r.X + (r.Width - layout.LineWidth[line]) * h);
                var y = MathF.Round(top + line * lineHeight);
                var start = codepoints + layout.LineStart[line];
                if (label.Shadow) Raylib.DrawTextCodepoints(font, start, count, new Vector2(x + shadowOffset, y + shadowOffset), px, spacing, shadow);
                Raylib.DrawTextCodepoints(font, start, count, new Vector2(x, y), px, spacing, color);
            }
        }
    }

    /// <summary>
    /// The widest line and the height of a label's text as <see cref="DrawLabel"/> would draw
    /// it at this pixel size in a box this wide (for tools that check where text lands).
    /// </summary>
    public Vector2 Measure(Label label, float px, float boxWidth)
    {
        if (label.TextSpan.IsEmpty || px < 1f) return Vector2.Zero;
        var font = _fonts.Get(px, out var key, out var spacing);
        // Uses a layout of its own, so measuring at another size does not disturb the one cached
        // for drawing.
        var layout = new LabelLayout();
        layout.Build(label, px, boxWidth, label.Wrap, key, font, spacing);
        var widest = 0f;
        for (var i = 0; i < layout.Lines; i++) widest = MathF.Max(widest, layout.LineWidth[i]);
        // Repeats the height formula of DrawLabel; the two must change together.
        return new Vector2(widest, MathF.Round(px * 1.18f) * (layout.Lines - 1) + px);
    }

    /// <summary>
    /// Also disposes the font cache passed to the constructor, so its owner must not use it
    /// afterwards.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
