namespace Siegeline.Engine;

/// <summary>
/// Listeners of a press. Authored listeners (set up by the scene or template) stay for the
/// element's life; code-added ones can be removed, all at once or one by one.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _listeners = new();

    public int PersistentCount => _persistent.Count;
    public int ListenerCount => _listeners.Count;

    public void AddPersistentListener(Action action) => _persistent.Add(action);
    public void AddListener(Action action) => _listeners.Add(action);
    public void RemoveListener(Action action) => _listeners.Remove(action);
    /// <summary>Removes every code-added listener; authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var w = World.Current;
        foreach (var a in _persistent.ToArray()) Run(w, a);
        foreach (var a in _listeners.ToArray()) Run(w, a);
    }

    private static void Run(World? w, Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            if (w != null) w.Logger.Error("A press listener threw", ex);
            else throw;
        }
    }
}
