using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Puts the level-stat applier of a catalogue item on a unit or bullet template, wired to the
/// item's catalogue entry and to the run's one level holder of that item, so a level bought
/// in the shop reaches every unit built afterwards.
/// </summary>
public static class UnitStats
{
    /// <summary>
    /// Adds the applier that fits <paramref name="itemIndex"/> (see <see cref="Catalogue"/>) to
    /// the object that carries the unit's or bullet's own component; call it from the template's
    /// build. The holder is the run's shared one, found on the data-handler object (created, with
    /// the saved levels, if the run has none yet, as when a level is opened directly). Built with
    /// no world at all, the template gets a holder of its own at the starting level. Tests may
    /// pass their own <paramref name="holder"/> and <paramref name="entry"/>.
    /// </summary>
    public static Behaviour Add(SceneObject unit, int itemIndex, Units_Data_Handler? holder = null, ShopItemsScriptable? entry = null)
    {
        if (itemIndex < 0 || itemIndex >= Catalogue.ItemCount)
            throw new ArgumentOutOfRangeException(nameof(itemIndex), itemIndex, $"catalogue items are 0 to {Catalogue.ItemCount - 1}");
        entry ??= Catalogue.Shipped[itemIndex];
        holder ??= SharedHolder(itemIndex, entry);

        // The appliers share no base of their own, so each is wired by name.
        return itemIndex switch
        {
            Catalogue.LaserBeamer => unit.AddComponent<Stats_LaserBeamer>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            Catalogue.Buffer => unit.AddComponent<Stats_Buffer>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            <= Catalogue.LastTurret => unit.AddComponent<Stats_NormalTurrets>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            Catalogue.Mine => unit.AddComponent<Stats_Mine>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            Catalogue.Binder => unit.AddComponent<Stats_Binder>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            Catalogue.GoldGenerator => unit.AddComponent<Stats_GoldGenerator>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            Catalogue.AntiShieldMine => unit.AddComponent<Stats_AntiMine>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            <= Catalogue.PlasmaCharges => unit.AddComponent<Stats_Bullet>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
            _ => unit.AddComponent<Stats_Bullet_AS>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; }),
        };
    }

    private static Units_Data_Handler SharedHolder(int itemIndex, ShopItemsScriptable entry)
    {
        var world = World.Current;
        if (world != null) return DataHandlerTemplate.HolderFor(world, itemIndex);
        // Only a template built outside any run gets here; its holder stays at the starting level.
        return new SceneObject("Level_" + entry.itemName).AddComponent<Units_Data_Handler>();
    }
}
