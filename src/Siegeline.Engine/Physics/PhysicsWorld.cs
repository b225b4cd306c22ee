using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Trigger contacts and queries over a uniform grid on the ground plane (x, z). Every step
/// rebuilds the grid from the live colliders, finds the touching pairs, and compares them
/// with the last step's pairs: new pairs begin a contact, vanished pairs (moved apart,
/// switched off, destroyed) end one. Steady frames allocate nothing.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Colliders larger than this many cells are tested against everything instead.</summary>
    private const int MaxCellsPerCollider = 256;

    private readonly World _world;
    private readonly List<Collider> _live = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly List<int> _departed = new();
    private readonly Dictionary<long, List<Collider>> _cells = new(PackedKeyHash.Instance);
    private readonly List<List<Collider>> _usedCells = new();
    private readonly List<Collider> _oversized = new();
    private readonly List<Collider> _fresh = new();
    // Colliders moved or resized since the grid was built; queries file them under their
    // new cells first, so a query is exact however far anything moved within the frame.
    private readonly List<Collider> _moved = new();
    private int _gridStamp = 1;
    private HashSet<long> _contacts = new(PackedKeyHash.Instance);
    private HashSet<long> _previous = new(PackedKeyHash.Instance);
    private readonly HashSet<long> _tested = new(PackedKeyHash.Instance);
    private readonly List<long> _began = new();
    private readonly List<long> _ended = new();
    private int _queryStamp;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>
    /// Hashes two ints packed into a long. The default hash of a long folds its halves
    /// together with xor, which gives the cells of a 64 x 64 grid only 64 hash codes and
    /// pairs of small collider ids few more, so lookups crawled along long chains.
    /// </summary>
    private sealed class PackedKeyHash : IEqualityComparer<long>
    {
        public static readonly PackedKeyHash Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
    }

    /// <summary>Side of a grid cell in world units.</summary>
    public float CellSize { get; set; } = 2f;

    public int LiveColliderCount => _live.Count;
    public int ContactCount => _contacts.Count;

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.FreshStamp = _gridStamp;
        c.LiveIndex = _live.Count;
        _live.Add(c);
        _byId[c.Id] = c;
        _fresh.Add(c);
        c.SceneObject.ColliderCount++;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        // Order among the live colliders means nothing (contacts are delivered sorted), so the
        // last one fills the gap and a removal costs the same with four thousand colliders.
        var last = _live[^1];
        _live[c.LiveIndex] = last;
        last.LiveIndex = c.LiveIndex;
        _live.RemoveAt(_live.Count - 1);
        c.LiveIndex = -1;
        if (c.FreshStamp == _gridStamp) _fresh.Remove(c);
        _departed.Add(c.Id);
        c.SceneObject.ColliderCount--;
    }

    /// <summary>An object with colliders moved: its colliders are filed anew before the next query.</summary>
    internal void OnMoved(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Registered: true } c) OnMoved(c);
    }

    internal void OnMoved(Collider c)
    {
        if (!c.Registered || c.MovedStamp == _gridStamp) return;
        c.MovedStamp = _gridStamp;
        _moved.Add(c);
    }

    /// <summary>Whether two colliders are in contact as of the last step.</summary>
    public bool InContact(Collider a, Collider b) => _contacts.Contains(Key(a.Id, b.Id));

    internal void Step()
    {
        BuildGrid();
        (_previous, _contacts) = (_contacts, _previous);
        _contacts.Clear();
        _tested.Clear();

        foreach (var cell in _usedCells)
            for (var i = 0; i < cell.Count; i++)
                for (var j = i + 1; j < cell.Count; j++)
                    TestPair(cell[i], cell[j]);
        foreach (var big in _oversized)
            foreach (var other in _live)
                if (other != big) TestPair(big, other);

        _began.Clear();
        _ended.Clear();
        foreach (var k in _contacts)
            if (!_previous.Contains(k)) _began.Add(k);
        foreach (var k in _previous)
            if (!_contacts.Contains(k)) _ended.Add(k);
        _began.Sort();
        _ended.Sort();

        foreach (var k in _ended) Deliver(k, began: false);
        foreach (var k in _began) Deliver(k, began: true);

        foreach (var id in _departed)
            if (_byId.TryGetValue(id, out var c) && !c.Registered) _byId.Remove(id);
        _departed.Clear();
    }

    private void BuildGrid()
    {
        foreach (var cell in _usedCells) cell.Clear();
        _usedCells.Clear();
        _oversized.Clear();
        _fresh.Clear();
        _moved.Clear();
        _gridStamp++;
        foreach (var c in _live)
        {
            c.UpdateShape();
            c.RootId = c.Transform.Root.SceneObject.Id;
            c.Oversized = false;
            File(c, filed: false);
        }
    }

    /// <summary>Lists a collider in the cells its bounds cover, skipping those it is already listed in.</summary>
    private void File(Collider c, bool filed)
    {
        var inv = 1f / CellSize;
        var x0 = (int)MathF.Floor(c.BoundsMin.X * inv);
        var x1 = (int)MathF.Floor(c.BoundsMax.X * inv);
        var z0 = (int)MathF.Floor(c.BoundsMin.Z * inv);
        var z1 = (int)MathF.Floor(c.BoundsMax.Z * inv);
        if (c.Oversized) return; // already tested against everything
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (filed && x >= c.CellX0 && x <= c.CellX1 && z >= c.CellZ0 && z <= c.CellZ1) continue;
                var key = ((long)x << 32) | (uint)z;
                if (!_cells.TryGetValue(key, out var list))
                {
                    // Room for a crowded cell plus what queries file into it during a frame.
                    list = new List<Collider>(16);
                    _cells[key] = list;
                }
                if (list.Count == 0) _usedCells.Add(list);
                list.Add(c);
            }
        (c.CellX0, c.CellX1, c.CellZ0, c.CellZ1) = (x0, x1, z0, z1);
    }

    /// <summary>Files the colliders moved since the grid was built under the cells they now cover.</summary>
    private void FileMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.MovedStamp = 0;
            if (!c.Registered) continue;
            c.UpdateShape();
            // One registered in this frame has no cells yet; the fresh list covers it.
            if (c.FreshStamp != _gridStamp) File(c, filed: true);
        }
        _moved.Clear();
    }

    private void TestPair(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (a.RootId == b.RootId) return;
        var key = Key(a.Id, b.Id);
        if (!_tested.Add(key)) return;
        if (!Collider.AabbOverlap(a, b)) return;
        if (a.Overlaps(b)) _contacts.Add(key);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Deliver(long key, bool began)
    {
        if (!_byId.TryGetValue((int)(key >> 32), out var a) || !_byId.TryGetValue((int)(key & 0xffffffff), out var b)) return;
        Notify(a, b, began);
        Notify(b, a, began);
    }

    private void Notify(Collider receiver, Collider other, bool began)
    {
        var obj = receiver.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            if (began && c.Hooks.TriggerEnter) _world.Call(c, "OnTriggerEnter", other, static (x, o) => x.CallTriggerEnter(o));
            else if (!began && c.Hooks.TriggerExit) _world.Call(c, "OnTriggerExit", other, static (x, o) => x.CallTriggerExit(o));
        }
    }

    /// <summary>
    /// Every live collider that touches the sphere, triggers included, in collider order.
    /// Results go into the caller's list (cleared first), so nested queries are safe and a
    /// steady query allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        if (_moved.Count > 0) FileMoved();
        var stamp = ++_queryStamp;
        var inv = 1f / CellSize;
        var x0 = (int)MathF.Floor((center.X - radius) * inv);
        var x1 = (int)MathF.Floor((center.X + radius) * inv);
        var z0 = (int)MathF.Floor((center.Z - radius) * inv);
        var z1 = (int)MathF.Floor((center.Z + radius) * inv);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4 * MaxCellsPerCollider)
        {
            foreach (var c in _live) Consider(c, center, radius, stamp, results);
        }
        else
        {
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                    if (_cells.TryGetValue(((long)x << 32) | (uint)z, out var list))
                        foreach (var c in list) Consider(c, center, radius, stamp, results);
            foreach (var c in _oversized) Consider(c, center, radius, stamp, results);
            foreach (var c in _fresh) Consider(c, center, radius, stamp, results);
        }
        if (results.Count > 1) results.Sort(static (p, q) => p.Id.CompareTo(q.Id));
        return results.Count;
    }

    /// <summary>Allocating form, for tests and tools.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list);
        return list.ToArray();
    }

    private static void Consider(Collider c, Vector3 center, float radius, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (!c.Registered || c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled) return;
        c.UpdateShape();
        if (c.OverlapsSphere(center, radius)) results.Add(c);
    }

    /// <summary>The nearest live collider along a ray that passes the filter.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        var best = float.MaxValue;
        Collider? bestCollider = null;
        foreach (var c in _live)
        {
            if (filter != null && !filter(c)) continue;
            c.UpdateShape();
            if (c.Raycast(origin, direction, out var d) && d <= maxDistance && d < best)
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, best, origin + direction * best);
        return true;
    }
}
