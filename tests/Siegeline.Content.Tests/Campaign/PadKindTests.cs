#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>Turret pads beside the road, trap pads on it, in every shipped level, and what a player sees of them.</summary>
public class PadKindTests : CampaignTest
{
    public PadKindTests() : base(withScenes: true, withDataDirectory: true) { }

    public static TheoryData<int> ShippedLevels => new() { 3, 4, 5, 6, 7 };

    private LevelParts Load(int buildIndex)
    {
        World.LoadSceneNow(buildIndex);
        var parts = LevelBuilder.PartsOf(World)!;
        Step();
        return parts;
    }

    private static float Nearest(LevelDefinition level, Vector2 p) => level.Routes.Min(r => LevelValidator.DistanceToRoute(p, r));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_pad_has_the_kind_its_place_on_the_map_works_for_and_shows_it(int buildIndex)
    {
        var parts = Load(buildIndex);
        var level = parts.Level;
        Assert.Equal(level.Nodes.Count, level.NodeKinds.Count);
        Assert.Contains(PadKind.Trap, level.NodeKinds);
        Assert.True(level.NodeKinds.Count(k => k == PadKind.Turret) >= 10, "most pads take turrets");
        Step(5);
        for (var i = 0; i < parts.Nodes.Length; i++)
        {
            var node = parts.Nodes[i];
            var kind = level.NodeKinds[i];
            Assert.Equal(kind, node.padKind);
            var d = Nearest(level, level.Nodes[i]);
            var top = node.SceneObject.Find("Pad/Top")!.GetComponent<MeshRenderer>()!.Color;
            if (kind == PadKind.Trap)
            {
                // On the road: even the slimmest enemy walks into a level-0 trigger.
                Assert.True(d <= LevelValidator.RoadHalfWidth, $"trap pad {i} lies {d} from the road");
                Assert.Equal(NodeModel.TrapNeutral, top);
                Assert.NotNull(node.SceneObject.Find("Pad/Mark_0"));
            }
            else
            {
                Assert.True(d >= LevelValidator.NodeRoadClearance, $"turret pad {i} lies {d} from the road");
                Assert.Equal(NodeModel.Neutral, top);
                Assert.Null(node.SceneObject.Find("Pad/Mark_0"));
            }
        }
    }

    public static TheoryData<int, string, string> TrapsAndWalkers
    {
        get
        {
            var data = new TheoryData<int, string, string>();
            foreach (var level in new[] { 3, 4, 5, 6, 7 })
            {
                // The runner is the slimmest body a trigger has to reach; the carrier brings the shield the anti-shield mine waits for.
                data.Add(level, UnitKinds.Mine.Name, EnemyTemplates.Runner);
                data.Add(level, UnitKinds.Binder.Name, EnemyTemplates.Runner);
                data.Add(level, UnitKinds.AntiShieldMine.Name, EnemyTemplates.Carrier);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(TrapsAndWalkers))]
    public void A_trap_built_on_each_trap_pad_goes_off_when_an_enemy_walks_by(int buildIndex, string unit, string walker)
    {
        var parts = Load(buildIndex);
        foreach (var s in World.FindAll<WaveSpawner>()) s.Enabled = false;
        World.FindFirst<GamePlay_Manager>()!.masterTimer = 10_000f;
        PlayerStats.Gold = 100_000;

        var blueprint = parts.Hud.Shop.defendingUnits[UnitKinds.ByName(unit).Item];
        ConstructManager.instance.SelectTurretToBuild(blueprint);
        var trapPads = parts.Nodes.Where(n => n.padKind == PadKind.Trap).ToArray();
        foreach (var pad in trapPads) PressPad(parts, pad);
        var traps = trapPads.Select(p => p.defendingUnit).ToArray();
        Assert.All(traps, t => Assert.True(t.Exists(), $"{unit} built"));
        Step(90);

        // One enemy down every route, too tough for the traps to stop.
        var enemies = new List<Enemy>();
        for (var r = 0; r < parts.Routes.Length; r++)
        {
            var e = World.Instantiate(EnemyTemplates.Create(walker, parts.Routes[r]), Vector3.Zero, Quaternion.Identity).GetComponent<Enemy>()!;
            e.enemyHealth = 1e7f;
            // Nor may the first anti-shield mines break the shield the later ones wait for.
            if (e.SceneObject.GetComponentInChildren<Enemy_Shield>() is { } shield) shield.shieldHealth = 1e7f;
            enemies.Add(e);
        }
        for (var frame = 0; frame < 60 * 120 && traps.Any(t => t.Exists()) && enemies.Any(e => e.Exists()); frame++) Step();

        var silent = trapPads.Where((p, i) => traps[i].Exists()).Select(p => p.SceneObject.Name).ToArray();
        Assert.True(silent.Length == 0, $"{unit} never went off on {string.Join(", ", silent)}");
    }

    /// <summary>Presses a pad where it shows on the screen, with the build panel folded out of the way.</summary>
    private void PressPad(LevelParts parts, Node node)
    {
        if (parts.Hud.Panel.panelIsUnfolded) parts.Hud.UnitsButton.Click();
        var rig = World.FindFirst<Camera_Controls>()!;
        // Straight above the pad, as far as the camera's bounds let it go.
        rig.cameraMovement_Pos = new Vector3(node.Transform.Position.X, rig.cameraMovement_Pos.Y, node.Transform.Position.Z - 2f);
        Step(3);
        var s = parts.Screens.Camera.WorldToScreen(node.Transform.Position + new Vector3(0, 0.14f, 0), World.Input.ScreenSize);
        var p = new Vector2(s.X, s.Y);
        World.Input.PressPointer(p);
        World.Input.ReleasePointer(p);
        Step();
        World.Input.PointerPosition = new Vector2(-1, -1);
    }

    [Fact]
    public void Choosing_a_unit_lights_only_the_pads_it_goes_on_and_a_press_on_the_other_kind_says_where_it_goes()
    {
        var parts = Load(3);
        var hud = parts.Hud;
        var trapPad = parts.Nodes.First(n => n.padKind == PadKind.Trap);
        var turretPad = parts.Nodes.First(n => n.padKind == PadKind.Turret);
        string Look(Node n) => n.nodeAnimator.CurrentState ?? "";
        IEnumerable<Node> Lit() => parts.Nodes.Where(n => Look(n) == NodeModel.StartEffect);

        hud.UnitsButton.Click();
        Step(2);
        Assert.Equal(parts.Nodes.Length, Lit().Count());
        Assert.Equal(BuildPanelView.TurretHint, hud.TurretsCatalog.Parent!.Find("Hint")!.GetComponent<Label>()!.Text);

        hud.Shop.SelectTurret(Catalogue.Cannon);
        Step(2);
        Assert.All(Lit(), n => Assert.Equal(PadKind.Turret, n.padKind));
        Assert.Equal(parts.Nodes.Count(n => n.padKind == PadKind.Turret), Lit().Count());

        hud.TrapsTab.Click();
        hud.Shop.SelectTurret(Catalogue.Mine);
        Step(2);
        Assert.All(Lit(), n => Assert.Equal(PadKind.Trap, n.padKind));
        Assert.Equal(parts.Nodes.Count(n => n.padKind == PadKind.Trap), Lit().Count());
        Assert.Equal(BuildPanelView.TrapHint, hud.TrapsCatalog.Parent!.Find("Hint")!.GetComponent<Label>()!.Text);

        // The gold mine earns anywhere.
        hud.Shop.SelectTurret(Catalogue.GoldGenerator);
        Step(2);
        Assert.Equal(parts.Nodes.Length, Lit().Count());

        // A mine pressed onto a turret pad: nothing built, nothing paid, a notice says where it goes.
        var gold = PlayerStats.Gold;
        hud.Shop.SelectTurret(Catalogue.Mine);
        PressPad(parts, turretPad);
        Assert.False(turretPad.defendingUnit.Exists());
        Assert.Equal(gold, PlayerStats.Gold);
        Assert.True(hud.PadNotice.ActiveInHierarchy);
        Assert.Equal(PadNotice.TrapText, hud.PadNotice.Find("Text")!.GetComponent<Label>()!.Text);
        Step((int)(PadNotice.ShowTime * 60) + 2);
        Assert.False(hud.PadNotice.ActiveSelf);

        // On its own kind of pad it is built as ever; a cannon on the road is refused in turn.
        PressPad(parts, trapPad);
        Assert.True(trapPad.defendingUnit.Exists());
        Assert.Equal(gold - UnitKinds.Mine.Cost, PlayerStats.Gold);
        var otherTrapPad = parts.Nodes.Last(n => n.padKind == PadKind.Trap);
        hud.Shop.SelectTurret(Catalogue.Cannon);
        PressPad(parts, otherTrapPad);
        Assert.False(otherTrapPad.defendingUnit.Exists());
        Assert.Equal(PadNotice.TurretText, hud.PadNotice.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Empty(Errors);
    }
}
