namespace Siegeline.Engine;

/// <summary>What an animation curve drives on its target object.</summary>
public enum CurveProperty
{
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local rotation as Euler degrees (x, y, z).</summary>
    Rotation,
    /// <summary>Colour (r, g, b, a) of the object's renderers, images and labels.</summary>
    Color,
    /// <summary>Opacity (x) of the object's renderers, images and labels.</summary>
    Opacity,
    /// <summary>Active flag (x &gt; 0.5 is active) of the target object.</summary>
    Active,
}
