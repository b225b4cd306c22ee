namespace Siegeline.Content.Levels;

/// <summary>What a built level holds, for autoplay, the tour and tests: its file, its screens, its interface, its pads and routes.</summary>
public sealed record LevelParts(LevelDefinition Level, LevelScreenParts Screens, LevelHudParts Hud, Node[] Nodes, EnemyPaths[] Routes);
