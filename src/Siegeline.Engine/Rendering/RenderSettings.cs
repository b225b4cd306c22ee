using System.Numerics;

namespace Siegeline.Engine;

/// <summary>The scene-wide look the host draws with: one directional light, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);
    public Color FogColor { get; set; } = new(0.55f, 0.65f, 0.75f);
    /// <summary>Exponential fog density per world unit; 0 for none.</summary>
    public float FogDensity { get; set; } = 0.012f;
}
