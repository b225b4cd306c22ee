/*
 * Gives PhysicsWorld a box's shape for filing, overlap and ray tests. UpdateShape caches the world
 * centre, rotation, half extents and bounds, and the tests read only those, so it must run after a
 * move or resize and before a test; PhysicsWorld's EnsureShape does that. Sphere and ray tests
 * turn the query into the box's own frame, where the box is axis-aligned around the origin.
 */
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>An oriented box; against another box the world-aligned bounds are compared.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal Quaternion WorldRotation;
    internal Vector3 HalfExtents;

    internal override void UpdateShape()
    {
        WorldCenter = Transform.TransformPoint(Center);
        WorldRotation = Transform.Rotation;
        // Abs keeps the half extents non-negative under a mirrored scale; the clamp and the ray
        // test need -h <= h.
        HalfExtents = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        // Half extents (2, 1, 1) turned 90 degrees about Y give e = (1, 1, 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        BoundsMin = WorldCenter - e;
        BoundsMax = WorldCenter + e;
    }

    private Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - WorldCenter, Quaternion.Conjugate(WorldRotation));

    internal override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => OverlapsSphere(s.WorldCenter, s.WorldRadius),
        BoxCollider => AabbOverlap(this, other),
        _ => false,
    };

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var local = ToLocal(center);
        // A centre inside the box clamps to itself, so its distance is zero and it overlaps.
        var closest = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        var o = ToLocal(origin);
        var d = Vector3.Transform(direction, Quaternion.Conjugate(WorldRotation));
        // Each axis narrows the stretch [tMin, tMax] inside the box: h = 1, oa = -5, da = 1 gives
        // 4 to 6. Starting at 0 drops boxes behind the origin and reports 0 from inside.
        float tMin = 0f, tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var h = axis == 0 ? HalfExtents.X : axis == 1 ? HalfExtents.Y : HalfExtents.Z;
            // A ray parallel to these faces never crosses them, so only its origin decides.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }
}
