/*
 * Checks the texts of the shop's statistics panel. A button press hands the panel an item index;
 * the panel combines that item's data with the level in the holder of the same index and fills a
 * title and up to four lines, whose kind depends on the index. The texts follow the current level
 * as frames run, so the tests step before they compare. Numbers are formatted in the current
 * culture, which the constructor pins and Dispose puts back.
 */
using System.Globalization;
using ShopSystem;
using Siegeline.Engine;

public sealed class StatsPanelTests : GameTest
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this still holds the culture that
    /// was set before the test changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly Units_Data_Handler[] _holders;
    private readonly Items_Stats_Handler _panel;
    private readonly ShopItemsScriptable[] _items;

    public StatsPanelTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Twenty-one items, so that an index past the layout's last item still has an entry.
        _items = Enumerable.Range(0, 21).Select(i => Progression.Item("Item " + i, 0, 10, 20)).ToArray();
        // The holders are in the order of the items, since one index is used for both. All of them
        // start at level 1.
        _holders = _items.Select(item => Progression.Holder(World, item.itemName, 1)).ToArray();
        var root = new SceneObject("Shop");
        var shop = root.AddComponent<Main_Menu_Shop_UI>(s => s.unitsLevelHandler = _holders);
        _panel = root.AddComponent<Items_Stats_Handler>(p =>
        {
            p.shopItems = _items;
            p.menuShop_UI = shop;
            // The placeholder text lets a test tell a line that was cleared from one that was
            // never touched.
            p.titleText = root.AddChild("Title").AddComponent<Label>(l => l.Text = "authored");
            p.attributeText_1 = root.AddChild("Line 1").AddComponent<Label>(l => l.Text = "authored");
            p.attributeText_2 = root.AddChild("Line 2").AddComponent<Label>(l => l.Text = "authored");
            p.attributeText_3 = root.AddChild("Line 3").AddComponent<Label>(l => l.Text = "authored");
            p.attributeText_4 = root.AddChild("Line 4").AddComponent<Label>(l => l.Text = "authored");
        });
        World.Add(root);
    }

    public override void Dispose()
    {
        // The current culture belongs to the thread, not to the test, and would carry over to
        // whatever test runs on that thread next.
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    private string[] Shown => new[]
    {
        _panel.titleText.Text, _panel.attributeText_1.Text, _panel.attributeText_2.Text, _panel.attributeText_3.Text, _panel.attributeText_4.Text,
    };

    // Every holder is at level 1, whose statistics are those of Progression.Level(1).
    [Theory]
    [InlineData(0, "Radius => 2.5", "Turn Speed => 4", "Fire Rate => 0.5", "")]
    [InlineData(7, "Radius => 2.5", "Turn Speed => 4", "Fire Rate => 0.5", "")]
    [InlineData(3, "Radius => 2.5", "Turn Speed => 4", "Slowing % => 0.2", "Damage/s => 20")]
    [InlineData(8, "Radius => 2.5", "", "", "")]
    [InlineData(9, "TGR Radius => 1", "EXP Radius => 3", "Damage => 200", "")]
    [InlineData(10, "TGR Radius => 1", "Bind Radius => 1.5", "Bind Duration/Sec => 3", "")]
    [InlineData(11, "Gold => 10", "Cycle Time => 5", "", "")]
    [InlineData(12, "TGR Radius => 1", "EXP Radius => 3", "Damage => 180", "")]
    [InlineData(13, "Bullet Speed => 8", "Damage => 60", "", "")]
    [InlineData(16, "Bullet Speed => 8", "Damage => 60", "", "")]
    [InlineData(17, "Bullet Speed => 8", "Anti-Damage => 40", "", "")]
    [InlineData(19, "Bullet Speed => 8", "Anti-Damage => 40", "", "")]
    public void Each_kind_of_item_shows_its_lines_at_its_current_level(int item, string l1, string l2, string l3, string l4)
    {
        // This frame shows item 0, which fills three lines. The empty strings expected afterwards
        // for items such as 8 or 13 therefore also prove that lines a kind does not use are
        // cleared.
        Step();
        _panel.OnBtnClick_ShowItemStats(item);
        Step();

        Assert.Equal(new[] { "Item " + item, l1, l2, l3, l4 }, Shown);
    }

    [Fact]
    public void An_index_past_the_layout_sets_only_the_title()
    {
        Step();
        // Item 3 is shown first because it fills all four lines. Index 20 has an item but no
        // layout, so the title changes while the lines of item 3 stay.
        _panel.OnBtnClick_ShowItemStats(3);
        Step();

        _panel.OnBtnClick_ShowItemStats(20);
        Step();

        Assert.Equal(new[] { "Item 20", "Radius => 2.5", "Turn Speed => 4", "Slowing % => 0.2", "Damage/s => 20" }, Shown);
    }

    [Fact]
    public void An_index_without_an_item_leaves_the_panel_as_it_stands()
    {
        // The items end at index 20, so 25 has none. The press comes before the first frame, so
        // item 0 has not been shown either and even the title stays empty.
        _panel.OnBtnClick_ShowItemStats(25);
        Step();
        // Cleared before the first frame and then left alone.
        Assert.Equal(new[] { "", "", "", "", "" }, Shown);

        // The same rule holds below the range: a negative index must neither throw nor change a
        // text.
        _panel.OnBtnClick_ShowItemStats(-1);
        Step();
        Assert.Equal(new[] { "", "", "", "", "" }, Shown);
    }

    [Fact]
    public void Until_a_statistics_button_is_pressed_the_panel_shows_item_0()
    {
        Step();
        Assert.Equal(new[] { "Item 0", "Radius => 2.5", "Turn Speed => 4", "Fire Rate => 0.5", "" }, Shown);
    }

    [Fact]
    public void Switching_from_the_laser_beamer_to_a_turret_clears_line_4_and_brings_back_the_fire_rate()
    {
        _panel.OnBtnClick_ShowItemStats(3);
        Step();
        Assert.Equal("Damage/s => 20", _panel.attributeText_4.Text);

        _panel.OnBtnClick_ShowItemStats(4);
        Step();

        Assert.Equal("Fire Rate => 0.5", _panel.attributeText_3.Text);
        Assert.Equal("", _panel.attributeText_4.Text);
    }

    [Fact]
    public void A_purchase_shows_the_new_levels_values_from_the_next_frame()
    {
        _panel.OnBtnClick_ShowItemStats(13);
        Step();

        // The holder is raised directly, with no new press, so the panel has to read the level
        // again by itself. From level 1 to 2 the bullet speed goes from 8 to 12 and the damage
        // from 60 to 90.
        _holders[13].UpgradeUnitLevel();
        Step();

        Assert.Equal(new[] { "Item 13", "Bullet Speed => 12", "Damage => 90", "", "" }, Shown);
    }

    [Theory]
    [InlineData("en-US", "Radius => 1.5", "Fire Rate => 0.25")]
    [InlineData("de-DE", "Radius => 1,5", "Fire Rate => 0,25")]
    [InlineData("fr-FR", "Radius => 1,5", "Fire Rate => 0,25")]
    public void Numbers_follow_the_players_culture(string culture, string radius, string fireRate)
    {
        // Set after the constructor pinned the invariant culture and before the first frame, so
        // the first texts are already formatted with it.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Progression.SetLevel(_holders[0], 0);
        Step();

        Assert.Equal(radius, _panel.attributeText_1.Text);
        Assert.Equal(fireRate, _panel.attributeText_3.Text);
    }

    [Theory]
    [InlineData(10f, "10")]
    [InlineData(0.75f, "0.75")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1234567.8f, "1234568")]
    public void Floats_show_up_to_seven_significant_digits_without_trailing_zeros(float value, string shown)
    {
        // The holder stands at level 1, so entry 1 is the one displayed. A third is cut to
        // 0.3333333, and 1234567.8 has seven digits before the point, so it is rounded to 1234568.
        _items[2].unit_Level[1].radius = value;
        _panel.OnBtnClick_ShowItemStats(2);
        Step();

        Assert.Equal("Radius => " + shown, _panel.attributeText_1.Text);
    }
}
