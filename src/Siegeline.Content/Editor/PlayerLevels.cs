using System.Text;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>
/// The player's own levels: one file each in the data directory's <c>levels/</c> folder, in
/// the campaign's own format. A file from someone else is untrusted: it is checked as the
/// shipped levels are, refused over 1 MB, and its name never becomes a path of its own
/// making (saving derives a plain file name from the level's name).
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";
    public const int MaxFileNameLength = 40;

    /// <summary>A player's level as listed: the file, and either the checked level or why it cannot be played.</summary>
    public sealed record Entry(string Path, LevelDefinition? Level, string? Error)
    {
        public string FileName => System.IO.Path.GetFileName(Path);
        public string Name => Level?.Name ?? System.IO.Path.GetFileNameWithoutExtension(Path);
        public bool IsDamaged => Level == null;
    }

    public static string FolderOf(string dataDirectory) => System.IO.Path.Combine(dataDirectory, FolderName);

    /// <summary>Every level file in the folder, in name order; damaged ones listed with their error. Never throws for a bad file.</summary>
    public static IReadOnlyList<Entry> List(string? dataDirectory)
    {
        if (dataDirectory == null) return Array.Empty<Entry>();
        var folder = FolderOf(dataDirectory);
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<Entry>();
            files = Directory.GetFiles(folder, "*.json")
                .Where(f => !f.EndsWith(LevelCatalog.PlanSuffix, StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<Entry>();
        }
        return files.Select(Load).ToArray();
    }

    public static Entry Load(string path)
    {
        var (level, error) = LevelCatalog.LoadFile(path, EnemyTemplates.Names);
        return new Entry(path, level, error);
    }

    /// <summary>
    /// A plain file name from a level's name: lower-case letters, digits and dashes, so no name
    /// can climb out of the folder, hide itself or clash with the plan files.
    /// </summary>
    public static string FileNameFor(string? levelName)
    {
        var sb = new StringBuilder();
        foreach (var c in (levelName ?? "").ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= MaxFileNameLength) break;
        }
        var stem = sb.ToString().Trim('-');
        if (stem.EndsWith("-plan", StringComparison.Ordinal)) stem = stem[..^5];
        return (stem.Length == 0 ? "level" : stem) + ".json";
    }

    /// <summary>Writes the level atomically into the player's folder; returns the path written.</summary>
    public static string Save(string dataDirectory, LevelDocument document, string? fileName = null)
    {
        var folder = FolderOf(dataDirectory);
        Directory.CreateDirectory(folder);
        var name = fileName != null && fileName == FileNameFor(System.IO.Path.GetFileNameWithoutExtension(fileName))
            ? fileName
            : FileNameFor(document.File.Name);
        var path = System.IO.Path.Combine(folder, name);
        AppFiles.WriteAllTextAtomic(path, document.ToJson());
        return path;
    }

    /// <summary>Opens a level file for editing; a shipped level opens as a copy that saves into the player's folder.</summary>
    public static (LevelEditor? Editor, string? Error) Open(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, $"{path} does not exist");
            if (info.Length > 1 << 20) return (null, $"{System.IO.Path.GetFileName(path)} is {info.Length} bytes, too large for a level file");
            var (doc, error) = LevelDocument.Parse(System.IO.File.ReadAllText(path));
            if (doc == null) return (null, $"{System.IO.Path.GetFileName(path)} is not a level file: {error}");
            return (new LevelEditor(doc, System.IO.Path.GetFileName(path)), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"{path} could not be read: {ex.Message}");
        }
    }
}
