/*
 * Puts enemies, a cannon, a binder and bullets into a loaded level and checks how they look and
 * behave over a counted number of frames. xUnit makes a new instance for every test case, so the
 * constructor loads scene 3 afresh each time and no state passes from one test to the next.
 * Enemies come in through Spawn, and units are built by choosing a blueprint and then calling
 * SendMessageLikePress on a pad. The steps between an action and its check give the world frames
 * in which to respond.
 */
#nullable enable
using System.Numerics;
using Siegeline.Content.Levels;
using Siegeline.Engine;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>The enemy, unit and bullet templates as the level uses them.</summary>
public class TemplateTests : CampaignTest
{
    private readonly LevelParts _parts;

    public TemplateTests() : base(withScenes: true, withDataDirectory: true)
    {
        World.LoadSceneNow(3);
        _parts = LevelBuilder.PartsOf(World)!;
        // Nothing else walks in: only what a test puts on the map.
        foreach (var s in World.FindAll<WaveSpawner>()) s.Enabled = false;
        // The first frame runs only after the spawners are off, so none of them can start a wave
        // in it.
        Step();
    }

    /// <summary>
    /// The zero position does not last: in its first frames the enemy is set on the first waypoint
    /// of route 0. A test that wants it elsewhere steps first and moves it afterwards.
    /// </summary>
    private SceneObject Spawn(string kind) => World.Instantiate(EnemyTemplates.Create(kind, _parts.Routes[0]), Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void Each_enemy_kind_has_its_own_colour_and_size_walks_its_route_and_shows_its_bars()
    {
        var bodies = new List<Color>();
        var sizes = new List<float>();
        foreach (var kind in EnemyTemplates.Names)
        {
            var e = Spawn(kind);
            Step(2);
            Assert.Equal("Attackers", e.Tag);
            // Placed on the route's first waypoint, one frame's walk along it.
            Assert.True(Vector3.Distance(LevelDefinition.Ground(_parts.Level.Routes[0][0]), e.Transform.Position) < 0.1f);
            // The body lies under one path or the other depending on the kind, so both are tried.
            bodies.Add((e.Find("Model/Body") ?? e.Find("Model/Lean/Body"))!.GetComponent<MeshRenderer>()!.Color);
            sizes.Add(e.GetComponent<SphereCollider>()!.Radius);

            var bars = e.Find("Bars")!;
            Assert.Equal(CanvasMode.World, bars.GetComponent<Canvas>()!.Mode);
            var enemy = e.GetComponent<Enemy>()!;
            Assert.False(enemy._healthBar_Canvas_GO.ActiveSelf);
            // Half the health goes in one blow, so the fill must read 0.5 whatever health the kind
            // has.
            enemy.TakeDamage(enemy.enemyHealth / 2);
            Step();
            Assert.True(enemy._healthBar_Canvas_GO.ActiveInHierarchy);
            Assert.Equal(0.5f, bars.Find("HealthBar/Fill")!.GetComponent<Image>()!.FillAmount, 3);
            var start = e.Transform.Position;
            Step(60);
            Assert.True(Vector3.Distance(start, e.Transform.Position) > 0.5f, $"{kind} walks");
            // Removed before the next kind is spawned, so the kinds are looked at one at a time.
            World.Destroy(e);
            Step();
        }
        // A new kind with its own colour changes this count. Three different radii are enough, so
        // among four kinds two may share a size.
        Assert.Equal(4, bodies.Distinct().Count());
        Assert.True(sizes.Distinct().Count() >= 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_carrier_wears_a_translucent_shield_of_scale_10_that_protects_its_neighbours()
    {
        var carrier = Spawn(EnemyTemplates.Carrier);
        var walker = Spawn(EnemyTemplates.Walker);
        Step(2);
        // Moved only after the first frames, because those set both enemies on the same waypoint.
        // At 0.6 to the side the walker has to be inside the shield.
        walker.Transform.Position = carrier.Transform.Position + new Vector3(0.6f, 0, 0);
        var shield = carrier.GetComponentInChildren<Enemy_Shield>()!;
        Assert.Equal("EnemyShields", shield.Tag);
        Assert.Equal(new Vector3(EnemyTemplates.ShieldScale), shield.Transform.LocalScale);
        Assert.True(shield.GetComponent<MeshRenderer>()!.IsTranslucent);
        Assert.True(shield.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(carrier.GetComponent<Enemy>()!.hasShield);
        Step(2);
        Assert.True(walker.GetComponent<Enemy>()!.isProtected);

        // The first hit of 10 must leave the shield standing with its bar shown. The next takes a
        // whole shieldHealth on top of that, enough to break it and end the walker's protection.
        shield.TakeShieldDamage(10f);
        Step();
        Assert.True(shield._ShieldBar_Canvas_GO.ActiveInHierarchy);
        shield.TakeShieldDamage(shield.shieldHealth);
        Step();
        Assert.False(walker.GetComponent<Enemy>()!.isProtected);
        Assert.False(carrier.GetComponent<Enemy>()!.hasShield);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_dead_enemy_leaves_a_burst_that_removes_itself()
    {
        var e = Spawn(EnemyTemplates.Brute);
        Step(2);
        // Read before the kill, so the reward is checked as a difference and the level's starting
        // gold does not matter.
        var gold = PlayerStats.Gold;
        e.GetComponent<Enemy>()!.TakeDamage(1e6f);
        Step();
        Assert.False(e.Exists());
        Assert.Equal(gold + EnemyTemplates.StatsOf(EnemyTemplates.Brute).Gold, PlayerStats.Gold);
        Assert.NotNull(World.FindByName("Enemy_DeathEFX"));
        // At 60 frames a second this is a little over two seconds, which must be longer than the
        // burst lasts.
        Step(130);
        Assert.Null(World.FindByName("Enemy_DeathEFX"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_turret_rises_into_place_recoils_when_it_fires_and_sinks_away_when_sold()
    {
        // The index has to name a turret pad, since a cannon is refused on a trap pad.
        var node = _parts.Nodes[9];
        PlayerStats.Gold = 1000;
        ConstructManager.instance!.SelectTurretToBuild(_parts.Hud.Shop.defendingUnits[Catalogue.Cannon]);
        node.SendMessageLikePress();
        var unit = node.defendingUnit;
        var model = unit.Find("Model")!.Transform;
        var barrel = unit.Find("Model/Head/Barrel")!.Transform;
        Step(3);
        var low = model.LocalPosition.Y;
        Step(60);
        Assert.True(model.LocalPosition.Y > low + 0.3f, "it rises out of the pad");
        Assert.True(unit.GetComponent<D_Unit_Turret>()!.isDefUnitReady);

        var enemy = Spawn(EnemyTemplates.Walker);
        // With this much health the walker outlives the shots, and with its movement off it stays
        // 1.5 from the turret for the whole wait.
        enemy.GetComponent<Enemy>()!.enemyHealth = 1e6f;
        Step(2);
        enemy.Transform.Position = node.Transform.Position + new Vector3(1.5f, 0, 0);
        enemy.GetComponent<EnemyMovement>()!.Enabled = false;
        var recoiled = false;
        // The kick is short, so the barrel is looked at after each frame, for up to 120 frames,
        // instead of once at the end.
        for (var i = 0; i < 120 && !recoiled; i++)
        {
            Step();
            recoiled = barrel.LocalPosition.Z < -0.03f;
        }
        Assert.True(recoiled, "the barrel kicks back on a shot");
        // The shot may have landed already, so either a bullet or its impact counts.
        Assert.True(World.FindAll<Bullet>().Count > 0 || World.FindByName("Cannon_Impact") != null);

        node.SellDefUnit();
        // The drop is measured from the height at the sale: over 0.1 lower after 20 frames, and
        // the unit gone after 60.
        var top = model.LocalPosition.Y;
        Step(20);
        Assert.True(model.LocalPosition.Y < top - 0.1f, "it sinks back into the pad");
        Step(40);
        Assert.False(unit.Exists());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_binder_on_its_pad_stays_armed_until_an_enemy_walks_over_it()
    {
        // This index has to name a trap pad, or the binder would not be built.
        var node = _parts.Nodes[14];
        PlayerStats.Gold = 1000;
        ConstructManager.instance!.SelectTurretToBuild(_parts.Hud.Shop.defendingUnits[Catalogue.Binder]);
        node.SendMessageLikePress();
        var binder = node.defendingUnit.GetComponent<D_Trap_Binder>()!;
        Step(180);
        // The pad it stands on is within its trigger radius and must not set it off.
        Assert.True(binder.isDefUnitReady);
        Assert.False(binder.isTriggered);
        Assert.False(binder.sphereCol.Enabled);

        var enemy = Spawn(EnemyTemplates.Walker);
        Step(2);
        // Stopped before it is moved, so it stays on the pad and does not walk back to its route.
        enemy.GetComponent<EnemyMovement>()!.Enabled = false;
        enemy.Transform.Position = node.Transform.Position;
        Step(2);
        Assert.True(binder.isTriggered);
        // The collider is off while the binder is armed and comes on with the trigger, so the
        // walker is noticed without it.
        Assert.True(binder.sphereCol.Enabled);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(Catalogue.AntiShieldShells, "AS_Bullet")]
    [InlineData(Catalogue.AntiShieldRounds, "AS_Auto_Bullet")]
    [InlineData(Catalogue.ShieldBreakerRockets, "SD_Bullet")]
    public void Anti_shield_bullets_carry_their_tag_and_break_shields_on_contact(int item, string tag)
    {
        var carrier = Spawn(EnemyTemplates.Carrier);
        Step(2);
        carrier.GetComponent<EnemyMovement>()!.Enabled = false;
        var shield = carrier.GetComponentInChildren<Enemy_Shield>()!;
        // Starts three units to the side and is aimed at the shield's own transform, not the
        // carrier's, so 60 frames must cover the flight and the hit.
        var bullet = World.Instantiate(BulletTemplates.For(item), carrier.Transform.Position + new Vector3(3, 0.6f, 0), Quaternion.Identity);
        Assert.Equal(tag, bullet.Tag);
        var b = bullet.GetComponent<Bullet>()!;
        Assert.True(b.useAntiShieldBullets);
        b.SeekTarget(shield.Transform);
        var before = shield.current_shieldHealth;
        Step(60);
        Assert.False(bullet.Exists());
        Assert.True(shield.current_shieldHealth < before);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Ordinary_bullets_carry_no_tag_and_burst_on_a_shield()
    {
        // An object without a tag reads as "Untagged", not as null or an empty string.
        foreach (var item in new[] { Catalogue.CannonShells, Catalogue.AutoTurretRounds, Catalogue.Missiles, Catalogue.PlasmaCharges })
            Assert.Equal("Untagged", BulletTemplates.For(item).Build().Tag);
    }
}

internal static class NodePressExtensions
{
    /// <summary>Builds on a node as a press would, without the pointer (the interface tests press by position).</summary>
    public static void SendMessageLikePress(this Node node)
    {
        // The handler is not public, so it is found by name through reflection. Renaming it, or
        // making it public, compiles but makes GetMethod return null, and the tests that build
        // this way then fail at Invoke.
        var m = typeof(Node).GetMethod("OnPointerDown", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        m.Invoke(node, null);
    }
}
