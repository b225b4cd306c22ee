/*
 * Works the level's interface as a player would and checks what it shows and does. Each test
 * starts from the first level, loaded and run for 30 steps by the constructor, and reaches the
 * controls through _parts. Press, Tap and PressNode hand over to the shared Game driver, while
 * Step moves the world on between an action and its check. The test of the node menus goes through
 * the levels itself and sets up its panels directly. Rectangles are compared after
 * World.Ui.Layout, so that they match the current state.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>The in-level interface, pressed by screen position as a player presses it.</summary>
public class LevelHudTests : CampaignTest
{
    private readonly LevelParts _parts;

    public LevelHudTests() : base(withScenes: true, withDataDirectory: true)
    {
        World.LoadSceneNow(3);
        _parts = LevelBuilder.PartsOf(World)!;
        Step(30);
    }

    private void Press(Button b) => Game!.Press(b);

    private void Tap(Vector2 p) => Game!.Tap(p);

    /// <summary>
    /// Takes a pad's index in _parts.Nodes, not the node itself.
    /// </summary>
    private void PressNode(int index) => Game!.PressPad(index);

    [Fact]
    public void The_counters_show_gold_lives_and_the_countdown_and_the_notice_comes_when_gold_is_short()
    {
        // Formatted in the invariant culture, so the machine's own language settings cannot change
        // the expected text.
        Assert.Equal(_parts.Level.StartGold.ToString(System.Globalization.CultureInfo.InvariantCulture), _parts.Hud.Gold.Text);
        Assert.Equal("10", _parts.Hud.Lives.Text);
        // Accepts 140.00 to 159.99, which leaves room for the time that has run off during the
        // constructor's steps.
        Assert.Matches(@"^1[45]\d\.\d\d$", _parts.Hud.Timer.Text);
        Assert.False(_parts.Hud.NotEnoughGold.ActiveSelf);

        // Ten short of the cannon's price of 100, yet enough for the mine, so the two price
        // colours can be told apart below.
        PlayerStats.Gold = 90;
        Press(_parts.Hud.UnitsButton);
        Press(_parts.Hud.UnitButtons[Catalogue.Cannon]);
        PressNode(9);
        Step();
        Assert.True(_parts.Hud.NotEnoughGold.ActiveInHierarchy);
        Assert.False(_parts.Nodes[9].defendingUnit.Exists());
        // Prices the player cannot pay turn red; those it can stay gold.
        var cost = _parts.Hud.UnitButtons[Catalogue.Cannon].SceneObject.Find("Cost")!.GetComponent<Label>()!;
        var mine = _parts.Hud.UnitButtons[Catalogue.Mine].SceneObject.Find("Cost")!.GetComponent<Label>()!;
        Assert.Equal(Palette.Life, cost.Color);
        Assert.Equal(Palette.Gold, mine.Color);
        // The notice has to vanish by itself; nothing is pressed in these 150 steps.
        Step(150);
        Assert.False(_parts.Hud.NotEnoughGold.ActiveInHierarchy);
    }

    [Fact]
    public void Building_selling_and_the_range_button_work_through_the_panel_and_the_node_menu()
    {
        Press(_parts.Hud.UnitsButton);
        Step(12);
        Assert.True(_parts.Hud.Panel.panelIsUnfolded);
        Assert.Equal(NodeModel.StartEffect, _parts.Nodes[9].nodeAnimator.CurrentState);

        Press(_parts.Hud.UnitButtons[Catalogue.Cannon]);
        PressNode(9);
        var unit = _parts.Nodes[9].defendingUnit;
        Assert.True(unit.Exists());
        var start = _parts.Level.StartGold;
        // The cannon costs 100. Selling it returns the 50 shown on the menu, which is why the last
        // gold check expects start - 50. These exact sums hold only while nothing else earns or
        // spends gold during the test.
        Assert.Equal(start - 100, PlayerStats.Gold);
        Step(60);
        Assert.True(unit.GetComponent<D_Unit_Turret>()!.isDefUnitReady, "the build clip declares the unit ready");
        Assert.Equal(NodeModel.Available, _parts.Nodes[9].nodeAnimator.CurrentState);

        // The menu opens at the node with the selling price.
        PressNode(9);
        Assert.True(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);
        Assert.Equal("$50", _parts.Hud.SellPrice.Text);
        Press(_parts.Hud.RangeButton);
        // The range marker is a child of the unit itself. It has to go out by itself within the
        // 200 steps that follow.
        var range = unit.Find("Range")!;
        Assert.True(range.ActiveSelf);
        Assert.False(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);
        Step(200);
        Assert.False(range.ActiveSelf);

        PressNode(9);
        Press(_parts.Hud.SellButton);
        Assert.Equal(start - 50, PlayerStats.Gold);
        // The gold comes back at once, but the unit needs time for its removal clip, so its
        // absence is checked only after these steps.
        Step(60);
        Assert.False(unit.Exists(), "the removal clip sinks the unit and removes it");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_unit_s_menu_names_the_unit_above_its_buttons_and_follows_the_unit_it_opens_at()
    {
        // Strict comparisons, so rectangles that merely touch do not overlap: one ending at x =
        // 100 and one starting at 100 are clear of each other.
        static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
        PlayerStats.Gold = 2000;
        // Indices are kept rather than nodes because the driver's Build and PressPad take indices.
        var turretPads = Enumerable.Range(0, _parts.Nodes.Length).Where(i => _parts.Nodes[i].padKind == PadKind.Turret).ToList();
        var trapPad = Enumerable.Range(0, _parts.Nodes.Length).First(i => _parts.Nodes[i].padKind == PadKind.Trap);
        // Two look-alikes from above and a trap, each built through the panel.
        var built = new[] { (UnitKinds.Cannon, turretPads[0]), (UnitKinds.AntiShieldCannon, turretPads[1]), (UnitKinds.Mine, trapPad) };
        foreach (var (kind, pad) in built) Game!.Build(kind, pad);
        Step(60);
        Game!.Press(_parts.Hud.UnitsButton);
        Step(30);

        foreach (var (kind, pad) in built)
        {
            PressNode(pad);
            Step();
            Assert.True(_parts.Hud.NodeMenu.ui.ActiveInHierarchy, $"the menu of the {kind.Caption} opens");
            // Checked for three units in turn, so a title left over from the previous unit would
            // be caught.
            Assert.Equal(kind.Caption, _parts.Hud.NodeMenuTitle.Text);
            World.Ui.Layout();
            var title = _parts.Hud.NodeMenuTitle.GetComponent<UiRect>()!.ScreenRect;
            var menu = _parts.Hud.NodeMenu.ui.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(title.X >= menu.X && title.Max.X <= menu.Max.X && title.Y >= menu.Y && title.Max.Y <= menu.Max.Y, "the name lies on the menu");
            foreach (var b in new[] { _parts.Hud.SellButton, _parts.Hud.RangeButton })
                Assert.False(Overlap(title, b.GetComponent<UiRect>()!.ScreenRect), $"the name lies clear of {b.Name}");
            Tap(new Vector2(640, 700));
            Step();
        }
        Assert.Empty(Game!.Errors);
    }

    [Fact]
    public void Every_node_menu_of_every_level_opens_clear_of_the_tutorial_line_the_top_bar_and_the_build_panel_with_or_without_its_targeting_row()
    {
        static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
        // Faults are gathered and reported together at the end, so one run lists the nodes that
        // fail in all the levels.
        var faults = new List<string>();
        // Scenes 0 to 2 are not levels. The upper bound follows the scene list, so a newly added
        // level is covered without a change here.
        for (var scene = 3; scene < World.Scenes.Count; scene++)
        {
            World.LoadSceneNow(scene);
            Step();
            var parts = LevelBuilder.PartsOf(World)!;
            var menu = parts.Hud.NodeMenu;
            var placement = menu.GetComponent<NodeMenuPlacement>()!;
            World.Ui.Layout();
            // The prompts' panel as it stands while a prompt is up.
            var prompts = parts.Screens.TutorialLabel.SceneObject.Parent!;
            prompts.SetActive(true);
            var covers = new[] { prompts.GetComponent<UiRect>()!, World.FindByName("Stats_Bar")!.GetComponent<UiRect>()!,
                parts.Hud.SpeedButton.GetComponent<UiRect>()!, parts.Screens.PauseButton.GetComponent<UiRect>()!,
                World.FindByName("Help_Button")!.GetComponent<UiRect>()! };
            var drawer = parts.Hud.Panel.shopPanelGO.GetComponent<UiRect>()!;
            // The drawer is switched on directly, so that its rectangle can be compared without
            // waiting for it to unfold.
            parts.Hud.Panel.shopPanelGO.SetActive(true);
            for (var i = 0; i < parts.Nodes.Length; i++)
            {
                // Both menus: the short one of a trap and a turret's with its targeting row on top.
                foreach (var turret in new[] { false, true })
                {
                    // The order matters. SetTarget binds the menu to the pad, the row is then
                    // forced on or off whatever stands there, Place chooses the position for that
                    // shape, and Layout brings the rectangles up to date for the comparison. No
                    // unit has to be built.
                    menu.SetTarget(parts.Nodes[i]);
                    menu.targetingButton.SetActive(turret);
                    placement.Place();
                    World.Ui.Layout();
                    var shown = new List<UiRect> { menu.ui.GetComponent<UiRect>()! };
                    if (turret) shown.Add(menu.targetingButton.GetComponent<UiRect>()!);
                    // The unfolded build panel too, for a unit it leaves in view (one under it cannot be pressed while it is open).
                    var foot = parts.Screens.Camera.WorldToScreen(parts.Nodes[i].GetBuildPosition(), World.Input.ScreenSize);
                    // Tests the screen point of the unit's foot, not the whole unit. If the drawer
                    // hides that point, the drawer is left out of the comparison for this pad.
                    var inView = !drawer.ScreenRect.Contains(new Vector2(foot.X, foot.Y));
                    foreach (var part in shown)
                        foreach (var c in inView ? covers.Append(drawer) : covers)
                            if (Overlap(part.ScreenRect, c.ScreenRect)) faults.Add($"{World.Scenes[scene].Name}, node {i}: the menu's {part.Name} at {part.ScreenRect} lies under {c.Name}");
                    // Hanging below, the targeting row stays off the unit it belongs to.
                    if (turret && placement.IsBelow)
                    {
                        var row = menu.targetingButton.GetComponent<UiRect>()!.ScreenRect;
                        // Screen y grows downwards, so a row whose top lies above the foot, such
                        // as 300 against 320, reaches over the unit.
                        if (row.Y < foot.Y) faults.Add($"{World.Scenes[scene].Name}, node {i}: the targeting row at {row} covers its unit");
                    }
                }
            }
            menu.Hide();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_tabs_switch_catalogues_and_keys_1_to_9_choose_the_units_of_the_one_on_show()
    {
        var construct = ConstructManager.instance!;
        // The panel is still folded here, so this one key press has to open it as well as choose
        // the second turret.
        World.Input.TapKey(Key.Digit2);
        Step();
        Assert.True(_parts.Hud.Panel.panelIsUnfolded, "a number key opens the panel");
        Assert.Same(_parts.Hud.Shop.defendingUnits[Catalogue.AutoTurret], construct.defUnitToBuild);

        Step(12);
        Press(_parts.Hud.TrapsTab);
        Assert.True(_parts.Hud.TrapsCatalog.ActiveSelf);
        Assert.False(_parts.Hud.TurretsCatalog.ActiveSelf);
        // The same digits now count through the traps, where the third is the gold generator.
        World.Input.TapKey(Key.Digit3);
        Step();
        Assert.Same(_parts.Hud.Shop.defendingUnits[Catalogue.GoldGenerator], construct.defUnitToBuild);
        // There is no ninth trap, so the key must leave the earlier choice standing.
        World.Input.TapKey(Key.Digit9);
        Step();
        Assert.Same(_parts.Hud.Shop.defendingUnits[Catalogue.GoldGenerator], construct.defUnitToBuild);
        Press(_parts.Hud.TurretsTab);
        Press(_parts.Hud.UnitsButton);
        Step(12);
        Assert.False(_parts.Hud.Panel.panelIsUnfolded);
        Assert.Equal(NodeModel.Available, _parts.Nodes[0].nodeAnimator.CurrentState);
    }

    [Fact]
    public void The_speed_button_cycles_fast_forward_and_leaving_the_level_returns_to_normal_speed()
    {
        var caption = _parts.Hud.SpeedButton.SceneObject.Find("Caption")!.GetComponent<Label>()!;
        Assert.Equal("1x", caption.Text);
        Press(_parts.Hud.SpeedButton);
        Assert.Equal(2, GameSpeed.StepsPerFrame);
        Press(_parts.Hud.SpeedButton);
        Step();
        Assert.Equal("3x", caption.Text);
        Press(_parts.Hud.SpeedButton);
        Assert.Equal(1, GameSpeed.StepsPerFrame);
        // Leaves the speed at 2 before the scene change. StepsPerFrame is static and would outlast
        // the level if leaving it did not reset it.
        Press(_parts.Hud.SpeedButton);
        World.LoadSceneNow(1);
        Assert.Equal(1, GameSpeed.StepsPerFrame);
    }

    [Fact]
    public void The_touch_controls_hold_the_joystick_zoom_speed_and_build_panel_and_hide_with_a_pause()
    {
        var touch = _parts.Screens.TouchButtons;
        // Being children of one object, these controls vanish together when it is switched off,
        // which the pause below relies on.
        Assert.True(_parts.Hud.Panel.Transform.IsChildOf(touch.Transform));
        Assert.True(_parts.Hud.SpeedButton.Transform.IsChildOf(touch.Transform));
        Assert.True(_parts.Screens.Joystick.Transform.IsChildOf(touch.Transform));
        Press(_parts.Screens.PauseButton);
        Step();
        Assert.False(touch.ActiveInHierarchy);
        Assert.True(_parts.Hud.Gold.SceneObject.ActiveInHierarchy, "the counters stay on screen while paused");
    }

    [Fact]
    public void The_wave_preview_leaves_the_screen_under_the_pause_menu_and_the_end_screens_and_comes_back_on_resume()
    {
        var waves = _parts.WaveHud!;
        // The bar counts as shown only if it is in the draw order and has been laid out, so the
        // answer is as fresh as the last Layout call.
        bool Shown() => World.Ui.DrawOrder.Any(r => r.SceneObject == waves.Bar && World.Ui.IsLaidOut(r));
        bool LabelsShown() => waves.GateLabels.Any(l => l.HideWhenNone!.ActiveInHierarchy);
        World.Ui.Layout();
        Assert.True(Shown() && LabelsShown(), "the preview shows in battle");

        Press(_parts.Screens.PauseButton);
        Step();
        World.Ui.Layout();
        Assert.True(_parts.Screens.PauseMenu.ActiveInHierarchy);
        // Neither part may show here, whereas the checks in battle and after resuming need both.
        Assert.False(Shown() || LabelsShown(), "the preview is hidden under the pause menu");

        Press(_parts.Screens.ResumeButton);
        Step();
        World.Ui.Layout();
        Assert.True(Shown() && LabelsShown(), "the preview is back after resuming");

        // Running the countdown out wins the level without playing it. The won screen then has to
        // appear within the limit of 5.
        World.FindFirst<GamePlay_Manager>()!.masterTimer = 0f;
        Assert.True(Game!.StepUntil(() => _parts.Screens.GameWonScreen.ActiveInHierarchy, 5f));
        World.Ui.Layout();
        Assert.False(Shown() || LabelsShown(), "the preview is hidden under the won screen");
    }
}
