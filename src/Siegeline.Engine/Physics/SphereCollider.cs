/*
 * Answers overlap and ray tests from the world centre and radius that UpdateShape last derived
 * from the transform, so a test made before that refresh sees the old shape.
 */
using System.Numerics;

namespace Siegeline.Engine;

public sealed class SphereCollider : Collider
{
    /// <summary>Radius in the object's local units; the largest axis of the world scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private float _radius = 0.5f;

    internal float WorldRadius;

    internal override void UpdateShape()
    {
        WorldCenter = Transform.TransformPoint(Center);
        var s = Vector3.Abs(Transform.LossyScale);
        WorldRadius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(WorldRadius);
        BoundsMin = WorldCenter - r;
        BoundsMax = WorldCenter + r;
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => SphereSphere(WorldCenter, WorldRadius, s.WorldCenter, s.WorldRadius),
        BoxCollider b => b.OverlapsSphere(WorldCenter, WorldRadius),
        _ => false,
    };

    internal override bool OverlapsSphere(Vector3 center, float radius) => SphereSphere(WorldCenter, WorldRadius, center, radius);

    internal override bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        var m = origin - WorldCenter;
        // The direction must have unit length, because the quadratic's leading coefficient is
        // taken as 1 and left out.
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - WorldRadius * WorldRadius;
        if (c > 0f && b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        // From 5 units before the centre of a radius 1 sphere, b = -5, c = 24 and disc = 1 give 4;
        // a start inside gives a negative near root, raised to 0.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
