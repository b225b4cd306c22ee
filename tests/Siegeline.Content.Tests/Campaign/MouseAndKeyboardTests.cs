/*
 * Plays the first level through simulated input: the helpers turn buttons and pads into screen
 * points, feed the pointer or a key to World.Input, and step the world so the game reacts. The
 * tests then read the result from the level's parts, the statics PlayerStats, Time and GameSpeed,
 * and the interface tree. The constructor loads the level and steps it before each test. Positions
 * hold only for the present layout and camera, so they are worked out just before use, and after a
 * panel has had steps to move. The last tests compare unit names and the controls list with the
 * readme.
 */
#nullable enable
using System.Numerics;
using ShopSystem;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>The shipped first level played with a mouse and a keyboard, by screen position.</summary>
public class MouseAndKeyboardTests : CampaignTest
{
    private readonly LevelParts _parts;
    /// <summary>
    /// Looked up at each use, so the tests see the instance of the scene now loaded.
    /// </summary>
    private ConstructManager Construct => ConstructManager.instance!;
    private BuildGhost Ghost => World.FindFirst<BuildGhost>()!;

    public MouseAndKeyboardTests() : base(withScenes: true, withDataDirectory: true)
    {
        // xUnit makes a new instance for each test case, so each one starts from a freshly loaded
        // first level.
        World.LoadSceneNow(3);
        _parts = LevelBuilder.PartsOf(World)!;
        Step(30);
    }

    // ---- Pressing by position ----

    private Vector2 Centre(Button b) => World.Ui.ScreenCenterOf(b.GetComponent<UiRect>()!);

    /// <summary>
    /// Asks the interface what lies at the button's centre before tapping, so a covered button
    /// fails here by name instead of the tap landing on whatever covers it. A hit on something
    /// inside the button, such as its label, counts as the button.
    /// </summary>
    private void Press(Button b)
    {
        var p = Centre(b);
        var hit = World.Ui.HitTest(p);
        Assert.True(hit != null && hit.Transform.IsChildOf(b.Transform), $"{b.Name} is covered by {hit?.SceneObject.Name}");
        Tap(p);
    }

    /// <summary>
    /// Press and release are both queued before the one step, so the game meets them as a single
    /// click in the same frame.
    /// </summary>
    private void Tap(Vector2 p)
    {
        World.Input.PressPointer(p);
        World.Input.ReleasePointer(p);
        Step();
    }

    private void RightClick(Vector2 p)
    {
        World.Input.PressSecondary(p);
        World.Input.ReleaseSecondary(p);
        Step();
    }

    /// <summary>
    /// The method shares its name with the key type, which is why the tests write Engine.Key for
    /// the values.
    /// </summary>
    private void Key(Key k)
    {
        World.Input.TapKey(k);
        Step();
    }

    /// <summary>
    /// Aims 0.14 above the pad's position and drops the depth that WorldToScreen returns. The
    /// camera's present place decides the result, so a point kept from before a pan is stale.
    /// </summary>
    private Vector2 ScreenOf(Node n)
    {
        var p = _parts.Screens.Camera.WorldToScreen(n.Transform.Position + new Vector3(0, 0.14f, 0), World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    private void Hover(Vector2 p)
    {
        World.Input.PointerPosition = p;
        Step();
    }

    private Node Pad(int i) => _parts.Nodes[i];

    /// <summary>A free turret pad the drawer does not cover.</summary>
    private int OpenPad(int not = -1)
    {
        // Lays the interface out first, so HitTest works with the rectangles of this moment. A
        // null hit means no interface element lies over the pad. The answer changes when the panel
        // folds or a pad is built on, so the tests ask again rather than keep the index.
        World.Ui.Layout();
        for (var i = 0; i < _parts.Nodes.Length; i++)
            if (i != not && Pad(i).padKind == PadKind.Turret && !Pad(i).defendingUnit.Exists() && World.Ui.HitTest(ScreenOf(Pad(i))) == null) return i;
        throw new InvalidOperationException("every pad is covered");
    }

    /// <summary>
    /// Opens the panel only if it is folded, so a second call does not press the units button
    /// again. The 12 steps come before the second Press because that one reads the unit button's
    /// position as it then stands.
    /// </summary>
    private void ChooseCannon()
    {
        if (!_parts.Hud.Panel.panelIsUnfolded) Press(_parts.Hud.UnitsButton);
        Step(12);
        Press(_parts.Hud.UnitButtons[Catalogue.Cannon]);
    }

    /// <summary>
    /// Leaves the cannon chosen after building. Tests that want empty hands press Escape
    /// afterwards, and just once: with nothing held and no menu open, the next Escape pauses the
    /// game.
    /// </summary>
    private Node BuildCannon()
    {
        ChooseCannon();
        var i = OpenPad();
        Tap(ScreenOf(Pad(i)));
        Assert.True(Pad(i).defendingUnit.Exists());
        return Pad(i);
    }

    /// <summary>
    /// The frame object is there whether or not the unit is chosen; an outline width of 0 is what
    /// marks it as not chosen.
    /// </summary>
    private Image ChosenFrame(int item) => _parts.Hud.UnitButtons[item].SceneObject.Find("Chosen")!.GetComponent<Image>()!;

    // ---- Building ----

    [Fact]
    public void The_chosen_unit_s_ghost_stands_on_the_pad_under_the_pointer_green_where_it_can_be_built_red_where_not()
    {
        ChooseCannon();
        var free = OpenPad();
        Hover(ScreenOf(Pad(free)));
        Assert.Same(Pad(free), Ghost.Pad);
        Assert.True(Ghost.CanBuildHere);
        // Kept for the whole test, as is the ring below. The later checks read these same objects,
        // so the ghost has to be moved and recoloured from pad to pad, not made anew.
        var ghost = Ghost.Shown!;
        Assert.True(ghost.ActiveInHierarchy);
        Assert.Equal(Pad(free).GetBuildPosition(), ghost.Transform.Position);
        // Its range: a solid ring the size of the cannon's reach at the bought level.
        var range = ghost.Find("Range")!;
        var ring = range.Find("Outline")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Ring, ring.Shape);
        Assert.Equal(BuildGhost.Buildable, ring.Color);
        // The scale is a diameter and the radius is half of it: a reach of 5 would need a scale of
        // 10. Compared to three decimals.
        Assert.Equal(2 * UnitInfo.Current(World, Catalogue.Cannon)!.radius, range.Transform.LocalScale.X, 3);
        // The ghost must carry no turret component, not even an inactive one, or the preview could
        // act as a built unit.
        Assert.Null(ghost.GetComponentInChildren<D_Unit_Turret>(includeInactive: true));

        // A pad of the other kind: red.
        World.Ui.Layout();
        // The panel is still open, so only a trap pad clear of it will do; over the panel there
        // would be no ghost to check.
        var trapPad = _parts.Nodes.First(n => n.padKind == PadKind.Trap && World.Ui.HitTest(ScreenOf(n)) == null);
        Hover(ScreenOf(trapPad));
        Assert.Same(trapPad, Ghost.Pad);
        Assert.False(Ghost.CanBuildHere);
        Assert.Equal(BuildGhost.Blocked, ring.Color);

        // Short of gold: red.
        PlayerStats.Gold = 99;
        // Back on the turret pad that was green before, so gold is the only thing changed. Selling
        // a cannon returns 50, half its price, so 99 falls just short.
        Hover(ScreenOf(Pad(free)));
        Assert.False(Ghost.CanBuildHere);
        Assert.Equal(BuildGhost.Blocked, ring.Color);
        // Enough to pay for the cannon built next and still afford another, so the red that
        // follows comes from the taken pad and not from the gold.
        PlayerStats.Gold = 400;

        // A taken pad: red.
        Tap(ScreenOf(Pad(free)));
        Assert.True(Pad(free).defendingUnit.Exists());
        Step(60);
        Hover(ScreenOf(Pad(free)));
        Assert.False(Ghost.CanBuildHere);
        Assert.Equal(BuildGhost.Blocked, ring.Color);

        // Over the panel, or with nothing chosen, no ghost.
        Hover(Centre(_parts.Hud.UnitButtons[Catalogue.Cannon]));
        Assert.Null(Ghost.Pad);
        Assert.False(ghost.ActiveInHierarchy);
        // OpenPad skips the pad just built on, so this is another, free one, and the same ghost
        // object must come back there.
        Hover(ScreenOf(Pad(OpenPad())));
        Assert.True(ghost.ActiveInHierarchy);
        RightClick(ScreenOf(Pad(OpenPad())));
        Assert.False(ghost.ActiveInHierarchy);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_range_button_shows_the_built_unit_s_range_with_the_same_solid_ring()
    {
        var pad = BuildCannon();
        Step(60);
        Key(Engine.Key.Escape);
        Tap(ScreenOf(pad));
        Press(_parts.Hud.RangeButton);
        var range = pad.defendingUnit.Find("Range")!;
        Assert.True(range.ActiveSelf);
        var ring = range.Find("Outline")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Ring, ring.Shape);
        Assert.Equal(1f, ring.Color.A);
        Assert.True(ring.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Free_pads_judge_the_gold_by_the_chosen_unit_or_with_nothing_chosen_the_cheapest()
    {
        Press(_parts.Hud.UnitsButton);
        // Lies between two prices: enough for a cannon, too little for a plasma cannon. The same
        // pad therefore changes state with the choice alone.
        PlayerStats.Gold = 150;
        Step(2);
        var free = OpenPad();
        Assert.Equal(NodeModel.StartEffect, Pad(free).nodeAnimator.CurrentState);
        Press(_parts.Hud.UnitButtons[Catalogue.PlasmaCannon]);
        Step();
        Assert.Equal(NodeModel.Unavailable, Pad(free).nodeAnimator.CurrentState);
        Press(_parts.Hud.UnitButtons[Catalogue.Cannon]);
        Step();
        Assert.Equal(NodeModel.StartEffect, Pad(free).nodeAnimator.CurrentState);
        // One less than the cheapest unit, so with nothing chosen no unit can be paid for. Were
        // the cheapest 50, this would be 49.
        PlayerStats.Gold = UnitKinds.All.Min(k => k.Cost) - 1;
        Key(Engine.Key.Escape);
        Step();
        Assert.Equal(NodeModel.Unavailable, Pad(free).nodeAnimator.CurrentState);
    }

    [Fact]
    public void A_right_click_or_Esc_lets_go_of_the_choice_and_Esc_pauses_only_with_nothing_held()
    {
        ChooseCannon();
        Assert.NotNull(Construct.defUnitToBuild);
        RightClick(ScreenOf(Pad(OpenPad())));
        Assert.Null(Construct.defUnitToBuild);
        Assert.Equal(0f, ChosenFrame(Catalogue.Cannon).OutlineWidth);
        Assert.Equal(1f, Time.TimeScale);

        Press(_parts.Hud.UnitButtons[Catalogue.Cannon]);
        Key(Engine.Key.Escape);
        Assert.Null(Construct.defUnitToBuild);
        Assert.Equal(1f, Time.TimeScale);
        // Unchanged gold after a tap on a free pad shows that nothing was bought, so the choice is
        // really gone and not just its frame.
        var gold = PlayerStats.Gold;
        Tap(ScreenOf(Pad(OpenPad())));
        Assert.Equal(gold, PlayerStats.Gold);

        // Nothing is held now, so the same key that only dropped the choice above opens the pause
        // menu, and pressed again closes it.
        Key(Engine.Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_parts.Screens.PauseMenu.ActiveInHierarchy);
        Key(Engine.Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_parts.Screens.PauseMenu.ActiveInHierarchy);
    }

    [Fact]
    public void Folding_the_panel_lets_go_of_the_choice_and_Tab_folds_and_unfolds_it()
    {
        ChooseCannon();
        Key(Engine.Key.Tab);
        Assert.False(_parts.Hud.Panel.panelIsUnfolded);
        Assert.Null(Construct.defUnitToBuild);
        // Gives the panel time to fold before OpenPad looks, since pads it covered may now be in
        // reach.
        Step(12);
        var gold = PlayerStats.Gold;
        Tap(ScreenOf(Pad(OpenPad())));
        Assert.Equal(gold, PlayerStats.Gold);
        Assert.DoesNotContain(_parts.Nodes, n => n.defendingUnit.Exists());
        Key(Engine.Key.Tab);
        Assert.True(_parts.Hud.Panel.panelIsUnfolded);
    }

    [Fact]
    public void A_unit_s_menu_opens_over_a_chosen_unit_and_closes_on_open_ground_a_right_click_and_Esc()
    {
        var pad = BuildCannon();
        Step(60);
        Assert.NotNull(Construct.defUnitToBuild);
        Tap(ScreenOf(pad));
        Assert.True(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);
        // Tapping a built pad opens its menu and drops the held unit in one go, so the next tap
        // cannot build by surprise.
        Assert.Null(Construct.defUnitToBuild);
        Assert.Equal(0f, ChosenFrame(Catalogue.Cannon).OutlineWidth);

        // Open ground: the middle of the road, far from any pad.
        Key(Engine.Key.Tab);
        Step(12);
        // The fourth point of the first route, put on the ground and projected to the screen. The
        // panel was folded first so that it does not lie over this point.
        var road = _parts.Screens.Camera.WorldToScreen(LevelDefinition.Ground(_parts.Level.Routes[0][3]), World.Input.ScreenSize);
        Assert.True(_parts.Hud.NodeMenu.ui.ActiveInHierarchy, "folding the panel leaves the menu open");
        Tap(new Vector2(road.X, road.Y));
        Assert.False(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);

        // Each way of closing needs the menu open again, hence the fresh tap before the right
        // click and before Escape.
        Tap(ScreenOf(pad));
        RightClick(new Vector2(road.X, road.Y));
        Assert.False(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);

        Tap(ScreenOf(pad));
        Key(Engine.Key.Escape);
        Assert.False(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);
        // Time still runs, so Escape was spent on the menu and did not pause as well.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void S_sells_and_R_shows_the_range_of_the_unit_whose_menu_is_open_Space_pauses_and_F_cycles_the_speed()
    {
        var pad = BuildCannon();
        Step(60);
        Key(Engine.Key.Escape);
        Tap(ScreenOf(pad));
        Key(Engine.Key.R);
        Assert.True(pad.defendingUnit.Find("Range")!.ActiveSelf);
        // R closes the menu as it shows the range. The first S below relies on that: it must find
        // no menu and sell nothing.
        Assert.False(_parts.Hud.NodeMenu.ui.ActiveInHierarchy);

        var gold = PlayerStats.Gold;
        Key(Engine.Key.S);
        Assert.Equal(gold, PlayerStats.Gold); // no menu open: S only moves the camera
        Tap(ScreenOf(pad));
        Key(Engine.Key.S);
        // Half the cannon's price comes back, the same share the statistics test expects as a
        // refund.
        Assert.Equal(gold + 50, PlayerStats.Gold);

        Key(Engine.Key.F);
        Assert.Equal(2, GameSpeed.StepsPerFrame);
        // The first press gave 2 steps a frame; two more must come round to 1 again.
        Key(Engine.Key.F);
        Key(Engine.Key.F);
        Assert.Equal(1, GameSpeed.StepsPerFrame);

        Key(Engine.Key.Space);
        Assert.Equal(0f, Time.TimeScale);
        Key(Engine.Key.Space);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void F1_and_the_question_button_open_the_controls_list_which_pauses_and_closes_again()
    {
        var overlay = World.FindFirst<ControlsOverlay>()!;
        Key(Engine.Key.F1);
        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Key(Engine.Key.F1);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, Time.TimeScale);

        Press(World.FindByName("Help_Button")!.GetComponent<Button>()!);
        Assert.True(overlay.IsOpen);
        Tap(new Vector2(30, 700));
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, Time.TimeScale);

        // Opened while paused, it leaves the pause alone.
        Key(Engine.Key.Space);
        Key(Engine.Key.F1);
        Key(Engine.Key.Escape);
        Assert.False(overlay.IsOpen);
        // Space had paused the game before the list opened. Closing the list must put back that
        // pause and not simply set the time scale to 1.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_unit_menu_is_drawn_over_every_health_bar_even_one_nearer_the_camera()
    {
        var pad = BuildCannon();
        Step(60);
        Key(Engine.Key.Escape);
        Tap(ScreenOf(pad));
        // An enemy between the menu and the camera, its bar showing.
        var enemy = World.FindFirst<WaveSpawner>()!.enemyPrefab.Instantiate(pad.Transform.Position - _parts.Screens.Camera.Transform.Forward * 2f, Quaternion.Identity);
        Step();
        // A scratch, enough to bring the bar up without killing the enemy.
        enemy.GetComponent<Enemy>()!.TakeDamage(0.1f);
        Step();
        World.Ui.Layout();
        var order = World.Ui.DrawOrder.ToList();
        // A later index is drawn on top. IndexOf gives -1 for a menu that is not drawn, which the
        // check on menu >= 0 catches.
        var menu = order.IndexOf(_parts.Hud.NodeMenu.ui.GetComponent<UiRect>()!);
        // Keeps only elements on world canvases that belong to this enemy. The list must not be
        // empty, because Assert.All passes on an empty one.
        var bars = order.Where(r => r.Canvas != null && r.Canvas.Mode == CanvasMode.World && r.Transform.IsChildOf(enemy.Transform)).ToList();
        Assert.NotEmpty(bars);
        Assert.True(menu >= 0);
        Assert.All(bars, b => Assert.True(order.IndexOf(b) < menu, $"{b.Name} is drawn over the menu"));
    }

    [Fact]
    public void A_unit_button_s_tooltip_gives_name_price_purpose_and_the_shop_s_lines_at_the_bought_level()
    {
        Press(_parts.Hud.UnitsButton);
        Step(12);
        var tooltip = World.FindFirst<UnitTooltip>()!;
        Hover(Centre(_parts.Hud.UnitButtons[Catalogue.LaserBeamer]));
        Assert.True(tooltip.IsShown);
        var box = tooltip.Box!;
        // Searches the box at each call, so the same helper reads the new text after the upgrade.
        string Text(string name) => box.Find(name)!.GetComponent<Label>()!.Text;
        Assert.Equal("Laser Beamer", Text("Title"));
        Assert.Equal("$180", Text("Price"));
        Assert.Equal(UnitKinds.LaserBeamer.Role, Text("Purpose"));
        // The holder keeps the bought level, and the expected lines are worked out from it through
        // the same StatLines call the shop's figures come from.
        var holder = DataHandlerTemplate.HolderFor(World, Catalogue.LaserBeamer);
        var expected = Items_Stats_Handler.StatLines(Catalogue.LaserBeamer, Catalogue.Shipped[Catalogue.LaserBeamer].GetLevelInfo(holder.GetUnitLevel()));
        Assert.Equal(expected, new[] { Text("Line_1"), Text("Line_2"), Text("Line_3"), Text("Line_4") });
        Assert.StartsWith("Slowing % => ", Text("Line_3"));

        // A bought level shows at once.
        holder.UpgradeUnitLevel();
        holder.UpgradeUnitLevel();
        // The pointer already rests on this button, so the text must renew itself during the step,
        // without the pointer leaving and coming back.
        Hover(Centre(_parts.Hud.UnitButtons[Catalogue.LaserBeamer]));
        var level2 = Items_Stats_Handler.StatLines(Catalogue.LaserBeamer, Catalogue.Shipped[Catalogue.LaserBeamer].GetLevelInfo(2));
        Assert.Equal(level2[0], Text("Line_1"));

        // The box stays in the window and clear of the button it describes.
        World.Ui.Layout();
        var r = box.GetComponent<UiRect>()!.ScreenRect;
        var b = _parts.Hud.UnitButtons[Catalogue.LaserBeamer].GetComponent<UiRect>()!.ScreenRect;
        Assert.True(r.Min.X >= 0 && r.Max.X <= World.Input.ScreenSize.X && r.Min.Y >= 0);
        // The box's greatest Y does not pass the button's least, so the two cannot overlap
        // whatever their X.
        Assert.True(r.Max.Y <= b.Min.Y);

        Hover(new Vector2(640, 300));
        Assert.False(tooltip.IsShown);
    }

    /// <summary>
    /// Finds the bullet a turret fires from its template, then expects that bullet's second stat
    /// line as the tooltip's fourth, first at level 0 and then after one upgrade.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.Cannon, "Damage => ")]
    [InlineData(Catalogue.AutoTurret, "Damage => ")]
    [InlineData(Catalogue.MissileLauncher, "Damage => ")]
    [InlineData(Catalogue.PlasmaCannon, "Damage => ")]
    [InlineData(Catalogue.AntiShieldCannon, "Anti-Damage => ")]
    [InlineData(Catalogue.AntiShieldAuto, "Anti-Damage => ")]
    [InlineData(Catalogue.ShieldDestroyer, "Anti-Damage => ")]
    public void A_turret_s_tooltip_also_tells_how_hard_the_bullets_it_fires_hit_at_their_bought_level(int item, string label)
    {
        // The bullets the turret really fires, as its template has them.
        var turret = World.Instantiate(UnitTemplates.For(item), new Vector3(0, -50, 0), Quaternion.Identity);
        var fired = turret.GetComponent<D_Unit_Turret>()!.bulletPrefab;
        // Both ends of the bullet range count, hence the + 1: items 10 to 12 would be three. The
        // match is by template, so BulletTemplates.For must give the same one the turret holds.
        // Single throws if no bullet matches or more than one does.
        var bullet = Enumerable.Range(Catalogue.FirstBullet, Catalogue.LastBullet - Catalogue.FirstBullet + 1).Single(b => BulletTemplates.For(b) == fired);
        // Taken away before play goes on, so this extra turret has no part in what follows.
        World.Destroy(turret);

        Press(_parts.Hud.UnitsButton);
        Step(12);
        var tooltip = World.FindFirst<UnitTooltip>()!;
        string Line(int i) => tooltip.Box!.Find($"Line_{i}")!.GetComponent<Label>()!.Text;
        string Expected(int level) => Items_Stats_Handler.StatLines(bullet, Catalogue.Shipped[bullet].GetLevelInfo(level))[1];
        Hover(Centre(_parts.Hud.UnitButtons[item]));
        Assert.Equal(Expected(0), Line(4));
        Assert.StartsWith(label, Line(4));
        // The turret's own lines stay where the shop has them.
        Assert.Equal(Items_Stats_Handler.StatLines(item, Catalogue.Shipped[item].GetLevelInfo(0))[..3], new[] { Line(1), Line(2), Line(3) });

        // Bullets bought up in the shop show at once.
        DataHandlerTemplate.HolderFor(World, bullet).UpgradeUnitLevel();
        // Moves the pointer off the button and back, so the tooltip is opened afresh for the
        // upgraded bullet.
        Hover(new Vector2(640, 300));
        Hover(Centre(_parts.Hud.UnitButtons[item]));
        Assert.Equal(Expected(1), Line(4));
        // Guards the check above: if both levels read alike, a tooltip stuck at level 0 would pass
        // it.
        Assert.NotEqual(Expected(0), Expected(1));
    }

    /// <summary>
    /// A folded panel shows the plain triangle, an open one the triangle pointing down. Exactly one
    /// of the two tabs wears the open colour, and pressing the other swaps them.
    /// </summary>
    [Fact]
    public void The_open_tab_shows_and_the_units_arrow_points_the_way_the_panel_will_move()
    {
        var arrow = _parts.Hud.UnitsButton.SceneObject.Find("Arrow")!.GetComponent<Image>()!;
        Assert.Equal(ImageShape.Triangle, arrow.Shape);
        Press(_parts.Hud.UnitsButton);
        Step(12);
        Assert.Equal(ImageShape.TriangleDown, arrow.Shape);
        Color Tab(Button t) => t.GetComponent<Image>()!.Color;
        Assert.Equal(BuildPanelView.OpenTab, Tab(_parts.Hud.TurretsTab));
        Assert.Equal(BuildPanelView.ClosedTab, Tab(_parts.Hud.TrapsTab));
        Press(_parts.Hud.TrapsTab);
        Step();
        Assert.Equal(BuildPanelView.ClosedTab, Tab(_parts.Hud.TurretsTab));
        Assert.Equal(BuildPanelView.OpenTab, Tab(_parts.Hud.TrapsTab));
    }

    // ---- The camera ----

    [Fact]
    public void The_stick_is_hidden_unless_the_preference_asks_for_it_and_the_keys_pan_either_way()
    {
        var stick = _parts.Screens.Joystick;
        World.Ui.Layout();
        Assert.False(stick.Shown);
        // Measured while the stick is hidden and used again once it is shown: the same point must
        // be empty to HitTest first and hit something later.
        var at = stick.GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.Null(World.Ui.HitTest(at));

        var controls = _parts.Screens.CameraControls;
        var x = controls.cameraMovement_Pos.X;
        World.Input.PressKey(Engine.Key.Left);
        Step(20);
        World.Input.ReleaseKey(Engine.Key.Left);
        Step();
        Assert.True(controls.cameraMovement_Pos.X < x);

        World.Preferences.SetInt(StickVisibility.Key, 1);
        Step();
        Assert.True(stick.Shown);
        World.Ui.Layout();
        Assert.NotNull(World.Ui.HitTest(at));

        // A value other than the 1 set above: the stick stays shown, and a log entry has to name
        // the preference key.
        World.Preferences.SetInt(StickVisibility.Key, 7);
        Step();
        Assert.True(stick.Shown);
        Assert.Contains(LogSink.Entries, e => e.Message.Contains(StickVisibility.Key));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_with_the_right_or_middle_button_moves_the_camera_and_a_drag_is_no_cancelling_click(bool right)
    {
        ChooseCannon();
        var controls = _parts.Screens.CameraControls;
        var start = controls.cameraMovement_Pos;
        var from = new Vector2(640, 300);
        // PressMiddle takes no position, so the pointer is put in place first; PressSecondary
        // carries its own.
        if (right) World.Input.PressSecondary(from);
        else { World.Input.PointerPosition = from; World.Input.PressMiddle(); }
        Step();
        for (var i = 1; i <= 10; i++)
        {
            // Moves 10 pixels left a step, from x = 640 to 540 after ten. Small moves spread over
            // frames make it a drag, where a press and release at one point is a click.
            World.Input.PointerPosition = from + new Vector2(-10 * i, 0);
            Step();
        }
        if (right) World.Input.ReleaseSecondary(World.Input.PointerPosition);
        else World.Input.ReleaseMiddle();
        Step(30);
        Assert.True(controls.cameraMovement_Pos.X > start.X + 0.5f, "dragging left moves the view to the right");
        // The release of the right button ends a drag here, so unlike RightClick it must leave the
        // chosen unit in hand.
        Assert.NotNull(Construct.defUnitToBuild);
    }

    // ---- One name for each unit ----

    [Fact]
    public void Every_unit_has_one_name_in_the_panel_the_shop_the_tutorials_and_the_readme()
    {
        foreach (var k in UnitKinds.All) Assert.Equal(Catalogue.Shipped[k.Item].itemName, k.Caption);
        // Other names for the units that no tutorial, win message or readme may use, whatever
        // their case.
        var others = new[] { "Missiles launcher", "Shield Breaker", "Gold Mine", "Range Buffer", "AS Cannon", "AS Auto", "AS Mine", "Laser turret" };
        var readme = File.ReadAllText(FindUp("README.md"));
        // Entries without a definition have no texts to check. A missing win message becomes an
        // empty string, which contains none of the names.
        foreach (var level in LevelScene.Levels.Where(l => l.Definition != null))
            foreach (var text in level.Definition!.Tutorial.Append(level.Definition.WinMessage ?? ""))
                foreach (var o in others) Assert.DoesNotContain(o, text, StringComparison.OrdinalIgnoreCase);
        foreach (var o in others) Assert.DoesNotContain(o, readme, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_readme_s_controls_table_lists_every_control_of_the_controls_list()
    {
        var readme = File.ReadAllText(FindUp("README.md"));
        var table = readme[readme.IndexOf("## Controls", StringComparison.Ordinal)..];
        // Cuts the text at the next second-level heading, searching from 3 to get past the "## "
        // it starts with. The readme must have both headings, since a search that finds nothing
        // gives -1 and the slice throws.
        table = table[..table.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        // Input and action must stand in the readme word for word, with single spaces round the
        // bars. The check runs one way: a table row the overlay does not list goes unnoticed.
        foreach (var (input, action) in ControlsOverlay.Rows)
            Assert.Contains($"| {input} | {action} |", table);
    }

    private static string FindUp(string name)
    {
        // Climbs from the test's output folder to the first folder that holds both the file and
        // Siegeline.sln. Asking for the solution as well keeps a readme in some folder on the way
        // from being taken for the one at the root. Past the top of the drive Parent is null and
        // the search ends in an exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, name)) && File.Exists(Path.Combine(d.FullName, "Siegeline.sln"))) return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name);
    }
}
