namespace Siegeline.Engine;

internal static class AnimationSystem
{
    private static readonly List<Animator> s_scratch = new();

    internal static void Tick(World world)
    {
        var reg = world.Registry<Animator>();
        s_scratch.Clear();
        foreach (var a in reg) s_scratch.Add(a);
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
