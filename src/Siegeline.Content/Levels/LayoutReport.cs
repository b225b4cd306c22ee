using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>
/// What the screen-space interface drew, element by element in draw order, with the window
/// pixels the layout gave each one: so a test can check a picture by the positions the
/// interface reports (inside the window, readable text, controls clear of each other)
/// instead of guessing them from the pixels.
/// </summary>
public sealed class LayoutReport
{
    [JsonPropertyName("width")] public float Width { get; init; }
    [JsonPropertyName("height")] public float Height { get; init; }
    [JsonPropertyName("scale")] public float Scale { get; init; }
    [JsonPropertyName("elements")] public List<Element> Elements { get; init; } = new();

    public sealed class Element
    {
        /// <summary>The object's names from its canvas down, joined by '/'.</summary>
        [JsonPropertyName("path")] public string Path { get; init; } = "";
        [JsonPropertyName("x")] public float X { get; init; }
        [JsonPropertyName("y")] public float Y { get; init; }
        [JsonPropertyName("w")] public float W { get; init; }
        [JsonPropertyName("h")] public float H { get; init; }
        /// <summary>A button, a held-button area or the stick: what a player presses.</summary>
        [JsonPropertyName("control")] public bool Control { get; init; }
        /// <summary>Draws a visible image (as opposed to only text).</summary>
        [JsonPropertyName("image")] public bool Image { get; init; }
        /// <summary>The text drawn, or null for none.</summary>
        [JsonPropertyName("text")] public string? Text { get; init; }
        /// <summary>The text's height in window pixels.</summary>
        [JsonPropertyName("textPx")] public float TextPx { get; init; }
        /// <summary>
        /// Where the text's lines are drawn (window pixels), which may reach past its box; only
        /// with a measure, else zero.
        /// </summary>
        [JsonPropertyName("ink")] public float[]? Ink { get; init; }
    }

    /// <summary>
    /// The width of the widest line and the height of the block a label's text takes at a
    /// pixel size, broken to the box width if the label wraps (the host knows the font).
    /// </summary>
    public delegate Vector2 TextMeasure(Label label, float pixelSize, float boxWidth);

    /// <summary>Lays the interface out for the current window and records every screen-space element that draws something.</summary>
    public static LayoutReport Of(World world, TextMeasure? measure = null)
    {
        var ui = world.Ui;
        ui.Layout();
        var size = world.Input.ScreenSize;
        var report = new LayoutReport { Width = size.X, Height = size.Y, Scale = ui.ScreenScale };
        foreach (var r in ui.DrawOrder)
        {
            if (r.Canvas is not { Mode: CanvasMode.Screen } || !ui.IsLaidOut(r)) continue;
            var o = r.SceneObject;
            var image = o.GetComponent<Image>();
            var label = o.GetComponent<Label>();
            var drawsImage = image is { Enabled: true } && (image.Color.A > 0.01f || (image.OutlineWidth > 0f && image.OutlineColor.A > 0.01f));
            var drawsText = label is { Enabled: true } && label.Text.Length > 0 && label.Color.A > 0.01f;
            var control = o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<PointerEvents>() is { Enabled: true } || o.GetComponent<Joystick>() is { Enabled: true };
            if (!drawsImage && !drawsText && !control) continue;
            var rect = r.ScreenRect;
            report.Elements.Add(new Element
            {
                Path = PathOf(o),
                X = rect.X,
                Y = rect.Y,
                W = rect.Width,
                H = rect.Height,
                Control = control,
                Image = drawsImage,
                Text = drawsText ? label!.Text : null,
                TextPx = drawsText ? label!.FontSize * r.Scale : 0f,
                Ink = drawsText && measure != null ? InkOf(label!, rect, measure(label!, label!.FontSize * r.Scale, rect.Width)) : null,
            });
        }
        return report;
    }

    /// <summary>The text block placed in its box by its alignment, as the renderer places it.</summary>
    private static float[] InkOf(Label label, ScreenRect box, Vector2 size)
    {
        var h = label.Align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
            _ => 0.5f,
        };
        var v = label.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
            _ => 0.5f,
        };
        return new[] { box.X + (box.Width - size.X) * h, box.Y + (box.Height - size.Y) * v, size.X, size.Y };
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, s_json));

    public static LayoutReport Load(string path) => JsonSerializer.Deserialize<LayoutReport>(File.ReadAllText(path)) ?? new LayoutReport();
}
