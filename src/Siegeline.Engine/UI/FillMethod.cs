namespace Siegeline.Engine;

/// <summary>How a fill amount below 1 cuts an image: from the left, or from the bottom.</summary>
public enum FillMethod { None, Horizontal, Vertical }
