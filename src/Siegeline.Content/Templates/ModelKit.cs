using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Small builders for the models made of primitives: every enemy, unit, prop and effect is a
/// handful of coloured shapes under one object, and these keep their definitions short.
/// </summary>
public static class ModelKit
{
    /// <summary>A child holding one coloured primitive.</summary>
    public static MeshRenderer Mesh(SceneObject parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale,
        Vector3? euler = null, float emission = 0f)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalRotation = MathX.FromEulerDegrees(e.X, e.Y, e.Z);
        return o.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Color = color; m.Emission = emission; });
    }

    /// <summary>An empty child to group parts (a head that turns, a body that bobs).</summary>
    public static SceneObject Pivot(SceneObject parent, string name, Vector3 position, Vector3? scale = null)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = position;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
    public static Vector3 S(float s) => new(s);

    /// <summary>A yaw in degrees about the vertical axis.</summary>
    public static Quaternion Yaw(float degrees) => MathX.FromEulerDegrees(0, degrees, 0);
}
