using System.Collections;

namespace Siegeline.Engine;

/// <summary>
/// A resumable routine owned by a component. It yields <c>null</c> to wait one frame, an
/// <see cref="IWait"/> (seconds of game or real time, a condition, a web request), another
/// routine to wait for its end, or a nested enumerator to run it in place.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; private set; }
    /// <summary>Started without a handle to anyone, so the runner may reuse it once it is finished.</summary>
    internal bool Reusable;

    /// <summary>A finished routine that nobody holds, made to run a new body.</summary>
    internal void Reuse(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        IsFinished = false;
        Waiting = null;
        ResumeFrame = 0;
        _stack.Clear();
        _stack.Push(body);
    }
    public bool IsFinished { get; internal set; }
    internal IWait? Waiting;
    internal int ResumeFrame;

    bool IWait.IsDone(World world) => IsFinished;

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Advance(World world)
    {
        var outer = world.RunningBehaviour;
        world.RunningBehaviour = Owner;
        try
        {
            Step(world);
        }
        finally
        {
            world.RunningBehaviour = outer;
        }
    }

    private void Step(World world)
    {
        while (_stack.Count > 0 && !IsFinished)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.Logger.Error($"Routine of {Owner.GetType().Name} on '{Owner.SceneObject.Name}' threw", ex);
                IsFinished = true;
                return;
            }
            if (IsFinished) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            ResumeFrame = world.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    Waiting = null;
                    return;
                case IWait wait:
                    try
                    {
                        wait.Begin(world);
                    }
                    catch (Exception ex)
                    {
                        world.Logger.Error($"The start of a wait of a routine of {Owner.GetType().Name} on '{Owner.SceneObject.Name}' threw", ex);
                        IsFinished = true;
                        return;
                    }
                    Waiting = wait;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    Waiting = null;
                    return;
            }
        }
        IsFinished = true;
    }
}
