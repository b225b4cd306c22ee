namespace Siegeline.Engine;

/// <summary>One scene of the build list: a name and the function that builds it into a world.</summary>
public sealed record SceneEntry(string Name, Action<World> Build);

/// <summary>
/// The scenes by build index (0 splash, 1 main menu, 2 shop, 3 and up the levels), and beside
/// them scenes outside that numbering (a level editor, a player's own level) that load like
/// any scene but are not counted: what walks the build list (the level selection, the next
/// level after a win) never meets them.
/// </summary>
public sealed class SceneList
{
    /// <summary>Scenes outside the numbering have indices from here on, far past any build list.</summary>
    public const int FirstExtraIndex = 1000;

    private readonly List<SceneEntry> _entries = new();
    private readonly List<SceneEntry> _extras = new();

    public SceneList(IEnumerable<SceneEntry>? entries = null)
    {
        if (entries != null) _entries.AddRange(entries);
    }

    /// <summary>The numbered scenes only.</summary>
    public int Count => _entries.Count;

    public SceneEntry this[int index] => index >= FirstExtraIndex ? _extras[index - FirstExtraIndex] : _entries[index];

    public bool Contains(int index)
        => (index >= 0 && index < _entries.Count) || (index >= FirstExtraIndex && index - FirstExtraIndex < _extras.Count);

    /// <summary>Whether an index names a scene outside the numbering.</summary>
    public static bool IsExtra(int index) => index >= FirstExtraIndex;

    public void Add(SceneEntry entry) => _entries.Add(entry);
    public void Add(string name, Action<World> build) => _entries.Add(new SceneEntry(name, build));

    /// <summary>Adds a scene outside the numbering; returns the index that loads it.</summary>
    public int AddExtra(string name, Action<World> build)
    {
        _extras.Add(new SceneEntry(name, build));
        return FirstExtraIndex + _extras.Count - 1;
    }

    /// <summary>The index of a scene outside the numbering by its name, or -1.</summary>
    public int ExtraIndexOf(string name)
    {
        var i = _extras.FindIndex(e => e.Name == name);
        return i < 0 ? -1 : FirstExtraIndex + i;
    }

    public IReadOnlyList<SceneEntry> Entries => _entries;
}
