using System.Diagnostics;
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Trigger contacts and queries over a uniform grid on the ground plane (x, z). The grid is
/// kept from step to step: a collider that moved is filed anew (by the first query after the
/// move, or else by the step), and only when it changed cells. Every step finds the touching
/// pairs and compares them with the last step's pairs: new pairs begin a contact, vanished
/// pairs (moved apart, switched off, destroyed) end one. Steady frames allocate nothing.
/// </summary>
/// <remarks>
/// The grid is a flat array of cells over a box a little larger than what the colliders
/// cover; each cell lists its triggers and its solid colliders by slot, and the pair test
/// reads the shapes from one compact array by slot, so most pairs are turned down without
/// touching either collider. Most moves stay within the cells already held and cost nothing
/// but the new shape, where a crowd used to be filed from scratch every step and again for the
/// first query after it moved. A pair shares several cells when both are
/// large; it is tested only in the first cell of their overlap, so no set of tested pairs is
/// needed. Each entry of a cell's list says, beside the slot, whether the cell is in its
/// collider's first column and first row: a pair's first shared cell is in the first column
/// of one of the two and in the first row of one of the two, so the pairs of every other cell
/// are turned down from the list alone, without reading either shape (a turret's range covers
/// dozens of cells, and in all but its first row and column it only meets colliders that begin
/// there). Two solid colliders never touch, so a crowd of them is never paired. Something that
/// leaves the box is tested one by one until the next step builds the grid again around
/// everything, as it also does when the crowd has drawn in far enough for smaller cells or a
/// much smaller box.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Colliders larger than this many cells are tested against everything instead.</summary>
    private const int MaxCellsPerCollider = 256;
    /// <summary>The grid never has more cells than this many per collider (or 4096): widely scattered colliders get larger cells.</summary>
    private const int CellsPerCollider = 16;
    /// <summary>Steps between looks at whether the grid still fits the crowd, so the box shrinks again after the crowd has drawn in.</summary>
    private const int StepsPerCheck = 120;

    private readonly World _world;
    private readonly List<Collider> _live = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly List<int> _departed = new();
    private readonly List<Collider> _oversized = new();
    // Colliders registered, moved or resized since they were last filed; queries and the step
    // file them first, so a query is exact however far anything moved within the frame.
    // Held in a struct, not an array of colliders: every move of a crowd adds to it, and a
    // store into an array of a class that others derive from pays a type check each time.
    private MovedCollider[] _moved = new MovedCollider[4];
    private int _movedCount;
    private int _movedStamp = 1;
    // Moved out of the grid's box: queries test them one by one until the next build.
    private readonly List<Collider> _outside = new();
    private bool _rebuild = true;
    private int _stepsSinceCheck;
    // The contacts of this step and of the last. A set filled afresh each step and compared
    // with the last one measured cheaper than one table kept from step to step and marked
    // with the step that found each pair.
    private HashSet<long> _contacts = new(PackedKeyHash.Instance);
    private HashSet<long> _previous = new(PackedKeyHash.Instance);
    private readonly List<long> _began = new();
    private readonly List<long> _ended = new();
    private int _queryStamp;

    // The grid: cells [_gx0, _gx0 + _gw) x [_gz0, _gz0 + _gh) of side _cell. Each cell lists
    // the triggers and the solid colliders in it, in arrays of its own that it keeps from
    // build to build, so a steady crowd allocates nothing. An entry is the slot shifted left
    // by two, with FirstColumn and FirstRow set when the cell is in the collider's first column
    // or row.
    private float _cell = 2f;
    private float _builtCellSize = float.NaN;
    private int _gx0, _gz0, _gw, _gh;
    private const int FirstColumn = 1, FirstRow = 2, FirstCell = FirstColumn | FirstRow;
    private int[][] _cellTriggers = Array.Empty<int[]>();
    private int[][] _cellSolids = Array.Empty<int[]>();
    private int[] _triggerCount = Array.Empty<int>();
    private int[] _solidCount = Array.Empty<int>();
    private int[] _usedIndex = Array.Empty<int>();   // each used cell's place in _usedCells
    private readonly List<int> _usedCells = new();

    // Every registered collider has a slot: the shape the pair test reads, side by side with
    // all the others', and the collider itself.
    private Proxy[] _proxies = new Proxy[256];
    private Collider[] _slotColliders = new Collider[256];
    private int _slotCount;
    private readonly List<int> _freeSlots = new();

    /// <summary>An entry of the moved list (see <see cref="_moved"/>).</summary>
    private struct MovedCollider
    {
        public Collider Collider;
    }

    /// <summary>
    /// What the pair test reads of a collider, copied when the collider is filed, so pairs are
    /// turned down, and two spheres tested and paired, from one compact array without touching
    /// either collider. Every change of a collider's shape, tree or identity passes through
    /// filing before the next step, so the copy is the collider's own as the step tests it.
    /// </summary>
    private struct Proxy
    {
        public Vector3 Min, Max;
        public int RootId;
        public int Id;
        public Vector3 Center;   // a sphere's world centre and radius
        public float Radius;
        public bool IsSphere;
    }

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
    public int ContactCount => _contacts.Count;

    /// <summary>Stopwatch ticks spent in the steps and in filing moved colliders for queries, for the benches.</summary>
    internal long Ticks { get; private set; }

    /// <summary>
    /// Room for <paramref name="more"/> colliders beyond those registered and reserved: a pool
    /// built their objects ahead (see <see cref="World.Prewarm"/>), and when they come out in the
    /// battle the slots, lists and tables they enter must not grow. The grid's cells are left
    /// alone: which of them a crowd fills, and how densely, only its walk will tell.
    /// </summary>
    internal void Reserve(int more) => _world.Reserve(this, more, static (table, held) => ((PhysicsWorld)table).MakeRoom(held));

    private void MakeRoom(int held)
    {
        var room = _live.Count + held;
        if (_proxies.Length < _slotCount + held)
        {
            var slots = _proxies.Length;
            while (slots < _slotCount + held) slots *= 2;
            Array.Resize(ref _proxies, slots);
            Array.Resize(ref _slotColliders, slots);
        }
        _live.EnsureCapacity(room);
        _byId.EnsureCapacity(room);
        if (_moved.Length < room) Array.Resize(ref _moved, Math.Max(room, 2 * _moved.Length));
        _freeSlots.EnsureCapacity(room);
        _departed.EnsureCapacity(room);
        // One contact for each is a guess, but a fair one: an enemy in the base's or a shield's volume.
        _contacts.EnsureCapacity(room);
        _previous.EnsureCapacity(room);
        _began.EnsureCapacity(room);
        _ended.EnsureCapacity(room);
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (_freeSlots.Count > 0)
        {
            c.Slot = _freeSlots[^1];
            _freeSlots.RemoveAt(_freeSlots.Count - 1);
        }
        else
        {
            if (_slotCount == _proxies.Length)
            {
                Array.Resize(ref _proxies, _slotCount * 2);
                Array.Resize(ref _slotColliders, _slotCount * 2);
            }
            c.Slot = _slotCount++;
        }
        _slotColliders[c.Slot] = c;
        c.LiveIndex = _live.Count;
        _live.Add(c);
        _byId[c.Id] = c;
        ListColliders(c.SceneObject);
        // Filed by the next query or step, whichever comes first.
        OnMoved(c);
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
        Unfile(c);
        _slotColliders[c.Slot] = null!;
        _freeSlots.Add(c.Slot);
        c.Slot = -1;
        _departed.Add(c.Id);
        ListColliders(c.SceneObject);
    }

    /// <summary>
    /// Lists the object's registered colliders on its transform, in component order, each time
    /// one of them is registered or unregistered, so a move finds them without a type test.
    /// </summary>
    private static void ListColliders(SceneObject obj)
    {
        var t = obj.Transform;
        var comps = obj.ComponentList;
        var n = 0;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Registered: true }) n++;
        if (t.Colliders.Length < n) t.Colliders = new Collider[Math.Max(n, 2 * t.Colliders.Length)];
        var k = 0;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Registered: true } c) t.Colliders[k++] = c;
        // Nothing of a collider that went is held on to.
        Array.Clear(t.Colliders, k, t.Colliders.Length - k);
        t.ColliderCount = k;
    }

    /// <summary>An object with colliders moved: its colliders are filed anew before the next query.</summary>
    internal void OnMoved(Transform moved)
    {
        var colliders = moved.Colliders;
        for (var i = 0; i < moved.ColliderCount; i++) OnMoved(colliders[i]);
    }

    internal void OnMoved(Collider c)
    {
        c.ShapeStale = true;
        if (!c.Registered || c.MovedStamp == _movedStamp) return;
        c.MovedStamp = _movedStamp;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, 2 * _moved.Length);
        _moved[_movedCount++].Collider = c;
    }

    /// <summary>Whether two colliders are in contact as of the last step.</summary>
    public bool InContact(Collider a, Collider b) => _contacts.Contains(Key(a.Id, b.Id));

    internal void Step()
    {
        var started = Stopwatch.GetTimestamp();
        if (_movedCount > 0) FileMoved();
        if (_rebuild || CellSize != _builtCellSize) BuildGrid();
        else if (++_stepsSinceCheck >= StepsPerCheck)
        {
            _stepsSinceCheck = 0;
            if (GridIsLoose()) BuildGrid();
        }

        (_previous, _contacts) = (_contacts, _previous);
        _contacts.Clear();
        var proxies = _proxies;
        var owners = _slotColliders;
        for (var u = 0; u < _usedCells.Count; u++)
        {
            var cell = _usedCells[u];
            var triggers = _cellTriggers[cell];
            var solids = _cellSolids[cell];
            var nt = _triggerCount[cell];
            var ns = _solidCount[cell];
            for (var i = 0; i < nt; i++)
            {
                var ea = triggers[i];
                var sa = ea >> 2;
                ref readonly var a = ref proxies[sa];
                // This cell is the first the two share when it is in the first column of one of
                // them and in the first row of one of them.
                for (var j = i + 1; j < nt; j++)
                {
                    var eb = triggers[j];
                    if (((ea | eb) & FirstCell) == FirstCell) TestFiled(in a, sa, eb >> 2);
                }
                for (var j = 0; j < ns; j++)
                {
                    var eb = solids[j];
                    if (((ea | eb) & FirstCell) == FirstCell) TestFiled(in a, sa, eb >> 2);
                }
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

    /// <summary>The grid a build would make now: its cells and their side; false when nothing would be filed.</summary>
    private bool PlanGrid(out float cell, out int gx0, out int gz0, out int gw, out int gh)
    {
        cell = CellSize;
        gx0 = gz0 = gw = gh = 0;
        // The box of everything that is filed, in world units.
        var baseInv = 1f / CellSize;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var filed = 0;
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            EnsureShape(c);
            if (IsOversized(c, baseInv)) continue;
            filed++;
            var lo = c.BoundsMin;
            var hi = c.BoundsMax;
            if (lo.X < minX) minX = lo.X;
            if (lo.Z < minZ) minZ = lo.Z;
            if (hi.X > maxX) maxX = hi.X;
            if (hi.Z > maxZ) maxZ = hi.Z;
        }
        if (filed == 0) return false;
        // A margin round the box, so a crowd that walks about seldom leaves it.
        var margin = MathF.Max(4f * CellSize, 0.25f * MathF.Max(maxX - minX, maxZ - minZ));
        if (float.IsFinite(minX - margin) && float.IsFinite(minZ - margin) && float.IsFinite(maxX + margin) && float.IsFinite(maxZ + margin))
        {
            minX -= margin;
            minZ -= margin;
            maxX += margin;
            maxZ += margin;
        }

        var cap = Math.Max(4096, CellsPerCollider * filed);
        while (true)
        {
            var inv = 1f / cell;
            var x0 = MathF.Floor(minX * inv);
            var z0 = MathF.Floor(minZ * inv);
            var w = (double)MathF.Floor(maxX * inv) - x0 + 1;
            var h = (double)MathF.Floor(maxZ * inv) - z0 + 1;
            if (w * h <= cap && Math.Abs(x0) < 1e9 && Math.Abs(z0) < 1e9)
            {
                gx0 = (int)x0;
                gz0 = (int)z0;
                gw = (int)w;
                gh = (int)h;
                return true;
            }
            cell *= 2f;
        }
    }

    /// <summary>
    /// Whether the grid has grown loose round the crowd: a build now would choose smaller
    /// cells, or a box of under a quarter of the grid's. A grid that still fits is kept, so
    /// every cell keeps its place and the lists it has grown.
    /// </summary>
    private bool GridIsLoose()
    {
        if (!PlanGrid(out var cell, out _, out _, out var gw, out var gh)) return _gw > 0;
        return cell < _cell || (cell == _cell && (long)gw * gh * 4 < (long)_gw * _gh);
    }

    /// <summary>Builds the grid from scratch around every live collider.</summary>
    private void BuildGrid()
    {
        _rebuild = false;
        _builtCellSize = CellSize;
        _oversized.Clear();
        _outside.Clear();
        // Only the used cells hold colliders: emptying those leaves every cell empty, whatever
        // shape the grid takes this time.
        for (var i = 0; i < _usedCells.Count; i++)
        {
            var cell = _usedCells[i];
            _triggerCount[cell] = 0;
            _solidCount[cell] = 0;
        }
        _usedCells.Clear();
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            c.Filed = false;
            c.Oversized = false;
            c.Outside = false;
        }

        if (!PlanGrid(out _cell, out _gx0, out _gz0, out _gw, out _gh))
        {
            _gw = _gh = 0;
            for (var i = 0; i < _live.Count; i++) File(_live[i]);
            return;
        }
        var cells = _gw * _gh;
        if (_triggerCount.Length < cells)
        {
            // The cells' own lists are kept: a cell takes over the one its index had.
            var size = Math.Max(cells, _triggerCount.Length * 3 / 2);
            Array.Resize(ref _cellTriggers, size);
            Array.Resize(ref _cellSolids, size);
            _triggerCount = new int[size];
            _solidCount = new int[size];
            _usedIndex = new int[size];
        }

        for (var i = 0; i < _live.Count; i++) File(_live[i]);
    }

    /// <summary>Too large for cells at the set size (NaN or endless bounds fail the test too).</summary>
    private static bool IsOversized(Collider c, float baseInv)
    {
        var lo = c.BoundsMin;
        var hi = c.BoundsMax;
        var spanX = MathF.Floor(hi.X * baseInv) - MathF.Floor(lo.X * baseInv) + 1f;
        var spanZ = MathF.Floor(hi.Z * baseInv) - MathF.Floor(lo.Z * baseInv) + 1f;
        return !(spanX * spanZ <= MaxCellsPerCollider);
    }

    /// <summary>
    /// Lists a collider in the cells its bounds cover, or among the oversized or the outside
    /// ones. One that still covers the cells it is listed in, as the same kind, is left as it is.
    /// </summary>
    private void File(Collider c)
    {
        // Judged at the set size, as the build judges it: the grid's cells are never smaller,
        // so what the box was built without is never filed into it.
        if (IsOversized(c, 1f / CellSize))
        {
            Unfile(c);
            c.Oversized = true;
            c.OversizedIndex = _oversized.Count;
            _oversized.Add(c);
            return;
        }
        var inv = 1f / _cell;
        var fx0 = MathF.Floor(c.BoundsMin.X * inv);
        var fx1 = MathF.Floor(c.BoundsMax.X * inv);
        var fz0 = MathF.Floor(c.BoundsMin.Z * inv);
        var fz1 = MathF.Floor(c.BoundsMax.Z * inv);
        if (fx0 < _gx0 || fz0 < _gz0 || fx1 >= _gx0 + _gw || fz1 >= _gz0 + _gh)
        {
            var listed = c.Outside;
            Unfile(c);
            c.Outside = true;
            if (!listed) _outside.Add(c);
            _rebuild = true;
            return;
        }
        int x0 = (int)fx0, x1 = (int)fx1, z0 = (int)fz0, z1 = (int)fz1;
        ref var proxy = ref _proxies[c.Slot];
        proxy.Min = c.BoundsMin;
        proxy.Max = c.BoundsMax;
        proxy.RootId = c.RootId;
        proxy.Id = c.Id;
        proxy.Center = c.WorldCenter;
        if (c is SphereCollider sphere)
        {
            proxy.IsSphere = true;
            proxy.Radius = sphere.WorldRadius;
        }
        else
        {
            proxy.IsSphere = false;
        }
        if (c.Filed && c.FiledTrigger == c.IsTrigger
            && x0 == c.CellX0 && x1 == c.CellX1 && z0 == c.CellZ0 && z1 == c.CellZ1)
            return;
        Unfile(c);
        var trigger = c.IsTrigger;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = (z - _gz0) * _gw + (x - _gx0);
                if (_triggerCount[cell] + _solidCount[cell] == 0)
                {
                    _usedIndex[cell] = _usedCells.Count;
                    _usedCells.Add(cell);
                }
                var entry = Entry(c.Slot, x, z, x0, z0);
                if (trigger) Append(ref _cellTriggers[cell], ref _triggerCount[cell], entry);
                else Append(ref _cellSolids[cell], ref _solidCount[cell], entry);
            }
        c.Filed = true;
        c.FiledTrigger = trigger;
        (c.CellX0, c.CellX1, c.CellZ0, c.CellZ1) = (x0, x1, z0, z1);
    }

    /// <summary>A collider's entry in the list of cell (x, z), for a collider whose first cell is (x0, z0).</summary>
    private static int Entry(int slot, int x, int z, int x0, int z0)
        => slot << 2 | (x == x0 ? FirstColumn : 0) | (z == z0 ? FirstRow : 0);

    private static void Append(ref int[] list, ref int count, int entry)
    {
        if (list == null) list = new int[4];
        else if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = entry;
    }

    /// <summary>Takes an entry out of a cell's list; the last one fills its place.</summary>
    private static void Remove(int[] list, ref int count, int entry)
    {
        for (var i = 0; i < count; i++)
        {
            if (list[i] != entry) continue;
            list[i] = list[--count];
            return;
        }
    }

    /// <summary>Takes a collider out of the cells, the oversized and the outside ones.</summary>
    private void Unfile(Collider c)
    {
        if (c.Oversized)
        {
            var last = _oversized[^1];
            _oversized[c.OversizedIndex] = last;
            last.OversizedIndex = c.OversizedIndex;
            _oversized.RemoveAt(_oversized.Count - 1);
            c.Oversized = false;
        }
        // One outside stays on that list until the next build; queries check it is still there.
        c.Outside = false;
        if (!c.Filed) return;
        c.Filed = false;
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
            for (var x = c.CellX0; x <= c.CellX1; x++)
            {
                var cell = (z - _gz0) * _gw + (x - _gx0);
                var entry = Entry(c.Slot, x, z, c.CellX0, c.CellZ0);
                if (c.FiledTrigger) Remove(_cellTriggers[cell], ref _triggerCount[cell], entry);
                else Remove(_cellSolids[cell], ref _solidCount[cell], entry);
                if (_triggerCount[cell] + _solidCount[cell] > 0) continue;
                var last = _usedCells[^1];
                _usedCells[_usedIndex[cell]] = last;
                _usedIndex[last] = _usedIndex[cell];
                _usedCells.RemoveAt(_usedCells.Count - 1);
            }
    }

    /// <summary>Files the colliders registered, moved or resized since they were last filed.</summary>
    private void FileMoved()
    {
        // Filing runs no one's code, so nothing joins the list while it is walked.
        _movedStamp++;
        for (var i = 0; i < _movedCount; i++)
        {
            var c = _moved[i].Collider;
            if (!c.Registered) continue;
            EnsureShape(c);
            File(c);
        }
        // Nothing of a collider that went is held on to.
        Array.Clear(_moved, 0, _movedCount);
        _movedCount = 0;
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

    /// <summary>Whether two colliders listed in a cell whose entries make it their first shared cell are a pair of different trees whose bounds meet.</summary>
    private static bool MayTouch(in Proxy a, in Proxy b)
        => a.RootId != b.RootId
        && a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Tests two filed colliders from their copies: bounds that meet, of different trees, and
    /// then two spheres by their copied centres and radii; any pair with a box asks the colliders.
    /// </summary>
    private void TestFiled(in Proxy a, int sa, int sb)
    {
        ref readonly var b = ref _proxies[sb];
        if (!MayTouch(in a, in b)) return;
        if (a.IsSphere && b.IsSphere)
        {
            if (Collider.SphereSphere(a.Center, a.Radius, b.Center, b.Radius)) _contacts.Add(Key(a.Id, b.Id));
            return;
        }
        var ca = _slotColliders[sa];
        var cb = _slotColliders[sb];
        if (ca.Overlaps(cb)) _contacts.Add(Key(ca.Id, cb.Id));
    }

    private void TestPair(Collider a, Collider b)
    {
        if (Collider.AabbOverlap(a, b) && a.Overlaps(b)) _contacts.Add(Key(a.Id, b.Id));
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
        if (_movedCount > 0)
        {
            var started = Stopwatch.GetTimestamp();
            FileMoved();
            Ticks += Stopwatch.GetTimestamp() - started;
        }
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
                    var triggers = _cellTriggers[cell];
                    for (var i = _triggerCount[cell] - 1; i >= 0; i--)
                        Consider(_slotColliders[triggers[i] >> 2], center, radius, stamp, results);
                    var solids = _cellSolids[cell];
                    for (var i = _solidCount[cell] - 1; i >= 0; i--)
                        Consider(_slotColliders[solids[i] >> 2], center, radius, stamp, results);
                }
            foreach (var c in _oversized) Consider(c, center, radius, stamp, results);
            foreach (var c in _outside)
                if (c.Outside) Consider(c, center, radius, stamp, results);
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
