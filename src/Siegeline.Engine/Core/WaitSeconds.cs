namespace Siegeline.Engine;

/// <summary>Waits a number of seconds of game (scaled) time: a pause stretches it.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private float _until;
    public float Seconds { get; } = seconds;
    public void Begin(World world) => _until = world.GameTime + Seconds;
    public bool IsDone(World world) => world.GameTime >= _until;
}
