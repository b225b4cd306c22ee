using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// A volume on a scene object. Two colliders of different object trees that touch, at least
/// one of them a trigger, are in contact; the components on both objects hear when a
/// contact begins and ends. Disabling a collider (or its object) ends its contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int s_nextId;

    private Vector3 _center;

    public int Id { get; private set; } = Interlocked.Increment(ref s_nextId);

    /// <summary>A reused collider is a new one to the contacts and queries, which order by identity.</summary>
    internal void TakeNewId() => Id = Interlocked.Increment(ref s_nextId);
    private bool _isTrigger;

    /// <summary>A volume that makes contacts; solid colliders only answer queries and touch volumes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        // Triggers and solid colliders are filed apart in the grid.
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    // World-space shape as last computed.
    internal Vector3 WorldCenter;
    internal Vector3 BoundsMin, BoundsMax;
    internal int QueryStamp;
    internal int RootId;
    internal bool Registered;
    internal bool ShapeStale = true;
    // Bookkeeping of the physics grid.
    internal int LiveIndex = -1;
    internal int MovedStamp;
    internal bool Oversized, Outside;
    internal int OversizedIndex = -1;
    // Its place among the grid's shapes, and the cells it is listed in, as which kind.
    internal int Slot = -1;
    internal bool Filed, FiledTrigger;
    internal int CellX0, CellX1, CellZ0, CellZ1;

    /// <summary>A change of size, offset or kind reaches the queries of the same frame, as a move does.</summary>
    protected void ShapeChanged()
    {
        if (Registered) SceneObject.World?.Physics.OnMoved(this);
    }

    internal override void ReserveRoom(World world, int count) => world.Physics.Reserve(count);

    protected override void OnEnable() => World.Physics.Register(this);
    protected override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Recomputes the world-space shape from the transform. It must read the world matrix (not only a root's position), so the transform is left clean and its next move is reported.</summary>
    internal abstract void UpdateShape();

    internal abstract bool Overlaps(Collider other);
    internal abstract bool OverlapsSphere(Vector3 center, float radius);
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, out float distance);

    internal static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb)
        => Vector3.DistanceSquared(a, b) <= (ra + rb) * (ra + rb);

    internal static bool AabbOverlap(Collider a, Collider b)
        => a.BoundsMin.X <= b.BoundsMax.X && a.BoundsMax.X >= b.BoundsMin.X
        && a.BoundsMin.Y <= b.BoundsMax.Y && a.BoundsMax.Y >= b.BoundsMin.Y
        && a.BoundsMin.Z <= b.BoundsMax.Z && a.BoundsMax.Z >= b.BoundsMin.Z;
}
