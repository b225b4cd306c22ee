namespace Siegeline.Engine;

/// <summary>
/// The enabled components of one engine kind, kept in enabling order. Components add and
/// remove themselves when they are enabled and disabled, so systems and the host iterate
/// exactly what is live without searching the scene graph.
/// </summary>
public sealed class ComponentRegistry<T> where T : Behaviour
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;
    public T this[int i] => _items[i];

    internal void Add(T item) => _items.Add(item);
    internal void Remove(T item) => _items.Remove(item);
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
}
