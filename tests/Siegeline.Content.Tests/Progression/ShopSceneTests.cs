/*
 * Plays the shop as a user would, with pointer clicks on tabs, statistics and upgrade buttons, and
 * compares rows, panel, stored gold and save files with the catalogue. Gold and level files are
 * set before OpenShop, so that the scene starts from them. Clicks go to the centre of an element,
 * so its tab must be open first. NewWorld begins a second run over the same data directory, which
 * shows what was really saved. The last tests check the layout: nothing off screen, covered,
 * overlapping or too narrow for its text.
 */
using System.Globalization;
using System.Numerics;
using ShopSystem;
using Siegeline.Content;
using Siegeline.Engine;

public sealed class ShopSceneTests : ProgressionWorld
{
    /// <summary>
    /// Looked up again on each access, so after a scene load or NewWorld it gives the present
    /// world's object and not an old one.
    /// </summary>
    private Main_Menu_Shop_UI Shop => World.FindFirst<Main_Menu_Shop_UI>();
    private Items_Stats_Handler Panel => World.FindFirst<Items_Stats_Handler>();
    /// <summary>
    /// The index is the catalogue index, whichever page the row sits on.
    /// </summary>
    private Item_Template Row(int i) => Shop.shopItemsTemplates[i];
    private Button ButtonNamed(string name) => World.FindByName(name).GetComponent<Button>();

    private void OpenShop()
    {
        World.LoadSceneNow(BuildSettings.ShopIndex);
        Step();
    }

    [Fact]
    public void The_shop_is_build_index_2_and_has_a_camera()
    {
        OpenShop();

        Assert.Equal(2, World.ActiveSceneIndex);
        Assert.NotNull(Camera.Main);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void The_saved_levels_are_in_the_rows_from_the_first_frame()
    {
        WriteLevel(0, 2);
        WriteLevel(1, 4);

        OpenShop();

        Assert.Equal("LVL.2", Row(0).levelText.Text);
        // The price in a row is that of the next level: at level 2 it shows the cost of level 3.
        Assert.Equal(Catalogue.Shipped[0].unit_Level[3].unlockCost.ToString(CultureInfo.InvariantCulture), Row(0).costText.Text);
        Assert.Equal("LVL.4", Row(1).levelText.Text);
        // Levels count from 0 and no item has more than five, so 4 is the top level and nothing is
        // left to buy.
        Assert.Equal("Maxed", Row(1).UpgradeText.Text);
        Assert.False(Row(1).upgradeButton.Interactable);
        Assert.Equal("Cannon", Row(0).titleText.Text);
        Assert.Equal("Total gold", World.FindByName("Total_Gold").Transform.GetChild(0).SceneObject.GetComponent<Label>().Text);
    }

    [Fact]
    public void Each_page_holds_its_items_and_the_tabs_switch_them_with_the_mouse()
    {
        OpenShop();
        var cat = World.FindFirst<Shop_Category_UI>();
        // Goes by the row's parent, so it also finds rows on pages that are hidden at the moment.
        int[] RowsOn(SceneObject page) => Enumerable.Range(0, Catalogue.ItemCount).Where(i => Row(i).SceneObject.Parent == page).ToArray();

        // The second argument of Range is a count: 9 rows from 0, 4 from 9 and 7 from 13 make up
        // the twenty items.
        Assert.Equal(Enumerable.Range(0, 9), RowsOn(cat.items_TurretCategory));
        Assert.Equal(Enumerable.Range(9, 4), RowsOn(cat.items_Traps_Category));
        Assert.Equal(Enumerable.Range(13, 7), RowsOn(cat.items_Arsenal_Category));
        var clicks = 0;
        // The event is static and would keep this handler after the test; the reset in the base
        // class's Dispose drops it.
        Shop_Category_UI.OnUIClick_Ingame_SFX += () => clicks++;

        ClickOn(ButtonNamed("Tab_Arsenal"));
        Assert.Equal(new[] { false, false, true }, new[] { cat.items_TurretCategory, cat.items_Traps_Category, cat.items_Arsenal_Category }.Select(p => p.ActiveSelf));
        Assert.Equal(Palette.Button, ButtonNamed("Tab_Arsenal").GetComponent<Image>().Color);
        Assert.Equal(Palette.ButtonAlt, ButtonNamed("Tab_Turrets").GetComponent<Image>().Color);

        ClickOn(ButtonNamed("Tab_Traps"));
        Assert.Equal(new[] { false, true, false }, new[] { cat.items_TurretCategory, cat.items_Traps_Category, cat.items_Arsenal_Category }.Select(p => p.ActiveSelf));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Buying_with_the_mouse_spends_the_gold_raises_the_level_saves_and_shows_it()
    {
        Preferences.SetInt("TotalGoldCount", 5000);
        OpenShop();
        var entry = Catalogue.Shipped[Catalogue.MissileLauncher];
        var row = Row(Catalogue.MissileLauncher);

        // Selecting the item first puts its level 0 values in the panel, so the purchase has
        // something visible to change.
        ClickOn(row.statsButton);
        Assert.Equal(Catalogue.MissileLauncher, Panel.selected_ItemIndex);
        var radiusBefore = Panel.attributeText_1.Text;

        ClickOn(row.upgradeButton);

        var holder = DataHandlerTemplate.HolderFor(World, Catalogue.MissileLauncher);
        Assert.Equal(1, holder.GetUnitLevel());
        // The price paid is stored with the level being bought, here level 1, not with the level
        // the item had.
        Assert.Equal(5000 - entry.unit_Level[1].unlockCost, Preferences.GetInt("TotalGoldCount", 0));
        Assert.Equal("LVL.1", row.levelText.Text);
        Assert.Equal(entry.unit_Level[2].unlockCost.ToString(CultureInfo.InvariantCulture), row.costText.Text);
        Assert.Equal((5000 - entry.unit_Level[1].unlockCost).ToString(CultureInfo.InvariantCulture),
            World.FindByName("Amount").GetComponent<Label>().Text);
        // The panel formats its numbers in the current culture, while the prices in the rows use
        // the invariant one.
        Assert.Equal("Radius => " + entry.unit_Level[1].radius.ToString("G7", CultureInfo.CurrentCulture), Panel.attributeText_1.Text);
        Assert.NotEqual(radiusBefore, Panel.attributeText_1.Text);
        // The saved file must match byte for byte what WriteLevel would write for level 1.
        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":1}"), File.ReadAllBytes(SaveFile(Catalogue.MissileLauncher)));
        // One purchase leaves a save file for each item, not just for the one bought.
        Assert.Equal(Catalogue.ItemCount, Directory.GetFiles(DataDir, "Units_*.pso").Length);
    }

    [Fact]
    public void An_upgrade_bought_on_another_tab_shows_its_own_statistics_in_the_panel()
    {
        Preferences.SetInt("TotalGoldCount", 5000);
        OpenShop();
        ClickOn(Row(Catalogue.Cannon).statsButton);
        Step();
        Assert.Equal("Cannon", Panel.titleText.Text);

        ClickOn(ButtonNamed("Tab_Arsenal"));
        // The statistics button of this row is not pressed: the purchase alone must move the panel
        // from the cannon to the plasma charges.
        ClickOn(Row(Catalogue.PlasmaCharges).upgradeButton);
        Step();
        var entry = Catalogue.Shipped[Catalogue.PlasmaCharges];
        Assert.Equal(1, DataHandlerTemplate.HolderFor(World, Catalogue.PlasmaCharges).GetUnitLevel());
        Assert.Equal(entry.itemName, Panel.titleText.Text);
        Assert.Equal("Damage => " + entry.unit_Level[1].bullet_damage.ToString("G7", CultureInfo.CurrentCulture), Panel.attributeText_2.Text);
    }

    [Fact]
    public void A_price_the_stored_gold_cannot_pay_shows_red_and_its_upgrade_button_grey()
    {
        var cannon = Catalogue.Shipped[Catalogue.Cannon].unit_Level[1].unlockCost;
        // The gold equals the price exactly, so this also checks the limit: a price that takes all
        // of it can still be paid.
        Preferences.SetInt("TotalGoldCount", cannon);
        OpenShop();
        Step();
        Color PriceColour(int item) => Row(item).costText.Color;
        Color ButtonColour(int item) => Row(item).upgradeButton.GetComponent<Image>().Color;
        // First throws when no turret costs more than the cannon, so the test relies on the
        // catalogue having one.
        var dearer = Enumerable.Range(Catalogue.FirstTurret, Catalogue.LastTurret + 1)
            .First(i => Catalogue.Shipped[i].unit_Level[1].unlockCost > cannon);
        Assert.Equal((Palette.Gold, Palette.Good), (PriceColour(Catalogue.Cannon), ButtonColour(Catalogue.Cannon)));
        Assert.Equal((Palette.Life, Palette.ButtonAlt), (PriceColour(dearer), ButtonColour(dearer)));

        // Once the cannon is bought its next level is out of reach too.
        ClickOn(Row(Catalogue.Cannon).upgradeButton);
        // The gold is now 0 and each further level costs more than the last, so the next price
        // must turn red.
        Step();
        Assert.Equal(Palette.Life, PriceColour(Catalogue.Cannon));
    }

    [Fact]
    public void A_level_bought_in_the_shop_is_there_in_the_next_run()
    {
        Preferences.SetInt("TotalGoldCount", 5000);
        OpenShop();
        ClickOn(ButtonNamed("Tab_Traps"));
        // Two clicks take the binder from level 0 to 1 and then to 2.
        ClickOn(Row(Catalogue.Binder).upgradeButton);
        ClickOn(Row(Catalogue.Binder).upgradeButton);
        Preferences.Flush();

        NewWorld();
        // The new world has no holders yet, so these levels can come only from the save files.
        var holders = DataHandlerTemplate.Holders(World);

        Assert.Equal(2, holders[Catalogue.Binder].GetUnitLevel());
        Assert.Equal(0, holders[Catalogue.Mine].GetUnitLevel());
    }

    [Fact]
    public void A_cut_short_level_file_costs_only_its_own_item_and_the_next_purchase_keeps_every_other_level()
    {
        for (var i = 0; i < Catalogue.ItemCount; i++) WriteLevel(i, 1);
        // The first thirty bytes are kept, so the file exists but breaks off. The same bytes are
        // compared with the set-aside copy at the end.
        var damaged = File.ReadAllBytes(SaveFile(1))[..30];
        File.WriteAllBytes(SaveFile(1), damaged);
        Preferences.SetInt("TotalGoldCount", 100_000);

        OpenShop();
        // A purchase writes the files of all items, so this is the moment when a damaged file, or
        // the levels of other items, could be lost.
        ClickOn(Row(Catalogue.Cannon).upgradeButton);

        NewWorld();
        var levels = DataHandlerTemplate.Holders(World).Select(h => h.GetUnitLevel()).ToArray();
        // Each item keeps level 1 except the cannon, raised to 2, and item 1, whose unreadable
        // level falls back to 0.
        var expected = Enumerable.Repeat(1, Catalogue.ItemCount).ToArray();
        expected[Catalogue.Cannon] = 2;
        expected[1] = 0;
        Assert.Equal(expected, levels);
        var aside = Assert.Single(Directory.GetFiles(DataDir, "Units_1.pso.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Both worlds log to the same sink, so a single entry means that the second run found
        // nothing more to report about this file.
        Assert.Single(LogSink.Errors, e => e.Contains(SaveFile(1)));
    }

    [Fact]
    public void A_purchase_the_disk_does_not_take_is_not_paid_and_the_shop_says_why()
    {
        var price = Catalogue.Shipped[Catalogue.Cannon].unit_Level[1].unlockCost;
        // Three times the price leaves gold for both attempts, so a refusal can come only from the
        // failed save.
        Preferences.SetInt("TotalGoldCount", price * 3);
        OpenShop();
        // A directory where the file must go cannot be replaced, as a full or read-only disk refuses it.
        Directory.CreateDirectory(SaveFile(Catalogue.Cannon));

        ClickOn(Row(Catalogue.Cannon).upgradeButton);
        // The second try starts from the state the first one left. Had the first raised the level
        // or taken gold, the checks below would show it.
        ClickOn(Row(Catalogue.Cannon).upgradeButton);

        Assert.Equal(price * 3, Preferences.GetInt("TotalGoldCount", 0));
        Assert.Equal(0, DataHandlerTemplate.HolderFor(World, Catalogue.Cannon).GetUnitLevel());
        Assert.Equal("LVL.0", Row(Catalogue.Cannon).levelText.Text);
        var notice = World.FindByName("Save_Error");
        Assert.True(notice.ActiveInHierarchy);
        Assert.StartsWith("Could not save: ", notice.GetComponent<Label>().Text);
        // The notice has just appeared, so the layout is worked out again before its rectangle is
        // read.
        World.Ui.Layout();
        new ScreenRectChecker(World).AssertOnScreen(notice.GetComponent<UiRect>());
        // It covers no button a player may want next.
        foreach (var button in World.FindAll<Button>())
            Assert.True(World.Ui.HitTest(CenterOf(button))?.SceneObject == button.SceneObject, $"{button.SceneObject.Name} is covered");
    }

    [Fact]
    public void The_back_button_returns_to_the_main_menu()
    {
        OpenShop();

        ClickOn(ButtonNamed("Back_Button"));

        Assert.Equal(BuildSettings.MainMenuIndex, World.ActiveSceneIndex);
    }

    [Fact]
    public void Every_element_lies_on_the_screen_and_every_button_takes_the_pointer_at_its_centre()
    {
        OpenShop();
        var screen = new ScreenRectChecker(World);
        foreach (var tab in new[] { "Tab_Turrets", "Tab_Traps", "Tab_Arsenal" })
        {
            // Each page is opened in turn because the elements of a hidden page are left out of
            // the check below.
            ClickOn(ButtonNamed(tab));
            World.Ui.Layout();
            foreach (var rect in World.Ui.DrawOrder.Where(r => r.SceneObject.ActiveInHierarchy))
                screen.AssertOnScreen(rect);
            foreach (var button in World.FindAll<Button>())
            {
                // The hit test returns the element that would take the pointer at that spot, so
                // anything lying over the button shows up here, named in the message.
                var hit = World.Ui.HitTest(CenterOf(button));
                Assert.True(hit?.SceneObject == button.SceneObject, $"{button.SceneObject.Name} is covered by {hit?.SceneObject.Name}");
            }
        }
    }

    [Fact]
    public void The_widgets_of_a_row_do_not_overlap_and_the_longest_names_fit()
    {
        OpenShop();
        ClickOn(ButtonNamed("Tab_Turrets"));
        World.Ui.Layout();
        // This item has the longest name in the catalogue, 23 characters, so its row is the
        // tightest.
        var row = Row(Catalogue.AntiShieldAuto);
        // The parts are listed from left to right. If each one ends before the next begins, no two
        // of them overlap, so comparing neighbours is enough.
        var parts = new[] { row.titleText.GetComponent<UiRect>(), row.levelText.GetComponent<UiRect>(), row.costTextGO.GetComponent<UiRect>(),
            row.upgradeButton.GetComponent<UiRect>(), row.statsButton.GetComponent<UiRect>() };
        for (var k = 1; k < parts.Length; k++)
            Assert.True(parts[k - 1].ScreenRect.Max.X <= parts[k].ScreenRect.Min.X, $"{parts[k - 1].SceneObject.Name} runs into {parts[k].SceneObject.Name}");

        // An estimate of the game's font (DejaVu Sans averages about 0.55 em per character).
        static float Width(string text, float size) => text.Length * size * 0.55f;
        // By this estimate a name of 23 characters at size 20 needs 23 * 20 * 0.55 = 253 units.
        foreach (var i in Enumerable.Range(0, Catalogue.ItemCount))
            Assert.True(Width(Catalogue.Shipped[i].itemName, Row(i).titleText.FontSize) <= Row(i).titleText.GetComponent<UiRect>().Size.X,
                $"'{Catalogue.Shipped[i].itemName}' does not fit its row");
        // The panel takes what the list leaves of the window's width, the narrowest window the
        // least: there the longest name takes the second of the two lines its box holds.
        var longest = Catalogue.Shipped.Max(e => e.itemName.Length);
        World.Input.ScreenSize = new Vector2(900, 600);
        World.Ui.Layout();
        var title = Panel.titleText.GetComponent<UiRect>();
        // The screen rectangle is scaled and the font size is not, so the checks below divide by
        // Scale. At size 20, two lines need 20 * 1.18 + 20 = 43.6 units of height, and a name of
        // 23 characters needs a box at least 126.5 wide.
        var size = Panel.titleText.FontSize;
        Assert.True(Panel.titleText.Wrap && title.ScreenRect.Height / title.Scale >= size * 1.18f + size, "the panel's name has no room for a second line");
        Assert.True(longest * size * 0.55f <= 2 * title.ScreenRect.Width / title.Scale, "the longest name does not fit the panel in two lines");
    }

    /// <summary>
    /// Reads the screen area on each call instead of keeping it, so one checker remains valid when
    /// the layout or the window size changes.
    /// </summary>
    private sealed class ScreenRectChecker(World world)
    {
        public void AssertOnScreen(UiRect r)
        {
            var s = world.Ui.ScreenArea;
            var e = r.ScreenRect;
            // Half a unit of slack allows for rounding: an edge at -0.4 passes, one at -0.6 fails.
            Assert.True(e.Min.X >= s.Min.X - 0.5f && e.Min.Y >= s.Min.Y - 0.5f && e.Max.X <= s.Max.X + 0.5f && e.Max.Y <= s.Max.Y + 0.5f,
                $"{r.SceneObject.Name} at {e} leaves the screen");
        }
    }
}
