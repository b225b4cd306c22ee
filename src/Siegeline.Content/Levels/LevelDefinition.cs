using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>How a spawner decides the size of its waves.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The level files name the modes so.")]
public enum SpawnMode { Single, Static, Incrementer }

/// <summary>
/// A checked level: every position lies on the map, every reference points at something
/// that exists. Ground positions are (x, z) on the plane y = 0; the map is centred on the
/// origin, x across and z into the screen.
/// </summary>
public sealed record LevelDefinition
{
    public required string File { get; init; }
    public required string Name { get; init; }
    public required float MasterTimerThreshold { get; init; }
    public required int StartGold { get; init; }
    public required int StartLives { get; init; }
    public required float MapWidth { get; init; }
    public required float MapDepth { get; init; }
    public string Theme { get; init; } = "meadow";
    public int Seed { get; init; } = 1;
    public required IReadOnlyList<IReadOnlyList<Vector2>> Routes { get; init; }
    public required IReadOnlyList<Vector2> SpawnPoints { get; init; }
    public required Vector2 BasePosition { get; init; }
    public required float BaseRadius { get; init; }
    public required IReadOnlyList<Vector2> Nodes { get; init; }
    /// <summary>The kind of each pad in <see cref="Nodes"/>, by the same index; a pad without one takes turrets.</summary>
    public IReadOnlyList<PadKind> NodeKinds { get; init; } = Array.Empty<PadKind>();
    public required IReadOnlyList<SpawnerDefinition> Spawners { get; init; }
    public required CameraDefinition Camera { get; init; }
    public IReadOnlyList<string> Tutorial { get; init; } = Array.Empty<string>();
    public string? WinMessage { get; init; }
    /// <summary>Props placed by hand, or null when the map scatters its own from <see cref="Seed"/>.</summary>
    public IReadOnlyList<PropDefinition>? Props { get; init; }
    /// <summary>The ground and road colours over the theme's, when the level sets its own.</summary>
    public Color? GroundColor { get; init; }
    public Color? RoadColor { get; init; }

    public PadKind KindOf(int node) => node >= 0 && node < NodeKinds.Count ? NodeKinds[node] : PadKind.Turret;

    public static Vector3 Ground(Vector2 p, float y = 0f) => new(p.X, y, p.Y);
}

public sealed record SpawnerDefinition(
    string Template,
    int Route,
    int SpawnPoint,
    SpawnMode Mode,
    float CountDown,
    float UpcomingWaveDelay,
    float EnemySpawnDelay,
    int EnemiesPerWave,
    int WaveIndex);

/// <summary>Where the camera rig starts and the rectangle of the ground it may pan over.</summary>
public sealed record CameraDefinition(Vector2 Start, float XMin, float XMax, float ZMin, float ZMax);

/// <summary>A prop placed by hand: its kind (one of <see cref="PropKinds.All"/>), where it stands and how it is turned.</summary>
public sealed record PropDefinition(string Kind, Vector2 Position, float Yaw);

/// <summary>The props a level may place by hand; the map's own scatter uses the first four.</summary>
public static class PropKinds
{
    public const string Tree = "tree", Bush = "bush", Rock = "rock", Stump = "stump", Cone = "cone";

    public static readonly string[] All = { Tree, Bush, Rock, Stump, Cone };
}
