namespace Siegeline.Content.Editor;

/// <summary>The side panel's values that step with its - and + buttons.</summary>
public enum EditorField { Countdown, Gold, Lives, Theme, Width, Depth, Spawner, Enemy, Mode, Count, FirstWave, Every, SpawnerRoute }
