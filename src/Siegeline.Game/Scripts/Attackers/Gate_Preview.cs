using Siegeline.Engine;

/// <summary>What comes next out of one gate (a spawn point): when, and how many of each kind.</summary>
public sealed class Gate_Preview
{
    public SceneObject gate;
    /// <summary>Seconds until the gate's next wave starts; +infinity when no more will come.</summary>
    public float secondsToStart = float.PositiveInfinity;
    /// <summary>The enemy templates of the next wave, each once, in the order of their spawners.</summary>
    public readonly List<Template> kinds = new();
    /// <summary>How many of each of <see cref="kinds"/>, by the same index.</summary>
    public readonly List<int> counts = new();
    /// <summary>The spawners whose waves make up the next wave.</summary>
    public readonly List<WaveSpawner> spawners = new();

    public bool HasWave => float.IsFinite(secondsToStart);

    public int CountOf(Template kind)
    {
        var i = kinds.IndexOf(kind);
        return i < 0 ? 0 : counts[i];
    }

    internal void Clear()
    {
        secondsToStart = float.PositiveInfinity;
        kinds.Clear();
        counts.Clear();
        spawners.Clear();
    }
}
