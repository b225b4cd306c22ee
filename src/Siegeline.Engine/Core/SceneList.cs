namespace Siegeline.Engine;

/// <summary>One scene of the build list: a name and the function that builds it into a world.</summary>
public sealed record SceneEntry(string Name, Action<World> Build);

/// <summary>The scenes by build index (0 splash, 1 main menu, 2 shop, 3 and up the levels).</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries = new();

    public SceneList(IEnumerable<SceneEntry>? entries = null)
    {
        if (entries != null) _entries.AddRange(entries);
    }

    public int Count => _entries.Count;
    public SceneEntry this[int index] => _entries[index];
    public bool Contains(int index) => index >= 0 && index < _entries.Count;
    public void Add(SceneEntry entry) => _entries.Add(entry);
    public void Add(string name, Action<World> build) => _entries.Add(new SceneEntry(name, build));
    public IReadOnlyList<SceneEntry> Entries => _entries;
}
