namespace ShopSystem;

/// <summary>
/// One item of the catalogue: its name and its statistics for every upgrade level
/// (element k is level k). Authored data, read-only while the game runs.
/// </summary>
public class ShopItemsScriptable
{
    public string itemName;
    public int Item_LevelIndex;
    public UnitItemInfo[] unit_Level;

    /// <summary>
    /// The record of a level, held inside the array: a level that only a damaged save
    /// could produce must not throw every frame in every unit. Null only for an item
    /// without levels.
    /// </summary>
    public UnitItemInfo GetLevelInfo(int level)
    {
        if (unit_Level == null || unit_Level.Length == 0) return null;
        if (level < 0) level = 0;
        else if (level >= unit_Level.Length) level = unit_Level.Length - 1;
        return unit_Level[level];
    }
}
