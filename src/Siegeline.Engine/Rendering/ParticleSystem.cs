/*
 * Advances a world's playing effects by its DeltaTime, using its seeded generator.
 */
namespace Siegeline.Engine;

internal static class ParticleSystem
{
    internal static void Tick(World world) => world.PlayingEffects.Simulate(world.DeltaTime, world.Random);
}
