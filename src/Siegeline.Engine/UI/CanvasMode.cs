namespace Siegeline.Engine;

public enum CanvasMode
{
    /// <summary>Laid out over the whole window in reference units (1280 x 720 at 16:9), anchored to its edges.</summary>
    Screen,
    /// <summary>Anchored at the canvas object's world position, projected through the main camera.</summary>
    World,
}
