namespace Siegeline.Content.Levels;

/// <summary>What a built level holds, for autoplay, the tour and tests: its file, its screens, its interface, its pads and routes.</summary>
public sealed record LevelParts(LevelDefinition Level, LevelScreenParts Screens, LevelHudParts Hud, Node[] Nodes, EnemyPaths[] Routes)
{
    /// <summary>The wave number, the gates' previews and the call of the next wave.</summary>
    public Wave_Handler Waves { get; init; } = null!;
    public WaveHudView WaveHud { get; init; } = null!;
}
