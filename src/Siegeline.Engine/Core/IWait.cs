namespace Siegeline.Engine;

/// <summary>Something a timed routine can wait for: it resumes in the first frame in which this is done.</summary>
public interface IWait
{
    /// <summary>Called once when the routine yields it.</summary>
    void Begin(World world) { }
    bool IsDone(World world);
}
