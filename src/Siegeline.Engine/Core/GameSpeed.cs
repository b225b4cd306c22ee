namespace Siegeline.Engine;

/// <summary>
/// Fast-forward: how many simulation steps the host runs per drawn frame (1, 2 or 3).
/// It leaves the time scale alone, because pausing and several components give the time
/// scale a meaning of their own. The setting belongs to the world that set it, so a new
/// world (a test, a restart) starts at normal speed.
/// </summary>
public static class GameSpeed
{
    public const int Max = 3;

    private static WeakReference<World>? s_owner;
    private static int s_steps = 1;

    /// <summary>Steps per drawn frame for the ambient world: 1 unless it was set for that world.</summary>
    public static int StepsPerFrame
    {
        get => s_owner != null && s_owner.TryGetTarget(out var w) && w == World.Current ? s_steps : 1;
        set
        {
            var world = World.Current;
            s_owner = world == null ? null : new WeakReference<World>(world);
            s_steps = Math.Clamp(value, 1, Max);
        }
    }

    /// <summary>The next speed, 1 → 2 → 3 → 1; returns it (for the button's caption).</summary>
    public static int Cycle()
    {
        StepsPerFrame = StepsPerFrame % Max + 1;
        return StepsPerFrame;
    }

    /// <summary>Back to normal speed (leaving a level).</summary>
    public static void Reset() => StepsPerFrame = 1;
}
