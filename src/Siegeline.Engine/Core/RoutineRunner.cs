using System.Collections;

namespace Siegeline.Engine;

/// <summary>Runs the timed routines of a world once per frame, after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();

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
        _routines.RemoveAll(static r => r.IsFinished);
    }
}
