using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// The player's targeting rules. Four enemies stand on one route in the turret's range, each
/// best by one rule, and a fifth beyond the range is better than all of them by every rule,
/// so a rule that forgot the range or measured the wrong thing picks the wrong one.
/// </summary>
public class TargetingRuleTests : DefenceTest
{
    private EnemyPaths _route;

    // The route runs along x from -10 to +10 through a waypoint at 0; the turret stands at (0, 0, 3) with range 5.
    private Enemy Place(float x, float health, float shieldHealth = 0f, float shieldRadius = 0.4f)
    {
        _route ??= MakeRoute(new Vector3(-10f, 0f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f));
        var e = Spawn<Enemy>(DefenceKit.Enemy(100f, speed: 0f, route: _route, shieldHealth: shieldHealth, shieldRadius: shieldRadius), Vector3.Zero);
        Step();
        var move = e.GetComponent<EnemyMovement>();
        move.currentWaypoint = _route.Transform.GetChild(x < 0f ? 1 : 2);
        e.Transform.Position = new Vector3(x, 0f, 0f);
        e.currentEnemyHealth = health;
        return e;
    }

    private (Dictionary<string, Enemy> Enemies, Enemy Beyond) FourInRange()
    {
        var enemies = new Dictionary<string, Enemy>
        {
            ["strongest"] = Place(-2f, 90f),   // 12 of route left
            ["first"] = Place(2f, 60f),        // 8 left
            ["nearest"] = Place(0.5f, 50f),    // 3.04 from the turret
            ["weakest"] = Place(-3.5f, 10f),   // 13.5 left
        };
        // Beyond the range: furthest along, weakest and strongest of all at once is impossible,
        // so it is the furthest along and the weakest, and a second one the strongest.
        var beyond = Place(6f, 5f);
        Place(-7f, 500f);
        return (enemies, beyond);
    }

    [Theory]
    [InlineData(Targeting_Rule.Nearest, "nearest")]
    [InlineData(Targeting_Rule.First, "first")]
    [InlineData(Targeting_Rule.Strongest, "strongest")]
    [InlineData(Targeting_Rule.Weakest, "weakest")]
    public void Each_rule_picks_its_enemy_within_the_range(Targeting_Rule rule, string expected)
    {
        var (enemies, _) = FourInRange();
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), new Vector3(0f, 0f, 3f));
        turret.targetingRule = rule;
        Step();
        Assert.Same(enemies[expected].Transform, turret.target);

        var laser = Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(range: 5f), new Vector3(0f, 0f, 3f));
        laser.targetingRule = rule;
        Step();
        Assert.Same(enemies[expected], laser.targetEnemy);
    }

    [Theory]
    [InlineData(Targeting_Rule.Strongest)]
    [InlineData(Targeting_Rule.Weakest)]
    public void Of_two_equal_enemies_the_first_listed_stays(Targeting_Rule rule)
    {
        var first = Place(-1f, 40f);
        Place(1f, 40f);
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), new Vector3(0f, 0f, 3f));
        turret.targetingRule = rule;
        Step();
        Assert.Same(first.Transform, turret.target);
    }

    [Theory]
    [InlineData(Targeting_Rule.First)]
    [InlineData(Targeting_Rule.Strongest)]
    [InlineData(Targeting_Rule.Weakest)]
    public void The_players_rules_pass_over_shielded_and_protected_enemies_and_fire_at_a_free_one(Targeting_Rule rule)
    {
        // A carrier, the best by every rule, and an enemy inside its shield; the free one is worst by every rule.
        var carrier = Place(4f, 50f, shieldHealth: 100f, shieldRadius: 1.5f);
        var guarded = Place(3.5f, 50f);
        var free = Place(-3f, rule == Targeting_Rule.Weakest ? 80f : 20f);
        var turret = ReadyAt(rule);
        Step(5);
        Assert.True(guarded.isProtected);

        StepUntil(() => turret.target == free.Transform, 60, what: "the free enemy as the target");
        var before = free.currentEnemyHealth;
        StepUntil(() => free.currentEnemyHealth < before, 240, what: "a hit on the free enemy");
        Assert.Equal(50f, carrier.currentEnemyHealth);
        Assert.Equal(50f, guarded.currentEnemyHealth);
    }

    [Fact]
    public void An_anti_shield_turret_on_its_own_rule_passes_over_a_broken_shield()
    {
        var weak = Place(-1f, 100f, shieldHealth: 100f);
        var strong = Place(1f, 100f, shieldHealth: 100f);
        ShieldOf(weak).current_shieldHealth = 30f;
        ShieldOf(strong).current_shieldHealth = 90f;
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret("AS_Cannon", antiShield: true, range: 5f), new Vector3(0f, 0f, 3f));
        turret.targetingRule = Targeting_Rule.Weakest;
        Step();
        Assert.Same(ShieldOf(weak), turret.targetShield);

        ShieldOf(weak).shieldOn = false;
        Step(31);
        Assert.Same(ShieldOf(strong), turret.targetShield);
    }

    private D_Unit_Turret ReadyAt(Targeting_Rule rule)
    {
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 8f, fireRate: 4f, bullet: DefenceKit.Bullet(speed: 40f, damage: 5f)), new Vector3(0f, 0f, 3f));
        turret.targetingRule = rule;
        return Ready(turret);
    }

    [Fact]
    public void The_node_menu_shows_and_cycles_the_rule_of_a_unit_that_aims_and_keeps_it_while_the_unit_stands()
    {
        var level = BuildLevel(1000, new[] { Blueprint(DefenceKit.Turret(), 100), Blueprint(DefenceKit.Buffer(), 100) },
            new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f));
        var button = level.MenuPanel.AddChild("Targeting");
        var label = button.AddChild("Rule").AddComponent<Label>();
        level.Menu.targetingButton = button;
        level.Menu.targetingRuleText = label;

        level.Shop.SelectTurret(0);
        Tap(level.Nodes[0]);
        level.Shop.SelectTurret(1);
        Tap(level.Nodes[1]);
        var turret = level.Nodes[0].defendingUnit.GetComponent<D_Unit_Turret>();
        Assert.Equal(Targeting_Rule.Nearest, turret.targetingRule);

        Tap(level.Nodes[0]);
        Assert.True(button.ActiveSelf);
        Assert.Equal("Nearest", label.Text);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            level.Menu.CycleTargetingRule();
            Step();
            seen.Add(label.Text);
        }
        Assert.Equal(new[] { "First", "Strongest", "Weakest", "Nearest" }, seen);
        level.Menu.CycleTargetingRule();

        // The buffer has no rule: the button goes; the turret's choice stays with the turret.
        Tap(level.Nodes[1]);
        Assert.False(button.ActiveSelf);
        Tap(level.Nodes[0]);
        Assert.Equal("First", label.Text);
        Assert.Equal(Targeting_Rule.First, turret.targetingRule);
    }
}
