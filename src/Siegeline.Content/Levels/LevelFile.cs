using System.Text.Json.Serialization;

namespace Siegeline.Content.Levels;

// The shape of a level file exactly as it is written on disk. Every member is optional here
// so that a missing one is reported by the validator under its own name, instead of as a
// deserializer failure about the whole object.

/// <summary>A level file as read from JSON, before it is checked.</summary>
public sealed class LevelFile
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("masterTimerThreshold")] public float? MasterTimerThreshold { get; set; }
    [JsonPropertyName("startGold")] public int? StartGold { get; set; }
    [JsonPropertyName("startLives")] public int? StartLives { get; set; }
    [JsonPropertyName("map")] public MapFile? Map { get; set; }
    [JsonPropertyName("routes")] public List<RouteFile?>? Routes { get; set; }
    [JsonPropertyName("spawnPoints")] public List<float[]?>? SpawnPoints { get; set; }
    [JsonPropertyName("base")] public BaseFile? Base { get; set; }
    [JsonPropertyName("nodes")] public List<NodeFile?>? Nodes { get; set; }
    [JsonPropertyName("spawners")] public List<SpawnerFile?>? Spawners { get; set; }
    [JsonPropertyName("camera")] public CameraFile? Camera { get; set; }
    [JsonPropertyName("tutorial")] public List<string?>? Tutorial { get; set; }
    [JsonPropertyName("winMessage")] public string? WinMessage { get; set; }
    /// <summary>Props placed by hand; without the list, the map scatters its own from the seed.</summary>
    [JsonPropertyName("props")] public List<PropFile?>? Props { get; set; }
}

public sealed class MapFile
{
    [JsonPropertyName("width")] public float? Width { get; set; }
    [JsonPropertyName("depth")] public float? Depth { get; set; }
    [JsonPropertyName("theme")] public string? Theme { get; set; }
    [JsonPropertyName("seed")] public int? Seed { get; set; }
    /// <summary>Colours over the theme's own ("#rrggbb"), for a ground or road of the level's own.</summary>
    [JsonPropertyName("groundColor")] public string? GroundColor { get; set; }
    [JsonPropertyName("roadColor")] public string? RoadColor { get; set; }
}

/// <summary>One prop: what it is ("tree", "bush", "rock", "stump" or "cone"), where, and how it is turned (degrees).</summary>
public sealed class PropFile
{
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("position")] public float[]? Position { get; set; }
    [JsonPropertyName("yaw")] public float? Yaw { get; set; }
}

public sealed class RouteFile
{
    [JsonPropertyName("waypoints")] public List<float[]?>? Waypoints { get; set; }
}

public sealed class BaseFile
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }
    [JsonPropertyName("radius")] public float? Radius { get; set; }
}

/// <summary>
/// A build pad: where it lies and which kind of unit it takes ("turret" or "trap"). The older
/// bare form [x, z] still reads, as a turret pad.
/// </summary>
[JsonConverter(typeof(NodeFileConverter))]
public sealed class NodeFile
{
    [JsonPropertyName("position")] public float[]? Position { get; set; }
    [JsonPropertyName("kind")] public string? Kind { get; set; }
}

public sealed class SpawnerFile
{
    [JsonPropertyName("template")] public string? Template { get; set; }
    [JsonPropertyName("route")] public int? Route { get; set; }
    [JsonPropertyName("spawnPoint")] public int? SpawnPoint { get; set; }
    [JsonPropertyName("mode")] public string? Mode { get; set; }
    [JsonPropertyName("countDown")] public float? CountDown { get; set; }
    [JsonPropertyName("upcomingWaveDelay")] public float? UpcomingWaveDelay { get; set; }
    [JsonPropertyName("enemySpawnDelay")] public float? EnemySpawnDelay { get; set; }
    [JsonPropertyName("enemiesPerWave")] public int? EnemiesPerWave { get; set; }
    [JsonPropertyName("waveIndex")] public int? WaveIndex { get; set; }
}

public sealed class CameraFile
{
    [JsonPropertyName("start")] public float[]? Start { get; set; }
    [JsonPropertyName("xMin")] public float? XMin { get; set; }
    [JsonPropertyName("xMax")] public float? XMax { get; set; }
    [JsonPropertyName("zMin")] public float? ZMin { get; set; }
    [JsonPropertyName("zMax")] public float? ZMax { get; set; }
}
