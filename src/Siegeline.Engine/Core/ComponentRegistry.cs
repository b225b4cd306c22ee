namespace Siegeline.Engine;

/// <summary>
/// The enabled components of one engine kind, kept in enabling order. Components add and
/// remove themselves when they are enabled and disabled, so systems and the host iterate
/// exactly what is live without searching the scene graph.
/// </summary>
/// <remarks>
/// A removal only empties the component's slot; the list closes its gaps the next time it is
/// read. Thousands of renderers are listed in a battle and every shot or hidden health bar
/// takes some away, and shifting the whole list down for each of them was a large part of
/// the frame. Each component is listed in the registry of its own kind only, so one slot
/// number on the component is enough.
/// </remarks>
public sealed class ComponentRegistry<T> where T : Behaviour
{
    private readonly List<T> _items = new();
    private int _holes;

    public IReadOnlyList<T> Items
    {
        get
        {
            if (_holes > 0) Compact();
            return _items;
        }
    }

    public int Count
    {
        get
        {
            if (_holes > 0) Compact();
            return _items.Count;
        }
    }

    public T this[int i]
    {
        get
        {
            if (_holes > 0) Compact();
            return _items[i];
        }
    }

    /// <summary>Room for <paramref name="more"/> items beyond those listed and reserved (see <see cref="World.Reserve{T}"/>).</summary>
    internal void Reserve(World world, int more) => world.Reserve(_items, more);

    internal void Add(T item)
    {
        if (item.RegistrySlot >= 0 && item.RegistrySlot < _items.Count && ReferenceEquals(_items[item.RegistrySlot], item)) return;
        item.RegistrySlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var slot = item.RegistrySlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        _items[slot] = null!;
        item.RegistrySlot = -1;
        // A registry nobody reads (renderers in a headless world) still must not grow for good.
        if (++_holes > 32 && _holes * 2 > _items.Count) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.RegistrySlot = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    public List<T>.Enumerator GetEnumerator()
    {
        if (_holes > 0) Compact();
        return _items.GetEnumerator();
    }
}
