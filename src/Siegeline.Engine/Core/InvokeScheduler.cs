namespace Siegeline.Engine;

/// <summary>Delayed and repeated calls of a component's operation, on game time.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public float Due;
        public float Period;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();

    internal InvokeScheduler(World world) => _world = world;

    internal void Schedule(Behaviour owner, Action action, float delay, float period)
    {
        var e = new Entry { Owner = owner, Action = action, Due = _world.GameTime + delay, Period = period };
        // Listed before it first runs, so a cancel from inside that first call finds it.
        _entries.Add(e);
        if (delay <= 0f)
        {
            // "At once" means inside this call, not at the next check.
            Run(e);
            if (period < 0f) e.Cancelled = true;
            else e.Due = _world.GameTime + period;
        }
    }

    internal void Cancel(Behaviour owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    private void Run(Entry e) => _world.Call(e.Owner, "Invoked call", e.Action, static (_, a) => a());

    internal void Tick()
    {
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.SceneObject.IsDestroyed) { e.Cancelled = true; continue; }
            if (_world.GameTime < e.Due || !e.Owner.SceneObject.ActiveInHierarchy) continue;
            Run(e);
            if (e.Period < 0f) e.Cancelled = true;
            else e.Due += Math.Max(e.Period, 1e-4f);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
