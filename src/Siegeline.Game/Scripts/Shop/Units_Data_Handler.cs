using Siegeline.Engine;

namespace ShopSystem;

/// <summary>
/// The current upgrade level of one item. There is exactly one per item for the whole
/// run; the shop, the save handler and every unit of the item share it.
/// </summary>
public class Units_Data_Handler : Behaviour
{
    // Private so nothing but a purchase (and the save files) moves a level; the save
    // files hold it under exactly this name.
    [Serialized] private int _ThisUnitLevel;

    public int GetUnitLevel() => _ThisUnitLevel;

    /// <summary>Raises the level by one and returns the level it had. The caller keeps it within the item's levels.</summary>
    public int UpgradeUnitLevel() => _ThisUnitLevel++;

    // Only the save handler uses it, to pull a level read from a file back into the item's range.
    internal void SetUnitLevel(int level) => _ThisUnitLevel = level;
}
