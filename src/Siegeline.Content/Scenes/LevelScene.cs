using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Turns level files into level scenes (build indices 3 and up).</summary>
public static class LevelScene
{
    public sealed record Entry(string Name, Action<World> Build);

    public static IReadOnlyList<Entry> Levels { get; } = Array.Empty<Entry>();
}
