namespace Siegeline.Engine;

public enum CanvasMode
{
    /// <summary>Laid out against the 1280 x 720 reference, scaled to the window with its aspect kept, centred.</summary>
    Screen,
    /// <summary>Anchored at the canvas object's world position, projected through the main camera.</summary>
    World,
}
