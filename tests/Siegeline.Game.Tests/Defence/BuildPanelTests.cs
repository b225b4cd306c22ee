/*
 * Checks the build panel and the build nodes it lights up: folding, the two catalogue tabs, and
 * the look of every node for a given amount of gold. Rig makes a level with three nodes and one
 * unit costing 150, and the tests press the panel's buttons by calling their methods. The panel
 * raises static events, the node list notes from them whether the panel is open, and in the next
 * frame it sets the nodes' looks from PlayerStats.Gold and a price. A press is therefore visible
 * at once in the panel and the list, but in the nodes only after a Step.
 */
using System.Numerics;
using Siegeline.Engine;

public class BuildPanelTests : DefenceTest
{
    /// <summary>
    /// Looks and OccupyFirstNode read this field, so a test has to build its level first, through
    /// Rig or by assigning it directly.
    /// </summary>
    private Level _level;

    private Level Rig(int gold)
    {
        _level = BuildLevel(gold, new[] { Blueprint(DefenceKit.Turret(), 150) },
            new Vector3(-6f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f));
        return _level;
    }

    private string[] Looks() => _level.Nodes.Select(Look).ToArray();

    /// <summary>
    /// Builds the first unit on node 0, which costs 150 gold, and then clears the choice, so the
    /// tests go on with nothing chosen and one occupied node.
    /// </summary>
    private void OccupyFirstNode()
    {
        _level.Shop.SelectTurret(0);
        Tap(_level.Nodes[0]);
        _level.Manager.defUnitToBuild = null;
    }

    [Fact]
    public void The_units_button_folds_and_unfolds_the_panel_with_its_sound_then_the_node_event()
    {
        // The four events write into one shared list, so the final check covers their order across
        // events: the sound comes before the node event.
        LayoutVisibility.OnClick_UI_UnitsButton_Unfold_SFX += Rec("Unfold sound");
        LayoutVisibility.OnClick_UI_UnitsButton_Fold_SFX += Rec("Fold sound");
        LayoutVisibility.OnUIClick_SetNodeEffectOn += Rec("Nodes on");
        LayoutVisibility.OnUIClick_SetNodeEffectOff += Rec("Nodes off");
        Rig(300);
        var animator = _level.Panel.shopPanelUI;

        // No Step follows the press, so the panel's flag, the animation state and the list's flag
        // all have to change within the call itself.
        _level.Panel.OnClickShowOrHidePanel();
        Assert.True(_level.Panel.panelIsUnfolded);
        Assert.Equal("Anim_UnfoldPanel", animator.CurrentState);
        Assert.True(_level.NodeList.isUnitsPanelOpen);

        _level.Panel.OnClickShowOrHidePanel();
        Assert.False(_level.Panel.panelIsUnfolded);
        Assert.Equal("Anim_FoldPanel", animator.CurrentState);
        Assert.False(_level.NodeList.isUnitsPanelOpen);

        Assert.Equal(new[] { "Unfold sound", "Nodes on", "Fold sound", "Nodes off" }, Raised);
    }

    [Fact]
    public void The_tabs_switch_catalogues_and_each_press_sounds_through_the_panel_s_own_event()
    {
        LayoutVisibility.OnUIClick_UnitSelect_SFX += Rec("Panel");
        ConstructManager.OnUIClick_UnitSelect_SFX += Rec("Manager");
        Rig(300);
        Assert.True(_level.TurretsCatalog.ActiveSelf);
        Assert.False(_level.TrapsCatalog.ActiveSelf); // hidden at start

        _level.Panel.OnClickShowTrapsCatalog();
        // A second press on the tab already shown changes nothing on screen but must still sound,
        // which makes three entries with the press below.
        _level.Panel.OnClickShowTrapsCatalog();
        Assert.False(_level.TurretsCatalog.ActiveSelf);
        Assert.True(_level.TrapsCatalog.ActiveSelf);

        _level.Panel.OnClickShowTurretsCatalog();
        Assert.True(_level.TurretsCatalog.ActiveSelf);
        Assert.False(_level.TrapsCatalog.ActiveSelf);
        // The manager has an event of the same name, recorded as "Manager"; raising that one by
        // mistake would appear in this list.
        Assert.Equal(new[] { "Panel", "Panel", "Panel" }, Raised);
    }

    [Theory]
    [InlineData(150, "Highlight")]
    [InlineData(149, "Unaffordable")]
    public void With_the_panel_open_and_nothing_chosen_free_nodes_light_up_while_the_gold_covers_the_cheapest_unit(int gold, string freeLook)
    {
        // The extra 150 pays for the unit on the first node, so what remains is the gold of the
        // case: 149 + 150 - 150 = 149, one short of the price.
        Rig(gold + 150);
        OccupyFirstNode();
        Assert.Equal(gold, PlayerStats.Gold);
        Step();
        Assert.Equal(new[] { "Neutral", "Neutral", "Neutral" }, Looks());

        _level.Panel.OnClickShowOrHidePanel();
        Step();

        Assert.Equal(new[] { "Neutral", freeLook, freeLook }, Looks());
    }

    [Fact]
    public void The_chosen_unit_s_price_decides_the_look_not_a_fixed_200()
    {
        // With 120 gold the unit for 100 is affordable and the one for 250 is not. Nothing chosen
        // means the cheapest price counts, so both nodes light up until the second unit is
        // selected.
        _level = BuildLevel(120, new[] { Blueprint(DefenceKit.Turret(), 100), Blueprint(DefenceKit.Turret(), 250) },
            new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f));
        _level.Panel.OnClickShowOrHidePanel();
        Step();
        Assert.Equal(new[] { "Highlight", "Highlight" }, Looks());

        _level.Shop.SelectTurret(1);
        Step();
        Assert.Equal(new[] { "Unaffordable", "Unaffordable" }, Looks());

        _level.Shop.SelectTurret(0);
        Step();
        Assert.Equal(new[] { "Highlight", "Highlight" }, Looks());
    }

    [Fact]
    public void Folding_the_panel_lets_the_chosen_unit_go_so_no_pad_builds_unseen()
    {
        Rig(500);
        _level.Panel.OnClickShowOrHidePanel();
        _level.Shop.SelectTurret(0);
        _level.Panel.OnClickShowOrHidePanel();
        // The choice is gone right after the call, without a frame in between, so a tap in that
        // same frame cannot build either.
        Assert.Null(_level.Manager.defUnitToBuild);
        Tap(_level.Nodes[1]);
        Assert.False(_level.Nodes[1].defendingUnit.Exists());
        Assert.Equal(500, PlayerStats.Gold);
    }

    [Fact]
    public void Falling_below_the_price_switches_free_nodes_next_frame_and_leaves_occupied_ones_as_they_were()
    {
        Rig(500);
        OccupyFirstNode();
        _level.Panel.OnClickShowOrHidePanel();
        Step();
        Assert.Equal(new[] { "Neutral", "Highlight", "Highlight" }, Looks());

        // The occupied node keeps its last look, whatever it was.
        _level.Nodes[0].OnTurretChoice_EnableNodeEffect();
        PlayerStats.Gold = 149;
        Step();
        Assert.Equal(new[] { "Highlight", "Unaffordable", "Unaffordable" }, Looks());

        // A balance equal to the price counts as enough. On the way back up the occupied node is
        // set to Neutral, whereas on the way down it kept its look.
        PlayerStats.Gold = 150;
        Step();
        Assert.Equal(new[] { "Neutral", "Highlight", "Highlight" }, Looks());
    }

    [Fact]
    public void Folding_returns_every_node_to_neutral_in_the_next_frame()
    {
        // 100 gold is less than the price of 150, so the nodes show a look other than Neutral
        // before the fold and the return can be seen.
        Rig(100);
        _level.Panel.OnClickShowOrHidePanel();
        Step();
        Assert.Equal(new[] { "Unaffordable", "Unaffordable", "Unaffordable" }, Looks());

        _level.Panel.OnClickShowOrHidePanel();
        Step();
        Assert.Equal(new[] { "Neutral", "Neutral", "Neutral" }, Looks());
    }

    [Fact]
    public void The_node_list_manages_its_direct_children_in_sibling_order_only()
    {
        Rig(300);
        var list = _level.NodeList;
        Assert.Equal(_level.Nodes, list.nodes);

        // Puts a node two levels below the list. It has a Highlight state and 300 gold would cover
        // the unit, so if the list managed it, it would light up with the others.
        var extra = new SceneObject("Deeper");
        var deeper = extra.AddChild("Node");
        deeper.AddComponent<Animator>(a => a.Controller = new AnimatorController(DefenceKit.Neutral).State(DefenceKit.Neutral).State(DefenceKit.Highlight));
        var deepNode = deeper.AddComponent<Node>(n => { n.nodeAvailable = DefenceKit.Neutral; n.nodeStartEffect = DefenceKit.Highlight; });
        extra.Transform.SetParent(list.Transform);
        _level.Panel.OnClickShowOrHidePanel();
        Step(2);
        Assert.Equal(DefenceKit.Neutral, deepNode.GetComponent<Animator>().CurrentState);
        Assert.Equal(3, list.nodes.Count);
    }

    [Fact]
    public void A_node_list_that_was_disabled_misses_the_panel_s_change()
    {
        Rig(300);
        _level.NodeList.Enabled = false;
        // The panel opens while the list is disabled and not listening. Enabling it again does not
        // ask the panel for its state, so the list goes on believing the panel is closed.
        _level.Panel.OnClickShowOrHidePanel();
        _level.NodeList.Enabled = true;
        Step();
        Assert.False(_level.NodeList.isUnitsPanelOpen);
        Assert.Equal(new[] { "Neutral", "Neutral", "Neutral" }, Looks());
    }
}
