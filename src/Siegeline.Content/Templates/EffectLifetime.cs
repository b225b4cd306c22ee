using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Removes a one-off effect after its time has run, so no spark or smoke puff outlives its moment.</summary>
public sealed class EffectLifetime : Behaviour
{
    /// <summary>Seconds of game time from the effect's first frame.</summary>
    public float Seconds { get; set; } = 1f;

    protected override void Start() => World.Destroy(SceneObject, Seconds);
}
