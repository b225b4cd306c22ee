using System.Diagnostics;
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Trigger contacts and queries over a uniform grid on the ground plane (x, z). Every step
/// rebuilds the grid from the live colliders, finds the touching pairs, and compares them
/// with the last step's pairs: new pairs begin a contact, vanished pairs (moved apart,
/// switched off, destroyed) end one. Steady frames allocate nothing.
/// </summary>
/// <remarks>
/// The grid is a flat array of cells over the box the colliders cover, each cell a chain of
/// entries in one shared array: filing a collider is an array write, where a table of cells
/// by key cost a lookup per cell and a new list for every cell a moving object first entered.
/// A pair shares several cells when both are large; it is tested only in the first cell of
/// their overlap, so no set of tested pairs is needed. Triggers and solid colliders are
/// chained apart in each cell: two solid ones never touch, and a crowd of them is never paired.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Colliders larger than this many cells are tested against everything instead.</summary>
    private const int MaxCellsPerCollider = 256;
    /// <summary>The grid never has more cells than this many per collider (or 4096): widely scattered colliders get larger cells.</summary>
    private const int CellsPerCollider = 16;

    private readonly World _world;
    private readonly List<Collider> _live = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly List<int> _departed = new();
    private readonly List<Collider> _oversized = new();
    private readonly List<Collider> _fresh = new();
    // Colliders moved or resized since the grid was built; queries file them under their
    // new cells first, so a query is exact however far anything moved within the frame.
    private readonly List<Collider> _moved = new();
    // Moved out of the grid's box within the frame: queries test them one by one.
    private readonly List<Collider> _outside = new();
    private int _gridStamp = 1;
    private HashSet<long> _contacts = new(PackedKeyHash.Instance);
    private HashSet<long> _previous = new(PackedKeyHash.Instance);
    private readonly List<long> _began = new();
    private readonly List<long> _ended = new();
    private int _queryStamp;

    // The grid: cells [_gx0, _gx0 + _gw) x [_gz0, _gz0 + _gh) of side _cell.
    private float _cell = 2f;
    private int _gx0, _gz0, _gw, _gh;
    private int[] _heads = Array.Empty<int>();       // chains of triggers
    private int[] _solidHeads = Array.Empty<int>();  // chains of solid colliders
    private Collider[] _entryCollider = new Collider[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;
    private readonly List<int> _usedCells = new();

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>
    /// Hashes two ints packed into a long. The default hash of a long folds its halves
    /// together with xor, which gives pairs of small collider ids few hash codes, so lookups
    /// crawled along long chains.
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

    /// <summary>Stopwatch ticks spent in the steps and in filing moved colliders for queries, for the benches.</summary>
    internal long Ticks { get; private set; }
    public int ContactCount => _contacts.Count;

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.ShapeStale = true;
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
        c.ShapeStale = true;
        if (!c.Registered || c.MovedStamp == _gridStamp) return;
        c.MovedStamp = _gridStamp;
        _moved.Add(c);
    }

    /// <summary>Whether two colliders are in contact as of the last step.</summary>
    public bool InContact(Collider a, Collider b) => _contacts.Contains(Key(a.Id, b.Id));

    internal void Step()
    {
        var started = Stopwatch.GetTimestamp();
        BuildGrid();
        (_previous, _contacts) = (_contacts, _previous);
        _contacts.Clear();

        var heads = _heads;
        var solids = _solidHeads;
        var next = _entryNext;
        var cols = _entryCollider;
        for (var u = 0; u < _usedCells.Count; u++)
        {
            var cell = _usedCells[u];
            var cx = _gx0 + cell % _gw;
            var cz = _gz0 + cell / _gw;
            for (var i = heads[cell]; i >= 0; i = next[i])
            {
                var a = cols[i];
                for (var j = next[i]; j >= 0; j = next[j]) TestInCell(a, cols[j], cx, cz);
                for (var j = solids[cell]; j >= 0; j = next[j]) TestInCell(a, cols[j], cx, cz);
            }
        }
        for (var k = 0; k < _oversized.Count; k++)
        {
            var big = _oversized[k];
            for (var i = 0; i < _live.Count; i++)
            {
                var other = _live[i];
                if (other == big || (other.Oversized && other.Id < big.Id)) continue;
                if (!big.IsTrigger && !other.IsTrigger) continue;
                if (big.RootId == other.RootId) continue;
                TestPair(big, other);
            }
        }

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
        Ticks += Stopwatch.GetTimestamp() - started;
    }

    private void BuildGrid()
    {
        _oversized.Clear();
        _fresh.Clear();
        _moved.Clear();
        _outside.Clear();
        // Only the cells used last time hold chains: emptying those leaves every cell empty,
        // whatever shape the grid takes this time.
        for (var i = 0; i < _usedCells.Count; i++)
        {
            _heads[_usedCells[i]] = -1;
            _solidHeads[_usedCells[i]] = -1;
        }
        _usedCells.Clear();
        _entryCount = 0;
        _gridStamp++;

        // The box of everything that is filed, in world units.
        var baseInv = 1f / CellSize;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var filed = 0;
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            EnsureShape(c);
            c.Oversized = false;
            var lo = c.BoundsMin;
            var hi = c.BoundsMax;
            // Cells counted at the set size; NaN or endless bounds fail the test and count as oversized.
            var spanX = MathF.Floor(hi.X * baseInv) - MathF.Floor(lo.X * baseInv) + 1f;
            var spanZ = MathF.Floor(hi.Z * baseInv) - MathF.Floor(lo.Z * baseInv) + 1f;
            if (!(spanX * spanZ <= MaxCellsPerCollider))
            {
                c.Oversized = true;
                _oversized.Add(c);
                continue;
            }
            filed++;
            if (lo.X < minX) minX = lo.X;
            if (lo.Z < minZ) minZ = lo.Z;
            if (hi.X > maxX) maxX = hi.X;
            if (hi.Z > maxZ) maxZ = hi.Z;
        }
        if (filed == 0)
        {
            _gw = _gh = 0;
            return;
        }

        var cap = Math.Max(4096, CellsPerCollider * filed);
        _cell = CellSize;
        while (true)
        {
            var inv = 1f / _cell;
            var x0 = MathF.Floor(minX * inv);
            var z0 = MathF.Floor(minZ * inv);
            var w = (double)MathF.Floor(maxX * inv) - x0 + 1;
            var h = (double)MathF.Floor(maxZ * inv) - z0 + 1;
            if (w * h <= cap && Math.Abs(x0) < 1e9 && Math.Abs(z0) < 1e9)
            {
                _gx0 = (int)x0;
                _gz0 = (int)z0;
                _gw = (int)w;
                _gh = (int)h;
                break;
            }
            _cell *= 2f;
        }
        var cells = _gw * _gh;
        if (_heads.Length < cells)
        {
            _heads = new int[Math.Max(cells, _heads.Length * 3 / 2)];
            _solidHeads = new int[_heads.Length];
            Array.Fill(_heads, -1);
            Array.Fill(_solidHeads, -1);
        }

        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!c.Oversized) File(c, filed: false);
        }
    }

    /// <summary>Lists a collider in the cells its bounds cover, skipping those it is already listed in.</summary>
    private void File(Collider c, bool filed)
    {
        if (c.Oversized) return; // already tested against everything
        var inv = 1f / _cell;
        var fx0 = MathF.Floor(c.BoundsMin.X * inv);
        var fx1 = MathF.Floor(c.BoundsMax.X * inv);
        var fz0 = MathF.Floor(c.BoundsMin.Z * inv);
        var fz1 = MathF.Floor(c.BoundsMax.Z * inv);
        if (!((fx1 - fx0 + 1) * (fz1 - fz0 + 1) <= MaxCellsPerCollider))
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        if (fx0 < _gx0 || fz0 < _gz0 || fx1 >= _gx0 + _gw || fz1 >= _gz0 + _gh)
        {
            // Only a move within the frame leaves the box; the next step's grid covers it again.
            if (c.OutsideStamp != _gridStamp)
            {
                c.OutsideStamp = _gridStamp;
                _outside.Add(c);
            }
            return;
        }
        int x0 = (int)fx0, x1 = (int)fx1, z0 = (int)fz0, z1 = (int)fz1;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                if (filed && x >= c.CellX0 && x <= c.CellX1 && z >= c.CellZ0 && z <= c.CellZ1) continue;
                var cell = (z - _gz0) * _gw + (x - _gx0);
                if (_entryCount == _entryCollider.Length)
                {
                    Array.Resize(ref _entryCollider, _entryCount * 2);
                    Array.Resize(ref _entryNext, _entryCount * 2);
                }
                var heads = c.IsTrigger ? _heads : _solidHeads;
                var head = heads[cell];
                if (_heads[cell] < 0 && _solidHeads[cell] < 0) _usedCells.Add(cell);
                _entryCollider[_entryCount] = c;
                _entryNext[_entryCount] = head;
                heads[cell] = _entryCount++;
            }
        (c.CellX0, c.CellX1, c.CellZ0, c.CellZ1) = (x0, x1, z0, z1);
    }

    /// <summary>Files the colliders moved since the grid was built under the cells they now cover.</summary>
    private void FileMoved()
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.MovedStamp = 0;
            if (!c.Registered) continue;
            EnsureShape(c);
            // One registered in this frame has no cells yet; the fresh list covers it.
            if (c.FreshStamp != _gridStamp) File(c, filed: true);
        }
        _moved.Clear();
        Ticks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>
    /// Recomputes a collider's world shape if it moved since it was last computed. Computing
    /// it leaves the transform chain clean, so the next move of the object or of any parent
    /// reports itself again (see Transform.MarkDirty); most colliders were already brought up
    /// to date by the frame's first query, and the step reuses that.
    /// </summary>
    private static void EnsureShape(Collider c)
    {
        if (!c.ShapeStale) return;
        c.UpdateShape();
        c.RootId = c.Transform.Root.SceneObject.Id;
        c.ShapeStale = false;
    }

    private void TestInCell(Collider a, Collider b, int cx, int cz)
    {
        if (a.RootId == b.RootId) return;
        // Only in the first cell the two share, so a pair is tested once.
        if (Math.Max(a.CellX0, b.CellX0) != cx || Math.Max(a.CellZ0, b.CellZ0) != cz) return;
        TestPair(a, b);
    }

    private void TestPair(Collider a, Collider b)
    {
        if (!Collider.AabbOverlap(a, b)) return;
        if (a.Overlaps(b)) _contacts.Add(Key(a.Id, b.Id));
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
        var inv = 1f / _cell;
        var fx0 = MathF.Floor((center.X - radius) * inv);
        var fx1 = MathF.Floor((center.X + radius) * inv);
        var fz0 = MathF.Floor((center.Z - radius) * inv);
        var fz1 = MathF.Floor((center.Z + radius) * inv);
        if (!((fx1 - fx0 + 1) * (fz1 - fz0 + 1) <= 4 * MaxCellsPerCollider))
        {
            foreach (var c in _live) Consider(c, center, radius, stamp, results);
        }
        else
        {
            // Only the part of the query inside the grid has cells to look at.
            var x0 = (int)MathF.Max(fx0, _gx0);
            var x1 = (int)MathF.Min(fx1, _gx0 + _gw - 1);
            var z0 = (int)MathF.Max(fz0, _gz0);
            var z1 = (int)MathF.Min(fz1, _gz0 + _gh - 1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var cell = (z - _gz0) * _gw + (x - _gx0);
                    for (var e = _heads[cell]; e >= 0; e = _entryNext[e])
                        Consider(_entryCollider[e], center, radius, stamp, results);
                    for (var e = _solidHeads[cell]; e >= 0; e = _entryNext[e])
                        Consider(_entryCollider[e], center, radius, stamp, results);
                }
            foreach (var c in _oversized) Consider(c, center, radius, stamp, results);
            foreach (var c in _fresh) Consider(c, center, radius, stamp, results);
            foreach (var c in _outside) Consider(c, center, radius, stamp, results);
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
        EnsureShape(c);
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
            EnsureShape(c);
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
