/*
 * Exercises buying upgrades in the main menu shop: the rows, the stored gold total, the level
 * files, the two sounds and the notice shown when a save fails. BuildShop ties items, level
 * holders and rows together by index, so an index passed to the shop means the same item in all of
 * them. Gold lives in Preferences, and the tests that buy set it before the purchase; a frame must
 * then run before the rows show anything. Files go to a temporary directory of the test's own,
 * which Dispose deletes.
 */
using ShopSystem;
using Siegeline.Engine;

public sealed class ShopTests : GameTest
{
    private readonly string _dir;
    /// <summary>
    /// The first price belongs to level 0, where a holder starts unless told otherwise. Cannon
    /// therefore goes from level 0 to 1 for 100 and from 1 to 2 for 250.
    /// </summary>
    private readonly ShopItemsScriptable[] _items =
    {
        Progression.Item("Cannon", 0, 100, 250),   // three levels
        Progression.Item("Binder", 0),              // one level: nothing to buy
        Progression.Item("Shells", 0, 40, 80, 120),
    };
    private Units_Data_Handler[] _holders;
    private Item_Template[] _rows;
    private Main_Menu_Shop_UI _shop;
    private SO_Data_Handler _save;

    /// <summary>
    /// The base constructor needs the directory before any code here can run, and _dir must keep
    /// the same path. Chaining through the private constructor creates the name once and gives it
    /// to both.
    /// </summary>
    public ShopTests() : this(Progression.TempDirectory()) { }

    private ShopTests(string dir) : base(new WorldOptions { DataDirectory = dir }) => _dir = dir;

    public override void Dispose()
    {
        // The base goes first because its world was given the directory for its data.
        base.Dispose();
        Progression.DeleteDirectory(_dir);
    }

    /// <summary>
    /// Levels left out count as 0, so BuildShop(1) puts Cannon at level 1 and the other two at 0.
    /// The object tree is built detached and handed to the world last, because the fields of _shop
    /// are filled only after its component has been added.
    /// </summary>
    private void BuildShop(params int[] levels)
    {
        _holders = _items.Select((item, i) => Progression.Holder(World, item.itemName, levels.Length > i ? levels[i] : 0)).ToArray();
        var root = new SceneObject("Shop");
        _save = root.AddComponent<SO_Data_Handler>(h =>
        {
            h.persisterName = "Units";
            h.objectsToPersist = _items.ToList();
            h.objectsToPersist_Final = _holders.ToList();
        });
        _shop = root.AddComponent<Main_Menu_Shop_UI>();
        root.AddComponent<Shop_TotalGold_Handler>(h => h._TotalGoldText = root.AddChild("Gold").AddComponent<Label>());
        _rows = new Item_Template[_items.Length];
        for (var i = 0; i < _items.Length; i++)
        {
            var row = root.AddChild("Row " + i);
            var cost = row.AddChild("Cost");
            var upgrade = row.AddChild("Upgrade").AddComponent<Button>();
            // Each pass needs its own variable. The listener runs long after the loop, and a
            // captured i would by then be 3 for every button, past the last row.
            var index = i;
            upgrade.OnClick.AddPersistentListener(() => _shop.OnItemUpgradeClick_Final(index));
            _rows[i] = row.AddComponent<Item_Template>(t =>
            {
                t.titleText = row.AddChild("Title").AddComponent<Label>();
                t.levelText = row.AddChild("Level").AddComponent<Label>();
                t.costText = cost.AddComponent<Label>();
                t.costTextGO = cost;
                t.UpgradeText = upgrade.SceneObject.AddChild("Caption").AddComponent<Label>();
                t.upgradeButton = upgrade;
                t.statsButton = row.AddChild("Stats").AddComponent<Button>();
            });
        }
        _shop.shopItemsData = _items;
        _shop.shopItemsTemplates = _rows;
        _shop.unitsLevelHandler = _holders;
        _shop.dataHandler = _save;
        _shop.saveErrorText = root.AddChild("Save_Error").AddComponent<Label>();
        World.Add(root);
    }

    private static int StoredGold => Preferences.GetInt("TotalGoldCount", 0);

    private string FilePath(int i) => Path.Combine(_dir, $"Units_{i}.pso");

    [Fact]
    public void Rows_show_name_level_from_zero_and_the_next_price_from_the_first_frame()
    {
        BuildShop(0, 0, 2);
        Step();

        var row = _rows[0];
        Assert.Equal("Cannon", row.titleText.Text);
        Assert.Equal("LVL.0", row.levelText.Text);
        Assert.Equal(0, row.unitLevel);
        Assert.Equal("100", row.costText.Text); // the price of level 1, not of level 0
        Assert.Equal("Upgrade", row.UpgradeText.Text);
        Assert.True(row.costTextGO.ActiveSelf);
        Assert.True(row.upgradeButton.Interactable);
        Assert.Equal("LVL.2", _rows[2].levelText.Text);
    }

    /// <summary>
    /// Binder has a price for level 0 only, so there is no level 1 to sell and its starting level
    /// is already its last.
    /// </summary>
    [Fact]
    public void An_item_with_a_single_level_is_maxed_from_the_first_frame()
    {
        BuildShop();
        Step();

        var row = _rows[1];
        Assert.Equal("Maxed", row.UpgradeText.Text);
        Assert.False(row.costTextGO.ActiveSelf);
        Assert.False(row.upgradeButton.Interactable);
        Assert.Equal("LVL.0", row.levelText.Text);
    }

    /// <summary>
    /// The price is 100. A total of exactly 100 buys and leaves 0, 99 is refused and stays
    /// untouched, and 1000 leaves 900.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    [InlineData(1000, true, 900)]
    public void A_purchase_needs_a_stored_total_of_at_least_the_price(int stored, bool bought, int left)
    {
        Preferences.SetInt("TotalGoldCount", stored);
        BuildShop();
        var events = 0;
        Main_Menu_Shop_UI.OnClick_UI_Upgrade_SFX += () => events++;
        Main_Menu_Shop_UI.OnClick_UI_GoldSpent_SFX += () => events++;
        Step();

        // The click is accepted in the refused case too: the button stays enabled when gold is
        // short, and it is the shop that turns the purchase down.
        Assert.True(_rows[0].upgradeButton.Click());
        Step();

        Assert.Equal(bought ? 1 : 0, _holders[0].GetUnitLevel());
        Assert.Equal(left, StoredGold);
        Assert.Equal(left, PlayerStats._TotalGold);
        // A purchase raises two events, one for the upgrade and one for the gold spent; a refusal
        // raises neither.
        Assert.Equal(bought ? 2 : 0, events);
        // Building the shop and running frames writes no level file, so the file's presence shows
        // that a purchase saved it.
        Assert.Equal(bought, File.Exists(FilePath(0)));
        Assert.Equal(bought ? "LVL.1" : "LVL.0", _rows[0].levelText.Text);
        Assert.Equal(bought ? "250" : "100", _rows[0].costText.Text);
    }

    [Fact]
    public void A_purchase_is_on_disk_level_and_gold_before_its_two_sounds()
    {
        Preferences.SetInt("TotalGoldCount", 300);
        BuildShop(0, 0, 2);
        Step();
        var seen = new List<string>();
        // The handler samples memory and disk at the moment the event is raised, so the text
        // proves the order of steps. Shells goes from level 2 to 3 for 120, and 300 - 120 leaves
        // 180 in both places.
        Main_Menu_Shop_UI.OnClick_UI_Upgrade_SFX += () =>
            seen.Add($"upgrade gold={StoredGold} level={_holders[2].GetUnitLevel()} file={File.Exists(FilePath(2))} stored={StoredOnDisk()}");
        Main_Menu_Shop_UI.OnClick_UI_GoldSpent_SFX += () => seen.Add("spent");

        _shop.OnItemUpgradeClick_Final(2);

        Assert.Equal(new[] { "upgrade gold=180 level=3 file=True stored=180", "spent" }, seen);
        // Every holder's file is written, not only the one bought.
        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":0}"), File.ReadAllBytes(FilePath(0)));
        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":0}"), File.ReadAllBytes(FilePath(1)));
        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":3}"), File.ReadAllBytes(FilePath(2)));
    }

    /// <summary>
    /// Reads the preferences file itself, because Preferences could also answer with a value that
    /// has not been written yet. The result is null when the file or the key is missing.
    /// </summary>
    private int? StoredOnDisk()
    {
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        if (!File.Exists(path)) return null;
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
        return values.TryGetValue("TotalGoldCount", out var v) ? v : null;
    }

    [Fact]
    public void Buying_the_last_level_shows_maxed_and_disables_the_button_from_the_next_frame()
    {
        Preferences.SetInt("TotalGoldCount", 1000);
        // Cannon starts at level 1, so one purchase for 250 reaches its last level and leaves 750
        // of the 1000.
        BuildShop(1);
        Step();

        Assert.True(_rows[0].upgradeButton.Click());
        // Until the next refresh the button still takes presses; they must not buy past the last level.
        Assert.True(_rows[0].upgradeButton.Interactable);
        // The second press is accepted by the button, yet level and gold must stay at what the
        // first press left.
        Assert.True(_rows[0].upgradeButton.Click());
        Assert.Equal(2, _holders[0].GetUnitLevel());
        Assert.Equal(750, StoredGold);

        Step();

        var row = _rows[0];
        Assert.Equal("Maxed", row.UpgradeText.Text);
        Assert.False(row.costTextGO.ActiveSelf);
        Assert.False(row.upgradeButton.Interactable);
        Assert.False(row.upgradeButton.Click());
        Assert.Equal("LVL.2", row.levelText.Text);
        // The rows are refreshed as frames pass, so ten more of them check that no later refresh
        // enables the button again.
        Step(10);
        Assert.False(row.upgradeButton.Interactable);
    }

    [Theory]
    [InlineData("level file")]
    [InlineData("preferences")]
    public void A_purchase_that_cannot_be_saved_costs_nothing_and_says_so_on_screen(string blocked)
    {
        Preferences.SetInt("TotalGoldCount", 100);
        BuildShop();
        Step();
        // Both files are written while saving still works. They then hold level 0 and 100 gold,
        // which gives the checks after the failed purchase something definite to compare with.
        _save.Save_Final();
        Preferences.Flush();
        // A directory where a file must go cannot be replaced, even by root.
        if (blocked == "level file")
        {
            // The file must go first, since a directory cannot be created at a path that a file
            // holds. The other case blocks the temporary name instead, which leaves the existing
            // preferences file in place and readable.
            File.Delete(FilePath(0));
            Directory.CreateDirectory(FilePath(0));
        }
        else Directory.CreateDirectory(AppFiles.TemporaryName(Path.Combine(_dir, PreferenceStore.FileName)));
        var events = 0;
        Main_Menu_Shop_UI.OnClick_UI_Upgrade_SFX += () => events++;

        // Pressed twice, as a player does when nothing seems to happen: still nothing is paid.
        _shop.OnItemUpgradeClick_Final(0);
        // A failed attempt must leave the state as it was, or this second one would start from a
        // level or a total that was never saved.
        _shop.OnItemUpgradeClick_Final(0);
        Step();

        Assert.Equal(0, _holders[0].GetUnitLevel());
        Assert.Equal(100, StoredGold);
        Assert.Equal(100, PlayerStats._TotalGold);
        Assert.Equal(100, StoredOnDisk());
        Assert.Equal(0, events);
        // Checked in this case alone, because in the other one the path is a directory. With the
        // preferences blocked, the level file must still say 0 afterwards, or the player would
        // find a level on disk that was not paid for.
        if (blocked == "preferences") Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":0}"), File.ReadAllBytes(FilePath(0)));
        Assert.True(_shop.saveErrorText.SceneObject.ActiveSelf);
        Assert.StartsWith("Could not save: ", _shop.saveErrorText.Text);
        Assert.Equal("LVL.0", _rows[0].levelText.Text);

        // The notice goes after a few seconds.
        Step(60 * 7);
        // The steps above are 420 frames, seven seconds at sixty frames a second.
        Assert.False(_shop.saveErrorText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_gold_label_follows_the_stored_total_every_frame()
    {
        Preferences.SetInt("TotalGoldCount", 1234);
        var label = World.CreateObject("Gold").AddChild("Text").AddComponent<Label>();
        label.SceneObject.Parent.AddComponent<Shop_TotalGold_Handler>(h => h._TotalGoldText = label);
        // A wrong value is planted here so that 1234 can only have come from the stored total,
        // which overwrites the static field as well as the label.
        PlayerStats._TotalGold = 5;
        Step();
        Assert.Equal("1234", label.Text);
        Assert.Equal(1234, PlayerStats._TotalGold);

        Preferences.SetInt("TotalGoldCount", 50);
        Step();
        Assert.Equal("50", label.Text);
        Assert.Equal(50, PlayerStats._TotalGold);
    }

    [Fact]
    public void The_gold_label_shows_zero_when_nothing_is_stored()
    {
        // The label starts with "?" so that "0" must have been written by the handler.
        var label = World.CreateObject("Gold").AddComponent<Label>(l => l.Text = "?");
        label.SceneObject.AddComponent<Shop_TotalGold_Handler>(h => h._TotalGoldText = label);
        Step();
        Assert.Equal("0", label.Text);
    }
}
