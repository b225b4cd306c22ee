using System.Globalization;
using Siegeline.Engine;

namespace ShopSystem;

/// <summary>
/// The upgrade shop: one row per catalogue item, rebuilt every frame from the item's level
/// holder, and the purchase of an item's next level with the stored total gold.
/// </summary>
public class Main_Menu_Shop_UI : Behaviour
{
    public static event Action OnClick_UI_Upgrade_SFX;
    public static event Action OnClick_UI_GoldSpent_SFX;

    public ShopItemsScriptable[] shopItemsData;
    public Item_Template[] shopItemsTemplates;
    public SO_Data_Handler dataHandler;
    public Units_Data_Handler[] unitsLevelHandler;
    public int resetItem_LevelIndex = 0;

    private const string TotalGoldKey = "TotalGoldCount";

    protected override void Start()
    {
        if (shopItemsData == null || shopItemsTemplates == null) return;
        for (var i = 0; i < shopItemsData.Length && i < shopItemsTemplates.Length; i++)
        {
            var row = shopItemsTemplates[i];
            if (row != null && row.titleText != null && shopItemsData[i] != null) row.titleText.Text = shopItemsData[i].itemName;
        }
    }

    protected override void Update()
    {
        if (shopItemsData == null || unitsLevelHandler == null || shopItemsTemplates == null) return;

        for (var i = 0; i < shopItemsData.Length; i++)
        {
            if (i >= unitsLevelHandler.Length || i >= shopItemsTemplates.Length) break;
            var entry = shopItemsData[i];
            var holder = unitsLevelHandler[i];
            var row = shopItemsTemplates[i];
            if (entry == null || holder == null || row == null) continue;

            var level = holder.GetUnitLevel();
            var count = entry.unit_Level?.Length ?? 0;
            if (level + 1 < count)
            {
                row.costTextGO?.SetActive(true);
                if (row.UpgradeText != null) row.UpgradeText.Text = "Upgrade";
                if (row.costText != null) row.costText.Text = entry.unit_Level[level + 1].unlockCost.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                row.costTextGO?.SetActive(false);
                if (row.UpgradeText != null) row.UpgradeText.Text = "Maxed";
                if (row.upgradeButton != null) row.upgradeButton.Interactable = false;
            }
        }

        for (var i = 0; i < shopItemsTemplates.Length && i < unitsLevelHandler.Length; i++)
        {
            var row = shopItemsTemplates[i];
            var holder = unitsLevelHandler[i];
            if (row == null || holder == null) continue;
            row.unitLevel = holder.GetUnitLevel();
            if (row.levelText != null) row.levelText.Text = "LVL." + row.unitLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Buys the next level of an item when the stored total gold covers its price.</summary>
    public void OnItemUpgradeClick_Final(int thisItemIndex)
    {
        if (shopItemsData == null || unitsLevelHandler == null) return;
        if (thisItemIndex < 0 || thisItemIndex >= shopItemsData.Length || thisItemIndex >= unitsLevelHandler.Length) return;
        var entry = shopItemsData[thisItemIndex];
        var holder = unitsLevelHandler[thisItemIndex];
        if (entry?.unit_Level == null || holder == null) return;

        var level = holder.GetUnitLevel();
        // The button of a maxed item is switched off only at the next refresh; a second
        // press in between must not buy a level that does not exist.
        if (level + 1 >= entry.unit_Level.Length || level < 0) return;

        var stored = Preferences.GetInt(TotalGoldKey, 0);
        var price = entry.unit_Level[level + 1].unlockCost;
        if (stored < price) return;

        // The total is taken from the store itself, not from its mirror, so a mirror that
        // lags behind the store can never spend gold the player does not have or lose
        // gold the player has.
        PlayerStats._TotalGold = stored - price;
        Preferences.SetInt(TotalGoldKey, PlayerStats._TotalGold);

        holder.UpgradeUnitLevel();

        OnClick_UI_Upgrade_SFX?.Invoke();
        OnClick_UI_GoldSpent_SFX?.Invoke();

        dataHandler?.Save_Final();
    }
}
