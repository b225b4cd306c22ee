using System.Collections;

namespace Siegeline.Engine;

/// <summary>Runs the timed routines of a world once per frame, after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    // Sized for a battle from the start (a wave routine per spawner, a hit pulse per shield):
    // growing them is an allocation in the middle of one.
    private readonly List<Routine> _routines = new(64);
    private readonly Stack<Routine> _spare = new(64);

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        // The first step runs inside the call that starts the routine.
        r.Advance(_world);
        return r;
    }

    /// <summary>Starts a routine that no one gets a handle to: its bookkeeping is reused once it ends.</summary>
    internal void Run(Behaviour owner, IEnumerator body)
    {
        Routine r;
        if (_spare.Count > 0)
        {
            r = _spare.Pop();
            r.Reuse(owner, body);
        }
        else
        {
            r = new Routine(owner, body) { Reusable = true };
        }
        _routines.Add(r);
        r.Advance(_world);
    }

    internal static void Stop(Routine r) => r.IsFinished = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    // A wait's condition is game code like any other: what it throws is logged and ends
    // that routine, never the frame.
    private bool WaitIsOver(Routine r)
    {
        try
        {
            return r.Waiting!.IsDone(_world);
        }
        catch (Exception ex)
        {
            _world.Logger.Error($"The wait of a routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' threw", ex);
            r.IsFinished = true;
            return false;
        }
    }

    internal void Tick()
    {
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsFinished) continue;
            if (_world.FrameCount < r.ResumeFrame) continue;
            if (r.Waiting != null && !WaitIsOver(r)) continue;
            r.Advance(_world);
        }
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished) { _routines[w++] = r; continue; }
            if (r.Reusable && _spare.Count < 256) _spare.Push(r);
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }
}
