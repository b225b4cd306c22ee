using System.Text.Json;
using System.Text.Json.Serialization;

namespace Siegeline.Content.Levels;

/// <summary>One thing the automatic player does in a level, no earlier than <see cref="At"/> seconds into it.</summary>
/// <remarks><see cref="Rule"/>, on a build step, is the targeting rule the player then picks for the new unit.</remarks>
public sealed record PlanStep(float At, string Action, string? Unit, int Node, Targeting_Rule? Rule = null);

/// <summary>
/// The automatic player's short plan for one level, kept beside the level file as
/// NAME.plan.json: what to build where and when (and a sale or a look at a range), and which
/// upgrades to buy in the shop once the level is won.
/// </summary>
public sealed class BuildPlan
{
    public const string Build = "build", Sell = "sell", Range = "range";

    public BuildPlan(IReadOnlyList<PlanStep> steps, IReadOnlyList<int> shop)
    {
        Steps = steps;
        Shop = shop;
    }

    public IReadOnlyList<PlanStep> Steps { get; }
    /// <summary>Catalogue items to buy one level of, in order, after the level is won.</summary>
    public IReadOnlyList<int> Shop { get; }

    public static readonly BuildPlan Empty = new(Array.Empty<PlanStep>(), Array.Empty<int>());

    private sealed class StepFile
    {
        [JsonPropertyName("at")] public float? At { get; set; }
        [JsonPropertyName("build")] public string? Build { get; set; }
        [JsonPropertyName("sell")] public int? Sell { get; set; }
        [JsonPropertyName("range")] public int? Range { get; set; }
        [JsonPropertyName("node")] public int? Node { get; set; }
        [JsonPropertyName("target")] public string? Target { get; set; }
    }

    private sealed class PlanFile
    {
        [JsonPropertyName("steps")] public List<StepFile?>? Steps { get; set; }
        [JsonPropertyName("shop")] public List<string?>? Shop { get; set; }
    }

    private static readonly JsonSerializerOptions s_options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The plan file beside a level file, e.g. 01-meadow-road.plan.json for 01-meadow-road.json.</summary>
    public static string PathFor(string levelDirectory, string levelFile)
        => Path.Combine(levelDirectory, Path.GetFileNameWithoutExtension(levelFile) + LevelCatalog.PlanSuffix);

    /// <summary>Reads and checks a plan against its level; throws <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static BuildPlan Load(string path, LevelDefinition level)
    {
        var name = Path.GetFileName(path);
        PlanFile? file;
        try
        {
            file = JsonSerializer.Deserialize<PlanFile>(File.ReadAllText(path), s_options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Plan file '{name}': {ex.Path ?? "(the file)"}: {ex.Message}", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Plan file '{name}' could not be read: {ex.Message}", ex);
        }
        if (file == null) throw new InvalidDataException($"Plan file '{name}' holds no plan.");

        var steps = new List<PlanStep>();
        var last = 0f;
        for (var i = 0; i < (file.Steps?.Count ?? 0); i++)
        {
            var s = file.Steps![i] ?? throw new InvalidDataException($"Plan file '{name}': steps[{i}]: empty");
            string Fail(string what) => $"Plan file '{name}': steps[{i}]: {what}";
            var at = s.At ?? last;
            if (at < last) throw new InvalidDataException(Fail($"at {at} comes before the step before it ({last})"));
            last = at;
            PlanStep step;
            if (s.Build != null)
            {
                if (!UnitKinds.TryByName(s.Build, out var kind)) throw new InvalidDataException(Fail($"'{s.Build}' is not a unit ({string.Join(", ", UnitKinds.All.Select(k => k.Name))})"));
                Targeting_Rule? rule = null;
                if (s.Target != null)
                {
                    if (!Enum.TryParse<Targeting_Rule>(s.Target, ignoreCase: false, out var r) || !Enum.IsDefined(r) || s.Target.Any(char.IsDigit))
                        throw new InvalidDataException(Fail($"target '{s.Target}' is not a targeting rule ({string.Join(", ", Enum.GetNames<Targeting_Rule>())})"));
                    if (!kind.Aims) throw new InvalidDataException(Fail($"target: a {kind.Caption} does not aim, so it has no targeting rule"));
                    rule = r;
                }
                step = new PlanStep(at, Build, s.Build, s.Node ?? -1, rule);
            }
            else if (s.Target != null) throw new InvalidDataException(Fail("target belongs to a build step"));
            else if (s.Sell != null) step = new PlanStep(at, Sell, null, s.Sell.Value);
            else if (s.Range != null) step = new PlanStep(at, Range, null, s.Range.Value);
            else throw new InvalidDataException(Fail("names no action (build, sell or range)"));
            if (step.Node < 0 || step.Node >= level.Nodes.Count) throw new InvalidDataException(Fail($"node {step.Node} is not one of the level's {level.Nodes.Count} nodes"));
            if (step.Action == Build && (UnitKinds.ByName(step.Unit!).Pads & level.KindOf(step.Node)) == 0)
                throw new InvalidDataException(Fail($"{step.Unit} cannot stand on node {step.Node}, a {level.KindOf(step.Node).ToString().ToLowerInvariant()} pad"));
            steps.Add(step);
        }

        var shop = new List<int>();
        for (var i = 0; i < (file.Shop?.Count ?? 0); i++)
        {
            var item = file.Shop![i];
            var index = Array.FindIndex(Catalogue.Shipped, e => e.itemName == item);
            if (index < 0) throw new InvalidDataException($"Plan file '{name}': shop[{i}]: '{item}' is not a catalogue item");
            shop.Add(index);
        }
        return new BuildPlan(steps, shop);
    }
}
