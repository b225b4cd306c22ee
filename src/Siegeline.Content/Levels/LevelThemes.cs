/*
 * Holds the fixed table of map looks and picks the colours for one level. LevelValidator checks a
 * level's theme name against Names, Get looks the name up, and For lays the level's own ground and
 * road colours over the theme it finds. The table is shared by all levels and is not written to
 * after it is built.
 */
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>The look of a map: ground, road, verge and the scattered props, so each level reads as a place of its own.</summary>
public sealed record LevelTheme(string Name, Color Ground, Color GroundEdge, Color Road, Color RoadEdge, Color Prop, Color PropAlt, Color Rock, Color Sky);

public static class LevelThemes
{
    /// <summary>
    /// Keys compare by exact case, so "Meadow" is not found and LevelValidator reports it.
    /// </summary>
    private static readonly Dictionary<string, LevelTheme> s_themes = new(StringComparer.Ordinal)
    {
        ["meadow"] = new("meadow", Color.FromHex("#5d8a45"), Color.FromHex("#4a6e37"), Color.FromHex("#c2a878"), Color.FromHex("#8f7a52"),
            Color.FromHex("#2f6b34"), Color.FromHex("#3f8a3e"), Color.FromHex("#8c8c84"), Color.FromHex("#9cc3e0")),
        ["autumn"] = new("autumn", Color.FromHex("#7b8a3e"), Color.FromHex("#5f6b30"), Color.FromHex("#b89a6a"), Color.FromHex("#7d6644"),
            Color.FromHex("#c2602b"), Color.FromHex("#d89a2e"), Color.FromHex("#7f7a70"), Color.FromHex("#d9c3a0")),
        ["desert"] = new("desert", Color.FromHex("#d2b274"), Color.FromHex("#b8965a"), Color.FromHex("#a27c4e"), Color.FromHex("#80603a"),
            Color.FromHex("#5f8a3a"), Color.FromHex("#c79a58"), Color.FromHex("#a8805a"), Color.FromHex("#f0d9a8")),
        ["snow"] = new("snow", Color.FromHex("#e3eaf0"), Color.FromHex("#c6d2dc"), Color.FromHex("#8d97a3"), Color.FromHex("#6c7682"),
            Color.FromHex("#2f5a4a"), Color.FromHex("#3e6e5a"), Color.FromHex("#7d8894"), Color.FromHex("#c9d8e6")),
        ["ashen"] = new("ashen", Color.FromHex("#4b4a52"), Color.FromHex("#38373e"), Color.FromHex("#7a6a5a"), Color.FromHex("#54483d"),
            Color.FromHex("#6b3b3b"), Color.FromHex("#8a4a2e"), Color.FromHex("#5d5a60"), Color.FromHex("#6e5a66")),
    };

    public static IReadOnlyCollection<string> Names => s_themes.Keys;

    /// <summary>
    /// A name that is not in the table gives the meadow look instead of an exception, so "meadow"
    /// must stay in the table.
    /// </summary>
    public static LevelTheme Get(string name) => s_themes.TryGetValue(name, out var t) ? t : s_themes["meadow"];

    /// <summary>A level's theme with the ground and road colours it sets itself, their edges a shade darker.</summary>
    public static LevelTheme For(LevelDefinition level)
    {
        var theme = Get(level.Theme);
        // The edge is derived along with the ground, or the theme's old edge would surround the
        // new colour. The with expression makes a copy, so the shared entry in s_themes keeps its
        // own colours.
        if (level.GroundColor is { } ground) theme = theme with { Ground = ground, GroundEdge = ground.Scaled(0.8f) };
        if (level.RoadColor is { } road) theme = theme with { Road = road, RoadEdge = road.Scaled(0.74f) };
        return theme;
    }
}
