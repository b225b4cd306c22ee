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
    // Where a purchase that could not be saved says so; hidden again after a few seconds.
    public Label saveErrorText;

    private const float SaveErrorSeconds = 6f;
    private float _saveErrorShownUntil;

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
        if (saveErrorText != null && saveErrorText.SceneObject.ActiveSelf && Time.RealTime >= _saveErrorShownUntil)
            saveErrorText.SceneObject.SetActive(false);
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

        var stored = PlayerStats.GetStoredTotalGold();
        var price = entry.unit_Level[level + 1].unlockCost;
        if (stored < price) return;

        // A purchase lasts or costs nothing: the new level is written first, and only when
        // it is on disk is the gold taken and stored; if either write fails, both go back
        // to what they were before the press and the player is told.
        holder.UpgradeUnitLevel();
        if (dataHandler != null && !dataHandler.TrySave_Final(thisItemIndex, out var saveError))
        {
            holder.SetUnitLevel(level);
            ShowSaveError(saveError);
            return;
        }

        // The total is taken from the store itself, not from its mirror, so a mirror that
        // lags behind the store can never spend gold the player does not have or lose
        // gold the player has.
        PlayerStats._TotalGold = stored - price;
        Preferences.SetInt(TotalGoldKey, PlayerStats._TotalGold);
        if (!Preferences.TryFlush(out var goldError))
        {
            Preferences.SetInt(TotalGoldKey, stored);
            PlayerStats._TotalGold = stored;
            holder.SetUnitLevel(level);
            // If even this write fails, the file keeps the new level: a level given away is
            // better than gold taken for nothing.
            dataHandler?.WriteFile(thisItemIndex, mayLower: true, out _);
            ShowSaveError(goldError);
            return;
        }

        if (saveErrorText != null) saveErrorText.SceneObject.SetActive(false);
        OnClick_UI_Upgrade_SFX?.Invoke();
        OnClick_UI_GoldSpent_SFX?.Invoke();
    }

    private void ShowSaveError(string reason)
    {
        var text = "Could not save: " + (string.IsNullOrEmpty(reason) ? "the disk did not take the new level" : reason);
        Log.Error(text + ". The purchase was not made.");
        if (saveErrorText == null) return;
        saveErrorText.Text = text;
        saveErrorText.SceneObject.SetActive(true);
        _saveErrorShownUntil = Time.RealTime + SaveErrorSeconds;
    }
}
