namespace Siegeline.Engine;

/// <summary>Text drawn inside its rectangle.</summary>
public sealed class Label : Behaviour, ITintable
{
    public string Text { get; set; } = "";
    /// <summary>Reference units (pixels at 1280 x 720).</summary>
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Shadow { get; set; } = true;
}
