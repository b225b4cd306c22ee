using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Siegeline.Content.Levels;

/// <summary>
/// The level files of a folder, in file-name order, each checked once: a level that passes
/// is ready to build, a level that does not keeps its place in the build list (so the levels
/// after it keep their build indices) with the reason it was rejected.
/// </summary>
public sealed partial class LevelCatalog
{
    /// <summary>Level files are the .json files of the folder; the autoplay plans beside them end in this.</summary>
    public const string PlanSuffix = ".plan.json";
    private const long MaxFileBytes = 1 << 20;

    public sealed record Item(int BuildIndex, string File, LevelDefinition? Level, string? Error)
    {
        public bool IsRejected => Level == null;
        /// <summary>The level's own name, or the file's name when the file could not be read.</summary>
        public string Name => Level?.Name ?? Path.GetFileNameWithoutExtension(File);
    }

    private static readonly JsonSerializerOptions s_options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    public LevelCatalog(IReadOnlyList<Item> items, IReadOnlyList<string> problems)
    {
        Items = items;
        FolderProblems = problems;
    }

    public IReadOnlyList<Item> Items { get; }
    /// <summary>Problems with the folder itself (missing, unreadable).</summary>
    public IReadOnlyList<string> FolderProblems { get; }

    public IEnumerable<Item> Rejected => Items.Where(i => i.IsRejected);

    /// <summary>Reads every level file of <paramref name="directory"/>; never throws for a bad file.</summary>
    public static LevelCatalog Load(string directory, IReadOnlyCollection<string> knownTemplates, int firstBuildIndex = 3)
    {
        var problems = new List<string>();
        var items = new List<Item>();
        string[] files;
        try
        {
            files = Directory.Exists(directory)
                ? Directory.GetFiles(directory, "*.json").Where(f => !f.EndsWith(PlanSuffix, StringComparison.Ordinal)).ToArray()
                : Array.Empty<string>();
            if (!Directory.Exists(directory)) problems.Add($"The level folder '{directory}' does not exist; no level can be played.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"The level folder '{directory}' could not be read: {ex.Message}");
            files = Array.Empty<string>();
        }
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length; i++)
        {
            var name = Path.GetFileName(files[i]);
            var (level, error) = LoadFile(files[i], knownTemplates);
            items.Add(new Item(firstBuildIndex + i, name, level, error));
        }
        return new LevelCatalog(items, problems);
    }

    /// <summary>Reads and checks one file: the level, or the message that names the file and the fields at fault.</summary>
    public static (LevelDefinition? Level, string? Error) LoadFile(string path, IReadOnlyCollection<string> knownTemplates)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) return (null, Reject(name, $"(the file): {info.Length} bytes is too large for a level file"));
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, Reject(name, $"(the file): could not be read: {ex.Message}"));
        }
        return Parse(name, text, knownTemplates);
    }

    /// <summary>Checks the text of a level file named <paramref name="fileName"/>.</summary>
    public static (LevelDefinition? Level, string? Error) Parse(string fileName, string text, IReadOnlyCollection<string> knownTemplates)
    {
        LevelFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LevelFile>(text, s_options);
        }
        catch (JsonException ex)
        {
            return (null, Reject(fileName, Describe(ex)));
        }
        if (file == null) return (null, Reject(fileName, "(the file): holds no level object"));
        var problems = new List<string>();
        var level = LevelValidator.Validate(fileName, file, knownTemplates, problems);
        return level != null ? (level, null) : (null, Reject(fileName, string.Join("; ", problems)));
    }

    private static string Reject(string fileName, string what) => $"Level file '{fileName}' rejected: {what}";

    /// <summary>Turns a deserializer failure into "field: what is wrong (line n)".</summary>
    private static string Describe(JsonException ex)
    {
        var field = FieldOf(ex.Path);
        var line = ex.LineNumber is { } l ? $" (line {l + 1})" : "";
        var msg = ex.Message;
        var unmapped = UnmappedPattern().Match(msg);
        if (unmapped.Success)
        {
            var member = unmapped.Groups[1].Value;
            var at = field == "(the file)" ? member : $"{field}.{member}";
            return $"{at}: is not a field of a level file{line}";
        }
        var convert = ConvertPattern().Match(msg);
        if (convert.Success) return $"{field}: expected {Kind(convert.Groups[1].Value)}{line}";
        if (ex.InnerException != null || ex.Path == null)
            return $"{field}: the JSON is malformed{line}: {FirstSentence(ex.InnerException?.Message ?? msg)}";
        return $"{field}: {FirstSentence(msg)}{line}";
    }

    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(the file)";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string Kind(string type) => type switch
    {
        _ when type.Contains("Single[]") => "a position [x, z] of two numbers",
        _ when type.Contains("List") => "a list [ ... ]",
        _ when type.Contains("Int32") => "a whole number",
        _ when type.Contains("Single") => "a number",
        _ when type.Contains("String") => "a text in quotes",
        _ => "an object { ... }",
    };

    private static string FirstSentence(string s)
    {
        var cut = s.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = s.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? s[..cut] : s).Trim().TrimEnd('.');
    }

    [GeneratedRegex("The JSON property '([^']*)' could not be mapped")]
    private static partial Regex UnmappedPattern();

    [GeneratedRegex("could not be converted to ([^ .]+(?:\\.[^ .]+)*)")]
    private static partial Regex ConvertPattern();
}
