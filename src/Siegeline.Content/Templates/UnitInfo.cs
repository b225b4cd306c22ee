using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>A unit's statistics at the level the player has bought, as its applier gives them to a unit built now.</summary>
public static class UnitInfo
{
    public static UnitItemInfo? Current(World world, int item)
    {
        if (item < 0 || item >= Catalogue.ItemCount) return null;
        var holder = DataHandlerTemplate.HolderFor(world, item);
        return Catalogue.Shipped[item].GetLevelInfo(holder.GetUnitLevel());
    }

    /// <summary>The unit kind a blueprint of the build panel's list builds, or null.</summary>
    public static UnitKind? KindOf(D_Unit_Blueprint? blueprint)
        => blueprint == null ? null : UnitKinds.All.FirstOrDefault(k => UnitTemplates.For(k) == blueprint.prefab);
}
