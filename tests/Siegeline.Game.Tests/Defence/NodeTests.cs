/*
 * Plays through building, selecting and selling units on map nodes the way a player would, by
 * tapping nodes and calling the shop and the node menu. Rig must come first in a test, since
 * NodeA, NodeB and MenuShown read the level it stores. A choice in the shop is held by the manager
 * until a menu opens, so a tap means build, open, close or nothing depending on that choice and on
 * what stands on the node. Results are read from the node, the menu panel and the shared
 * PlayerStats.Gold.
 */
using System.Numerics;
using Siegeline.Engine;

public class NodeTests : DefenceTest
{
    private static readonly Vector3 A = new(-4f, 0f, 0f), B = new(4f, 0f, 0f);

    private Level _level;
    private Node NodeA => _level.Nodes[0];
    private Node NodeB => _level.Nodes[1];

    /// <summary>
    /// Without units of its own a test gets a turret for 75 at index 0 and a mine for 100 at index
    /// 1, the indexes that SelectTurret takes.
    /// </summary>
    private Level Rig(int gold, params (Template Prefab, int Cost)[] units)
    {
        var blueprints = units.Length > 0
            ? units.Select(u => Blueprint(u.Prefab, u.Cost)).ToArray()
            : new[] { Blueprint(DefenceKit.Turret(), 75), Blueprint(DefenceKit.Mine(), 100) };
        _level = BuildLevel(gold, blueprints, A, B);
        return _level;
    }

    private bool MenuShown => _level.MenuPanel.ActiveSelf;

    [Fact]
    public void A_press_with_a_chosen_unit_builds_it_on_the_node_for_its_cost_and_the_choice_stays()
    {
        Rig(300);
        _level.Shop.SelectTurret(0);

        Tap(NodeA);

        var unit = NodeA.defendingUnit;
        Assert.True(unit.Exists());
        Assert.Equal(225, PlayerStats.Gold);
        Assert.Equal(A + new Vector3(0f, 0.5f, 0f), unit.Transform.Position);
        Assert.Equal(Quaternion.Identity, unit.Transform.Rotation);
        // The unit is a root object in the scene, not a child of the node, so its position above
        // is in world terms.
        Assert.Null(unit.Parent);
        Assert.True(NodeA.isUnitInstalled);
        // Despite its name, this returns true while an object stands on the node and false when
        // the node is free.
        Assert.True(NodeA.GetNodeAvailability());
        Assert.Same(_level.Shop.defendingUnits[0], NodeA.d_Unit_Blueprint);

        // Still chosen: a second node takes a second unit of the same kind.
        Tap(NodeB);
        Assert.True(NodeB.defendingUnit.Exists());
        Assert.Equal(150, PlayerStats.Gold);
        Assert.Equal(2, CountObjects<D_Unit_Turret>());
    }

    /// <summary>
    /// The two rows sit on either side of the cost of 75: exactly enough builds and leaves 0, one
    /// less builds nothing and takes nothing.
    /// </summary>
    [Theory]
    [InlineData(75, true, 0)]
    [InlineData(74, false, 74)]
    public void Building_needs_the_whole_cost_and_a_shortfall_only_brings_up_the_notice(int gold, bool builds, int left)
    {
        Rig(gold);
        _level.Shop.SelectTurret(0);

        Tap(NodeA);

        Assert.Equal(builds, NodeA.defendingUnit.Exists());
        Assert.Equal(left, PlayerStats.Gold);
        Assert.Equal(!builds, GamePlay_Manager.isNotEnoughGoldTextOn);
        // The choice survives the refusal, so the player can tap again once there is enough gold.
        Assert.True(_level.Manager.CanBuild);
    }

    [Fact]
    public void A_press_on_a_free_node_with_nothing_chosen_does_nothing()
    {
        Rig(300);
        Tap(NodeA);
        Assert.False(NodeA.defendingUnit.Exists());
        Assert.Equal(300, PlayerStats.Gold);
        Assert.False(GamePlay_Manager.isNotEnoughGoldTextOn);
        Assert.False(MenuShown);
    }

    /// <summary>
    /// Half the cost is rounded down: 75 gives 37, and a cost of 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(75, "$37")]
    [InlineData(100, "$50")]
    [InlineData(1, "$0")]
    public void A_press_on_an_occupied_node_opens_its_menu_with_half_the_cost_and_clears_the_choice(int cost, string price)
    {
        Rig(1000, (DefenceKit.Turret(), cost));
        _level.Shop.SelectTurret(0);
        Tap(NodeA);

        Tap(NodeA);

        Assert.True(MenuShown);
        Assert.Equal(price, _level.Price.Text);
        Assert.Equal(NodeA.GetBuildPosition(), _level.Menu.Transform.Position);
        Assert.Same(NodeA, _level.Manager.turret_SelectedNode);
        Assert.False(_level.Manager.CanBuild);

        // With the choice gone a free node builds nothing.
        Tap(NodeB);
        Assert.False(NodeB.defendingUnit.Exists());
        Assert.Equal(1000 - cost, PlayerStats.Gold);
    }

    [Fact]
    public void The_menu_closes_on_a_second_press_of_its_node_and_moves_to_another_occupied_node()
    {
        Rig(1000);
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        Tap(NodeB);

        Tap(NodeA);
        Assert.True(MenuShown);
        // The first tap selects the node, and the second on the same node clears the selection as
        // well as hiding the panel.
        Tap(NodeA);
        Assert.False(MenuShown);
        Assert.Null(_level.Manager.turret_SelectedNode);

        Tap(NodeA);
        Tap(NodeB);
        Assert.True(MenuShown);
        Assert.Same(NodeB, _level.Menu.target);
        Assert.Equal(NodeB.GetBuildPosition(), _level.Menu.Transform.Position);

        // Choosing a unit closes the menu too.
        _level.Shop.SelectTurret(1);
        Assert.False(MenuShown);
    }

    [Fact]
    public void A_press_that_lands_on_the_interface_does_not_reach_the_node()
    {
        Rig(300);
        _level.Shop.SelectTurret(0);
        // Both the canvas and the panel are stretched over the whole screen, and the image gives
        // the press something to land on, so the node lies behind the interface wherever it is.
        var canvas = new SceneObject("Overlay");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>(r => r.Stretch());
        var blocker = canvas.AddChild("Panel");
        blocker.AddComponent<UiRect>(r => r.Stretch());
        blocker.AddComponent<Image>();
        World.Add(canvas);

        Tap(NodeA);

        Assert.False(NodeA.defendingUnit.Exists());
        Assert.Equal(300, PlayerStats.Gold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_hides_in_the_first_frame_of_a_win_or_a_loss(bool won)
    {
        Rig(300);
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        Tap(NodeA);
        Assert.True(MenuShown);

        if (won) GamePlay_Manager.gameWon = true;
        else GamePlay_Manager.gameOver = true;
        // A single frame is allowed, so the menu has to watch the end flags itself rather than
        // wait for a later event.
        Step();

        Assert.False(MenuShown);
    }

    [Fact]
    public void Selling_pays_half_stops_the_unit_at_once_and_frees_the_node_when_its_removal_ends()
    {
        Rig(300);
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        var turret = Ready(NodeA.defendingUnit.GetComponent<D_Unit_Turret>());
        Tap(NodeA);

        _level.Menu.SellDefUnit();

        Assert.Equal(225 + 37, PlayerStats.Gold);
        Assert.False(turret.isDefUnitReady);
        Assert.False(MenuShown);
        // The sale clears the node's installed flag and blueprint at once, but the node keeps its
        // reference to the object until the removal has played out. Those two states together mark
        // a unit that is sold but still standing.
        Assert.False(NodeA.isUnitInstalled);
        Assert.Null(NodeA.d_Unit_Blueprint);
        Assert.Same(turret.SceneObject, NodeA.defendingUnit);
        // The animator enters the removal state on the next frame, not within the sale call.
        Step();
        Assert.Equal(DefenceKit.Remove, turret._animController.CurrentState);

        StepUntil(() => turret.SceneObject.IsDestroyed, 60, what: "the removal");
        Assert.False(NodeA.GetNodeAvailability());
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        Assert.True(NodeA.defendingUnit.Exists());
        // From 300, the first turret takes 75, the sale returns 37 and the second turret takes 75,
        // which leaves 187.
        Assert.Equal(225 + 37 - 75, PlayerStats.Gold);
    }

    [Fact]
    public void While_a_sold_unit_is_still_being_removed_a_press_on_its_node_does_nothing()
    {
        // A removal of 2 seconds, about 120 frames, leaves room for all the taps below while the
        // sold unit still stands.
        Rig(300, (DefenceKit.Turret(removeLength: 2f), 75));
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        var sold = NodeA.defendingUnit;
        Tap(NodeA);
        _level.Menu.SellDefUnit();
        var gold = PlayerStats.Gold;

        // No menu...
        Tap(NodeA);
        Assert.False(MenuShown);
        Assert.Null(_level.Manager.turret_SelectedNode);
        // ...no build with a chosen unit, and no second payment from any path.
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        // Selling straight through the node and then through the menu tries both ways to be paid a
        // second time; gold must not move.
        NodeA.SellDefUnit();
        _level.Menu.SellDefUnit();

        Assert.Same(sold, NodeA.defendingUnit);
        Assert.Equal(1, CountObjects<D_Unit_Turret>());
        Assert.Equal(gold, PlayerStats.Gold);
        Assert.True(NodeA.GetNodeAvailability()); // its object still stands there

        StepUntil(() => sold.IsDestroyed, 200);
        Tap(NodeA);
        Assert.True(NodeA.defendingUnit.Exists());
        Assert.Equal(gold - 75, PlayerStats.Gold);
    }

    [Fact]
    public void A_unit_without_the_unit_base_is_removed_at_once_on_a_sale()
    {
        // This unit is only a mesh, with no removal clip to wait for, so one frame after the sale
        // its object must be gone.
        var crate = new Template("Crate", root => root.AddComponent<MeshRenderer>());
        Rig(300, (crate, 40));
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        var unit = NodeA.defendingUnit;
        Tap(NodeA);

        _level.Menu.SellDefUnit();
        Step();

        Assert.True(unit.IsDestroyed);
        // It costs 40 and returns half, 20, so 280 remain.
        Assert.Equal(300 - 40 + 20, PlayerStats.Gold);
        Assert.False(NodeA.GetNodeAvailability());
    }

    [Fact]
    public void A_trap_that_went_off_frees_its_node_for_a_new_unit_that_is_paid_for()
    {
        Rig(400);
        _level.Shop.SelectTurret(1);
        Tap(NodeA);
        var mine = Ready(NodeA.defendingUnit.GetComponent<D_Trap_Mine>());
        SpawnEnemy(mine.Transform.Position, health: 1000f);
        StepUntil(() => mine.SceneObject.IsDestroyed, 5);

        // As the player sees it the node is free: it lights up with the panel open...
        _level.Panel.OnClickShowOrHidePanel();
        Step();
        Assert.False(NodeA.GetNodeAvailability());
        Assert.Equal(DefenceKit.Highlight, Look(NodeA));

        // ...a press with nothing chosen does nothing...
        _level.Manager.defUnitToBuild = null;
        // The mine chosen earlier stays chosen after it is built, so the choice has to be cleared
        // by hand or this tap would build another.
        Tap(NodeA);
        Assert.False(MenuShown);
        Assert.False(NodeA.defendingUnit.Exists());
        Assert.Equal(300, PlayerStats.Gold);

        // ...and a press with a chosen unit builds there and pays for it.
        _level.Shop.SelectTurret(0);
        Tap(NodeA);
        Assert.NotNull(NodeA.defendingUnit.GetComponent<D_Unit_Turret>());
        // The mine took 100 of the 400 and the turret takes 75 more; the exploded mine gives
        // nothing back.
        Assert.Equal(225, PlayerStats.Gold);
    }

    [Fact]
    public void A_menu_open_on_a_trap_that_goes_off_closes_and_never_pays()
    {
        Rig(400);
        _level.Shop.SelectTurret(1);
        Tap(NodeA);
        var mine = Ready(NodeA.defendingUnit.GetComponent<D_Trap_Mine>());
        Tap(NodeA);
        Assert.True(MenuShown);

        SpawnEnemy(mine.Transform.Position, health: 1000f);
        StepUntil(() => mine.SceneObject.IsDestroyed, 5);
        // One more frame lets the menu see that the unit it was opened for no longer exists.
        Step();
        Assert.False(MenuShown);

        // Selling through the closed menu must do nothing: gold stays at the 300 left after buying
        // the mine, without the 50 a sale would pay.
        _level.Menu.SellDefUnit();
        Assert.Equal(300, PlayerStats.Gold);
    }

    /// <summary>
    /// Index 0 is the turret, with one range indicator, and index 1 the mine, which shows its
    /// trigger and explosion areas together.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_range_button_shows_the_unit_s_indicator_and_closes_the_menu(int unit)
    {
        Rig(400);
        _level.Shop.SelectTurret(unit);
        Tap(NodeA);
        Tap(NodeA);
        var placed = NodeA.defendingUnit;

        _level.Menu.TemporarilyActivateTurretLOS();

        Assert.False(MenuShown);
        if (unit == 0) Assert.True(placed.Find("Range").ActiveSelf);
        else Assert.True(placed.Find("Trigger").ActiveSelf && placed.Find("Explosion").ActiveSelf);
        // Nothing is called to hide the indicator; it has to go out by itself within 200 frames, a
        // little over 3 seconds.
        Step(200);
        Assert.False(placed.Find(unit == 0 ? "Range" : "Trigger").ActiveSelf);
    }

    [Fact]
    public void A_second_build_manager_is_reported_and_ignored_until_the_first_is_gone()
    {
        Rig(300);
        var second = World.CreateObject("Second manager").AddComponent<ConstructManager>();

        Assert.Same(_level.Manager, ConstructManager.instance);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error
            && e.Message == "Something went wrong. there are more than 1 buildmanagers in the game!");

        // Both managers are destroyed and a frame passes before the next one is added, so that it
        // finds the shared instance free and can take it.
        SceneObject.Destroy(_level.Manager.SceneObject);
        SceneObject.Destroy(second.SceneObject);
        Step();
        var next = World.CreateObject("Next level's manager").AddComponent<ConstructManager>();
        Assert.Same(next, ConstructManager.instance);
    }

    [Fact]
    public void Choosing_a_unit_raises_the_manager_s_own_select_event()
    {
        // Two classes have an event of the same name, so they are recorded under different words
        // to show which one was raised.
        ConstructManager.OnUIClick_UnitSelect_SFX += Rec("Manager");
        LayoutVisibility.OnUIClick_UnitSelect_SFX += Rec("Panel");
        Rig(50);
        _level.Shop.SelectTurret(1);
        Assert.Equal(new[] { "Manager" }, Raised);
        Assert.Same(_level.Shop.defendingUnits[1], _level.Manager.GetDefUnitToBuild());
        Assert.False(_level.Manager.HasGold);
        // The mine costs 100: with 50 gold HasGold is false, and exactly 100 is enough. The answer
        // changes without choosing again, so it is worked out from the current gold when read.
        PlayerStats.Gold = 100;
        Assert.True(_level.Manager.HasGold);
    }
}
