using System.Globalization;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The best trophy the player has won on each level, kept in the preferences under
/// "sl.bestTrophy.N" (N the level number from 1), so the level selection and the end of the
/// campaign can show it. Only a better trophy replaces a stored one.
/// </summary>
public static class BestTrophies
{
    public const string KeyPrefix = "sl.bestTrophy.";

    public static string Key(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level number (from 1) of a level's build index.</summary>
    public static int LevelOf(int buildIndex) => buildIndex - BuildSettings.FirstLevelIndex + 1;

    /// <summary>The stored best trophy of a level; a value out of range (a hand-edited file) is clamped with a log line.</summary>
    public static Trophy Read(int level) => Read(Key(level));

    /// <summary>The key of a player's own level: by its file's name, so a renamed level keeps its trophy only under its new file.</summary>
    public static string PlayerKey(string file) => KeyPrefix + "own." + Path.GetFileNameWithoutExtension(file);

    public static Trophy Read(string key)
    {
        if (!Preferences.HasKey(key)) return Trophy.None;
        var stored = Preferences.GetInt(key, 0);
        var clamped = Math.Clamp(stored, (int)Trophy.None, (int)Trophy.Gold);
        if (clamped != stored) Log.Info($"Preferences: {key} = {stored} is not a trophy (0 to 3); read as {clamped}.");
        return (Trophy)clamped;
    }

    /// <summary>Stores the trophy if it beats the stored one and flushes at once, so a crash after the win keeps it.</summary>
    public static bool Record(int level, Trophy trophy) => level >= 1 && Record(Key(level), trophy);

    public static bool Record(string key, Trophy trophy)
    {
        if (trophy <= Read(key)) return false;
        Preferences.SetInt(key, (int)trophy);
        Preferences.Flush();
        return true;
    }

    public static string NameOf(Trophy t) => t switch
    {
        Trophy.Gold => "Gold",
        Trophy.Silver => "Silver",
        Trophy.Bronze => "Bronze",
        _ => "",
    };

    public static Color ColourOf(Trophy t) => t switch
    {
        Trophy.Gold => Palette.Gold,
        Trophy.Silver => Palette.Silver,
        Trophy.Bronze => Palette.Bronze,
        _ => Palette.TextDim,
    };
}
