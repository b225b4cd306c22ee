namespace Siegeline.Engine;

/// <summary>Waits a number of seconds of game (scaled) time: a pause stretches it.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private float _until;
    public float Seconds { get; private set; } = seconds;

    /// <summary>The same wait for another length, for a routine that waits again and again without making a new one each time.</summary>
    public WaitSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }

    public void Begin(World world) => _until = world.GameTime + Seconds;
    public bool IsDone(World world) => world.GameTime >= _until;
}
