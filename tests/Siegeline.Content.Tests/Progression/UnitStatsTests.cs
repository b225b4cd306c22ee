/*
 * Checks which stats component UnitStats.Add puts on an object for a catalogue index, and which
 * shop entry and level holder that component ends up with. The tests call Add inside a Template's
 * callback, make the object with Instantiate or Build, and then read the component's shopItemSO
 * and unitLevelHandler. One test goes the whole way round: it buys an upgrade in the shop scene,
 * then looks for the new level's numbers on a freshly built turret. World and Step come from the
 * base class, so the tests work on the world it holds.
 */
using System.Numerics;
using ShopSystem;
using Siegeline.Content;
using Siegeline.Engine;

public sealed class UnitStatsTests : ProgressionWorld
{
    public static TheoryData<int, Type> Appliers()
    {
        // Rows pair an index with the component type expected for it. Index 3 is absent from the
        // first run, which covers 0 to 2 and 4 to 7.
        var data = new TheoryData<int, Type>();
        foreach (var i in new[] { 0, 1, 2, 4, 5, 6, 7 }) data.Add(i, typeof(Stats_NormalTurrets));
        data.Add(Catalogue.LaserBeamer, typeof(Stats_LaserBeamer));
        data.Add(Catalogue.Buffer, typeof(Stats_Buffer));
        data.Add(Catalogue.Mine, typeof(Stats_Mine));
        data.Add(Catalogue.Binder, typeof(Stats_Binder));
        data.Add(Catalogue.GoldGenerator, typeof(Stats_GoldGenerator));
        data.Add(Catalogue.AntiShieldMine, typeof(Stats_AntiMine));
        foreach (var i in new[] { 13, 14, 15, 16 }) data.Add(i, typeof(Stats_Bullet));
        foreach (var i in new[] { 17, 18, 19 }) data.Add(i, typeof(Stats_Bullet_AS));
        return data;
    }

    [Theory]
    [MemberData(nameof(Appliers))]
    public void Each_item_gets_its_applier_wired_to_its_entry_and_the_runs_holder(int item, Type applier)
    {
        var template = new Template("Unit", root => UnitStats.Add(root, item));

        var obj = World.Instantiate(template);

        // The template adds nothing but the stats, so a second component from Add would fail here.
        var added = Assert.Single(obj.Components);
        Assert.IsType(applier, added);
        // The applier is known only as a Type, so its fields are read by reflection. GetField
        // finds public fields only, and a renamed one gives null.
        var entry = (ShopItemsScriptable)applier.GetField("shopItemSO").GetValue(added);
        var holder = (Units_Data_Handler)applier.GetField("unitLevelHandler").GetValue(added);
        Assert.Same(Catalogue.Shipped[item], entry);
        Assert.Same(DataHandlerTemplate.HolderFor(World, item), holder);
    }

    [Fact]
    public void A_level_bought_in_the_shop_reaches_the_units_built_in_the_next_level()
    {
        // The gold is stored before the shop scene loads, so that the upgrade can be paid for.
        Preferences.SetInt("TotalGoldCount", 5000);
        World.LoadSceneNow(BuildSettings.ShopIndex);
        Step();
        var row = World.FindFirst<Main_Menu_Shop_UI>().shopItemsTemplates[Catalogue.Cannon];
        ClickOn(row.upgradeButton);
        ClickOn(World.FindByName("Back_Button").GetComponent<Button>());
        Assert.Equal(BuildSettings.MainMenuIndex, World.ActiveSceneIndex);

        var cannon = new Template("Cannon", root =>
        {
            root.AddComponent<D_Unit_Turret>(t => t.LOS = root.AddChild("LOS"));
            UnitStats.Add(root, Catalogue.Cannon);
        });
        var turret = World.Instantiate(cannon).GetComponent<D_Unit_Turret>();
        Step();

        // One purchase moves the unit from level 0 to level 1, so index 1 holds the expected
        // numbers.
        var level1 = Catalogue.Shipped[Catalogue.Cannon].unit_Level[1];
        Assert.Equal(level1.radius, turret.range);
        Assert.Equal(level1.FireRate, turret.fireRate);
        Assert.Equal(level1.quad_Scale, turret.LOS.Transform.LocalScale);
    }

    [Fact]
    public void Built_outside_any_run_a_template_keeps_the_starting_level()
    {
        // With no current world there is no run to take a holder from, yet Add must still supply
        // one, at level 0.
        World.Current = null;
        var root = new Template("Mine", r =>
        {
            r.AddComponent<D_Trap_Mine>();
            UnitStats.Add(r, Catalogue.Mine);
        }).Build();

        var applier = root.GetComponent<Stats_Mine>();
        Assert.NotNull(applier.unitLevelHandler);
        Assert.Equal(0, applier.unitLevelHandler.GetUnitLevel());
        Assert.Same(Catalogue.Shipped[Catalogue.Mine], applier.shopItemSO);
    }

    [Fact]
    public void A_test_can_pass_its_own_holder_and_entry()
    {
        var holder = World.CreateObject("Own holder").AddComponent<Units_Data_Handler>();
        var entry = new ShopItemsScriptable { itemName = "Test shells", unit_Level = new[] { new UnitItemInfo { bullet_speed = 3, bullet_damage = 4 } } };
        var obj = World.Instantiate(new Template("Shell", r =>
        {
            r.AddComponent<Bullet>(b => b.target = r.AddChild("Target").Transform);
            UnitStats.Add(r, Catalogue.CannonShells, holder, entry);
        }), new Vector3(0, 0, 0), Quaternion.Identity);

        var applier = obj.GetComponent<Stats_Bullet>();
        Assert.Same(holder, applier.unitLevelHandler);
        Assert.Same(entry, applier.shopItemSO);
        // Handing in a holder must also keep Add from creating the shared data handler in the
        // world.
        Assert.Null(DataHandlerTemplate.Find(World));
    }

    [Fact]
    public void An_index_outside_the_catalogue_is_refused()
    {
        // Indexes start at 0, so ItemCount is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => UnitStats.Add(new SceneObject("Unit"), Catalogue.ItemCount));
    }
}
