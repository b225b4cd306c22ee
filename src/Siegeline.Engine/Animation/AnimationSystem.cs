namespace Siegeline.Engine;

internal static class AnimationSystem
{
    private static readonly List<Animator> s_scratch = new();

    /// <summary>Room in the frame's copy of the animators for those a pool built ahead (see <see cref="World.Prewarm"/>).</summary>
    internal static void ReserveRoom(World world, int count) => world.Reserve(s_scratch, count);

    internal static void Tick(World world)
    {
        var reg = world.Registry<Animator>();
        s_scratch.Clear();
        // One copy of the whole list: adding them one by one paid a checked store for each of
        // the thousands a battle plays.
        s_scratch.AddRange(reg.Items);
        foreach (var a in s_scratch)
        {
            if (!a.IsLive || a.SceneObject.IsDestroyed) continue;
            try
            {
                a.Advance(world.DeltaTime, world.UnscaledDeltaTime);
            }
            catch (Exception ex)
            {
                world.Logger.Error($"Animator on '{a.SceneObject.Name}' threw", ex);
            }
        }
    }
}
