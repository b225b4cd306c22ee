namespace Siegeline.Engine;

internal static class ParticleSystem
{
    internal static void Tick(World world)
    {
        var dt = world.DeltaTime;
        foreach (var p in world.Registry<ParticleEffect>())
            p.Simulate(dt, world.Random);
    }
}
