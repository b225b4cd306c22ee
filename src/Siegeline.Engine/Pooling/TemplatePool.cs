namespace Siegeline.Engine;

/// <summary>
/// The destroyed trees of one pooled template in one world, waiting to be handed out again.
/// </summary>
/// <remarks>
/// A destroyed tree waits two frames and the template's reuse delay (a second of game time
/// unless it says otherwise) before it is reused. Game code keeps references to what it aims
/// at (a turret's target, a bullet's) and learns that the object is gone by asking whether
/// it still exists; a reused tree exists again, so the reference must have been dropped
/// first. Bullets drop theirs in their next frame and the target searches run twice a
/// second, so a second is enough; the two frames let the physics step end the destroyed
/// tree's contacts and the frame's start calls pass it by.
/// </remarks>
internal sealed class TemplatePool
{
    /// <summary>Beyond this many waiting trees, a destroyed one is left to the collector.</summary>
    public const int MaxKept = 4096;

    // Sized for a battle from the start: growing them is an allocation in the middle of one.
    private readonly Queue<PooledTree> _cooling = new(64);
    private readonly Stack<PooledTree> _ready = new(64);

    public TemplatePool(Template template) => Template = template;

    public Template Template { get; }
    /// <summary>Its trees cannot be reset (the reason was logged once): it builds anew every time.</summary>
    public bool Disabled { get; set; }
    public int Waiting => _cooling.Count + _ready.Count;
    /// <summary>Trees built for this pool so far.</summary>
    public int Built { get; set; }

    /// <summary>A tree built ahead of need; it was never in the world, so it is ready at once.</summary>
    public void AddSpare(PooledTree tree) => _ready.Push(tree);

    public void Return(PooledTree tree, int frame, float gameTime)
    {
        if (Waiting >= MaxKept || !tree.WhollyDestroyed()) return;
        tree.DestroyedFrame = frame;
        tree.DestroyedAt = gameTime;
        _cooling.Enqueue(tree);
    }

    public PooledTree? Take(int frame, float gameTime)
    {
        while (_cooling.Count > 0)
        {
            var t = _cooling.Peek();
            if (frame < t.DestroyedFrame + 2 || gameTime < t.DestroyedAt + Template.ReuseAfterSeconds) break;
            _ready.Push(_cooling.Dequeue());
        }
        return _ready.Count > 0 ? _ready.Pop() : null;
    }
}
