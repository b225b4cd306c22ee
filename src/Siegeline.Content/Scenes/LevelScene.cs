using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Turns level files into level scenes (build indices 3 and up).</summary>
public static class LevelScene
{
    public sealed record Entry(string Name, Action<World> Build)
    {
        /// <summary>The level file this scene is built from.</summary>
        public string File { get; init; } = "";
        /// <summary>The checked level, or null when its file was rejected.</summary>
        public LevelDefinition? Definition { get; init; }
        /// <summary>Why the file was rejected (names the file and the field), or null.</summary>
        public string? Error { get; init; }
        public int BuildIndex { get; init; }
        public bool IsRejected => Definition == null;
    }

    private static readonly Lazy<LevelCatalog> s_catalog = new(() => LevelCatalog.Load(DefaultDirectory, EnemyTemplates.Names, BuildSettings.FirstLevelIndex));
    private static readonly Lazy<IReadOnlyList<Entry>> s_levels = new(() => s_catalog.Value.Items.Select(ToEntry).ToArray());

    /// <summary>Where the shipped level files are: beside the game's assembly.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Data", "Levels");

    /// <summary>The levels of the shipped files, in build order. A rejected file keeps its place and builds a notice scene.</summary>
    public static IReadOnlyList<Entry> Levels => s_levels.Value;

    /// <summary>The shipped level files as checked at start-up.</summary>
    public static LevelCatalog Catalog => s_catalog.Value;

    /// <summary>Whether the level at a build index was rejected, so the main menu keeps its button locked.</summary>
    public static bool IsRejected(int buildIndex)
        => Levels.Any(l => l.BuildIndex == buildIndex && l.IsRejected);

    /// <summary>The build indices of the rejected levels.</summary>
    public static IReadOnlyCollection<int> RejectedBuildIndices => Levels.Where(l => l.IsRejected).Select(l => l.BuildIndex).ToArray();

    /// <summary>
    /// Logs one error line per rejected level file (and for a missing level folder). The
    /// host calls it once the world exists, so the player and the log both learn at start-up
    /// why a level stays locked.
    /// </summary>
    public static void ReportRejections(World world)
    {
        foreach (var p in Catalog.FolderProblems) world.Logger.Error(p);
        foreach (var l in Levels)
            if (l.Error != null) world.Logger.Error(l.Error);
    }

    private static Entry ToEntry(LevelCatalog.Item item)
    {
        if (item.Level is { } level)
            return new Entry(level.Name, w => LevelBuilder.Build(w, level)) { File = item.File, Definition = level, BuildIndex = item.BuildIndex };
        var error = item.Error ?? $"Level file '{item.File}' rejected.";
        return new Entry(item.Name, w => LevelBuilder.BuildRejected(w, item.File, error)) { File = item.File, Error = error, BuildIndex = item.BuildIndex };
    }
}
