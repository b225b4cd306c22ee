namespace Siegeline.Engine;

/// <summary>Waits a number of seconds of real time: a pause does not stretch it.</summary>
public sealed class WaitRealSeconds(float seconds) : IWait
{
    private float _until;
    public float Seconds { get; private set; } = seconds;

    /// <summary>The same wait for another length, for a routine that waits again and again without making a new one each time.</summary>
    public WaitRealSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }

    public void Begin(World world) => _until = world.RealTime + Seconds;
    public bool IsDone(World world) => world.RealTime >= _until;
}
