namespace Siegeline.Engine;

/// <summary>A coloured shape filling its rectangle, optionally cut to a fill amount.</summary>
public sealed class Image : Behaviour, ITintable, ITintReporting
{
    private float _fill = 1f;

    public Color Color
    {
        get => _color;
        // Told to the object, so an animation that holds its last colour knows it still stands.
        set { _color = value; SceneObject?.TintChanged(); }
    }

    private Color _color = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Reference units, for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 8f;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1; values outside are clamped, so a negative value shows an empty bar.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Catches pointer presses, so they do not reach the scene behind it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
