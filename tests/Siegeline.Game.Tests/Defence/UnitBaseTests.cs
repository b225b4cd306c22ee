/*
 * Checks what the defence units share: the build clip that makes them ready, the removal clip that
 * destroys them, the construction events and the timed range indicators. The first two tests run
 * the same steps for five kinds of unit through UnitBesideEnemy, which pairs each unit with its
 * own test of having acted. The later ones read the static events and the line-of-sight
 * components. Times are counted in frames of 1/60 s, so a limit of three seconds lies at frame
 * 180.
 */
using System.Numerics;
using Siegeline.Engine;

public class UnitBaseTests : DefenceTest
{
    /// <summary>A unit next to an enemy it would act on, and a test of whether it has acted.</summary>
    private (Anims_Template Unit, Func<bool> Acted) UnitBesideEnemy(string kind, float buildLength)
    {
        // Only the anti-shield mine gets a shielded enemy. A shield here would make the turret
        // hold fire, and its case would fail for the wrong reason.
        var enemy = SpawnEnemy(new Vector3(0.3f, 0f, 0f), shieldHealth: kind == "anti-shield mine" ? 50f : 0f);
        switch (kind)
        {
            case "turret":
                // A turret has acted once a bullet exists; waiting for damage would add the
                // bullet's flight time.
                return (Spawn<D_Unit_Turret>(DefenceKit.Turret(buildLength: buildLength), Vector3.Zero),
                    () => CountObjects<Bullet>() > 0);
            case "laser beamer":
                return (Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(buildLength: buildLength), Vector3.Zero),
                    () => enemy.currentEnemyHealth < enemy.enemyHealth);
            case "mine":
                return (Spawn<D_Trap_Mine>(DefenceKit.Mine(buildLength: buildLength), Vector3.Zero),
                    () => enemy.currentEnemyHealth < enemy.enemyHealth);
            case "anti-shield mine":
                var shield = ShieldOf(enemy);
                return (Spawn<D_Trap_AntiShield>(DefenceKit.AntiShieldMine(buildLength: buildLength), Vector3.Zero),
                    () => shield.current_shieldHealth < shield.shieldHealth);
            case "binder":
                var binder = Spawn<D_Trap_Binder>(DefenceKit.Binder(buildLength: buildLength, fireLength: 5f), Vector3.Zero);
                // The binder is judged by its collider being switched on, not by any loss of
                // health.
                return (binder, () => binder.sphereCol.Enabled);
        }
        // A misspelt kind in the test data fails here instead of passing without a unit.
        throw new ArgumentException(kind);
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("laser beamer")]
    [InlineData("mine")]
    [InlineData("anti-shield mine")]
    [InlineData("binder")]
    public void A_unit_does_nothing_until_its_build_clip_declares_it_ready(string kind)
    {
        var (unit, acted) = UnitBesideEnemy(kind, buildLength: 1f);

        // 50 frames are about 0.83 s, still inside the build clip of 1 s.
        Step(50);
        Assert.False(unit.isDefUnitReady);
        Assert.False(acted(), $"the {kind} acted while it was still being built");
        Assert.Equal(DefenceKit.Build, unit._animController.CurrentState);

        // Twenty more frames allow up to frame 70, past the end of the clip at frame 60.
        StepUntil(() => unit.isDefUnitReady, 20);
        Step(2);
        Assert.True(acted(), $"the ready {kind} did not act");
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("laser beamer")]
    [InlineData("mine")]
    [InlineData("anti-shield mine")]
    [InlineData("binder")]
    public void A_unit_being_removed_stops_at_once_and_its_removal_clip_destroys_it(string kind)
    {
        var (unit, acted) = UnitBesideEnemy(kind, buildLength: 1f);
        // Stops in the very frame that readiness appears, before the unit has acted, so anything
        // seen later happened after the disabling.
        StepUntil(() => unit.isDefUnitReady, 80);

        // What a sale does, in the frame before the ready unit's first act.
        unit.DisableDefendingUnit();
        unit.RemoveDefendingUnit();
        Step();
        Assert.Equal(DefenceKit.Remove, unit._animController.CurrentState);
        Assert.False(acted(), $"the {kind} acted after it was disabled");

        StepUntil(() => unit.SceneObject.IsDestroyed, 30, what: "the removal");
        // Checked again at the end because the unit still exists while the removal clip runs.
        Assert.False(acted());
    }

    /// <summary>
    /// Expected names stand in the order they are raised, since the test compares whole lists. The
    /// buffer and the gold generator raise one event, the others two.
    /// </summary>
    public static TheoryData<string, string[]> BuildSounds => new()
    {
        { "turret", new[] { "Turret_1", "Turret_2" } },
        { "laser beamer", new[] { "Laser_1", "Laser_2" } },
        { "buffer", new[] { "Buffer_1" } },
        { "mine", new[] { "Mine_1", "Mine_2" } },
        { "anti-shield mine", new[] { "AntiShield_1", "AntiShield_2" } },
        { "binder", new[] { "Binder_1", "Binder_2" } },
        { "gold generator", new[] { "Gold_1" } },
    };

    [Theory]
    [MemberData(nameof(BuildSounds))]
    public void The_build_clip_raises_the_construction_events_of_its_own_class_only(string kind, string[] expected)
    {
        // Several classes have events of the same name, so handlers are put on each class. An
        // event raised on the wrong class then appears under the wrong label.
        D_Unit_Turret.OnUnitTurret_ConstructedSFX_1 += Rec("Turret_1");
        D_Unit_Turret.OnUnitTurret_ConstructedSFX_2 += Rec("Turret_2");
        D_Unit_Turret_LaserBeamer.OnUnitTurret_ConstructedSFX_1 += Rec("Laser_1");
        D_Unit_Turret_LaserBeamer.OnUnitTurret_ConstructedSFX_2 += Rec("Laser_2");
        D_Unit_Buffer.OnUnitTurret_ConstructedSFX_1 += Rec("Buffer_1");
        D_Trap_Mine.OnUnitTrap_ConstructedSFX_1 += Rec("Mine_1");
        D_Trap_Mine.OnUnitTrap_ConstructedSFX_2 += Rec("Mine_2");
        D_Trap_AntiShield.OnUnitTrap_ConstructedSFX_1 += Rec("AntiShield_1");
        D_Trap_AntiShield.OnUnitTrap_ConstructedSFX_2 += Rec("AntiShield_2");
        D_Trap_Binder.OnUnitTrap_ConstructedSFX_1 += Rec("Binder_1");
        D_Trap_Binder.OnUnitTrap_ConstructedSFX_2 += Rec("Binder_2");
        D_Trap_GoldGenerator.OnUnitGG_ConstructedSFX_1 += Rec("Gold_1");

        // The last arm takes any other name, so a misspelt kind would build a gold generator and
        // be caught by the expected list.
        var template = kind switch
        {
            "turret" => DefenceKit.Turret(),
            "laser beamer" => DefenceKit.Laser(),
            "buffer" => DefenceKit.Buffer(),
            "mine" => DefenceKit.Mine(),
            "anti-shield mine" => DefenceKit.AntiShieldMine(),
            "binder" => DefenceKit.Binder(),
            _ => DefenceKit.GoldGenerator(),
        };
        var unit = Spawn<Anims_Template>(template, Vector3.Zero);
        Ready(unit);
        // A further second lets a late or repeated event reach the list before it is compared.
        Step(60);

        Assert.Equal(expected, Raised);
        // Each event named in the unit's clips must find a method to receive it.
        Assert.Empty(unit._animController.FindMissingEventReceivers());
    }

    [Fact]
    public void The_range_indicator_shows_for_three_seconds_of_game_time_and_a_new_request_restarts_it()
    {
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(), new Vector3(0f, 0f, 20f));
        var los = turret.GetComponent<Units_LineOfSight>();
        Step();
        Assert.False(los.LOS.ActiveSelf);

        los.EnableLOS();
        Assert.True(los.LOS.ActiveSelf);
        Step(120, 1f / 60f); // 2 s
        los.EnableLOS();     // restarts the full 3 s
        // 170 frames are 2.83 s after the second request but 4.83 s after the first, so without
        // the restart the indicator would be gone.
        Step(170, 1f / 60f);
        Assert.True(los.LOS.ActiveSelf);

        World.TimeScale = 0f;
        // Ten seconds of frames pass but no game time, so the remaining 10 frames of the timer are
        // kept.
        Step(600);
        Assert.True(los.LOS.ActiveSelf);
        World.TimeScale = 1f;
        // Brings the running frames since the restart to 190, past the 180 of the limit.
        Step(20);
        Assert.False(los.LOS.ActiveSelf);
        Assert.False(los._LOS_On);
    }

    [Fact]
    public void A_trap_shows_its_two_radii_together_for_three_seconds_and_only_when_both_are_set()
    {
        var mine = Spawn(DefenceKit.Mine(), new Vector3(0f, 0f, 20f));
        var los = mine.GetComponent<Units_Traps_LineOfSight>();
        Step();
        Assert.False(los.trigger_LOS.ActiveSelf);
        Assert.False(los.explosion_LOS.ActiveSelf);

        los.EnableLOS();
        Assert.True(los.trigger_LOS.ActiveSelf && los.explosion_LOS.ActiveSelf);
        Step(170); // under the three seconds
        Assert.True(los.trigger_LOS.ActiveSelf && los.explosion_LOS.ActiveSelf);
        // 170 + 15 = 185 frames, about 3.08 s.
        Step(15);
        Assert.False(los.trigger_LOS.ActiveSelf || los.explosion_LOS.ActiveSelf);

        // With one object missing nothing is shown, but the timer still runs.
        var lone = los.trigger_LOS;
        los.explosion_LOS = null;
        los.EnableLOS();
        Assert.False(lone.ActiveSelf);
        Assert.True(los._LOS_On);
        // The flag has to fall even though nothing was shown.
        Step(185);
        Assert.False(los._LOS_On);
    }
}
