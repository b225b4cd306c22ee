using System.Text.Json;
using System.Text.Json.Serialization;
using Siegeline.Content.Levels;

namespace Siegeline.Content.Editor;

/// <summary>
/// A level as the editor holds it: the file's own shape (<see cref="LevelFile"/>), so what the
/// editor writes is exactly what the campaign's loader reads, and a file opened and saved
/// again comes back unchanged.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonSerializerOptions s_write = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private static readonly JsonSerializerOptions s_read = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    public const float DefaultWidth = 20f, DefaultDepth = 14f;

    private LevelDocument(LevelFile file) => File = file;

    /// <summary>The level being edited. Edits go through <see cref="LevelEditor"/>, which keeps them undoable.</summary>
    public LevelFile File { get; private set; }

    /// <summary>A flat, empty map of a chosen size and ground: the base at the east edge, nothing else yet.</summary>
    public static LevelDocument New(float width = DefaultWidth, float depth = DefaultDepth, string theme = "meadow")
    {
        var file = new LevelFile
        {
            Name = "New level",
            MasterTimerThreshold = 120f,
            StartGold = 400,
            StartLives = 10,
            Map = new MapFile { Width = width, Depth = depth, Theme = theme, Seed = 1 },
            Routes = new List<RouteFile?>(),
            SpawnPoints = new List<float[]?>(),
            Base = new BaseFile { Position = new[] { width / 2f - 2f, 0f }, Radius = 1.2f },
            Nodes = new List<NodeFile?>(),
            Spawners = new List<SpawnerFile?>(),
            Tutorial = new List<string?>(),
            Props = new List<PropFile?>(),
        };
        var doc = new LevelDocument(file);
        doc.FitCamera();
        return doc;
    }

    /// <summary>Reads a level file's text; null with the reason when it is not a level file at all.</summary>
    public static (LevelDocument? Document, string? Error) Parse(string text)
    {
        try
        {
            var file = JsonSerializer.Deserialize<LevelFile>(text, s_read);
            if (file == null) return (null, "the file holds no level object");
            return (new LevelDocument(file), null);
        }
        catch (JsonException ex)
        {
            return (null, ex.Message);
        }
    }

    /// <summary>The file's text as the editor writes it.</summary>
    public string ToJson() => JsonSerializer.Serialize(File, s_write) + "\n";

    /// <summary>Puts back a state written by <see cref="ToJson"/> (undo, redo).</summary>
    internal void Restore(string json) => File = JsonSerializer.Deserialize<LevelFile>(json, s_read)!;

    /// <summary>A copy that shares nothing with this one.</summary>
    public LevelDocument Clone() => new(JsonSerializer.Deserialize<LevelFile>(ToJson(), s_read)!);

    /// <summary>The camera may pan over the whole map, inset a little, and starts over its middle.</summary>
    public void FitCamera()
    {
        var w = File.Map?.Width ?? DefaultWidth;
        var d = File.Map?.Depth ?? DefaultDepth;
        var x = MathF.Max(0f, w / 2f - 1f);
        var z = MathF.Max(0f, d / 2f - 1f);
        File.Camera = new CameraFile { Start = new[] { 0f, 0f }, XMin = -x, XMax = x, ZMin = -z, ZMax = z };
    }
}
