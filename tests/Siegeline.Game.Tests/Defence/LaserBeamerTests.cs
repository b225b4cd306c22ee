/*
 * Exercises the laser turret against placed enemies: its damage, slowing, drawn beam and Fire and
 * Stop sound events. BeamOn sets up the usual scene, stores the turret in _laser and returns the
 * enemy once the beam has had a frame to start. Tests then change one condition, such as range,
 * pause, game end, sale or protection, step on, and compare the beam state with the names gathered
 * in Raised. BeamShown reads _laser, so it is valid only after BeamOn.
 */
using System.Numerics;
using Siegeline.Engine;

public class LaserBeamerTests : DefenceTest
{
    private D_Unit_Turret_LaserBeamer _laser;

    /// <summary>
    /// The recorders are attached before the turret exists so that its first Fire is caught, and
    /// the enemy is placed first so that there is a target when the turret becomes ready. By
    /// default the enemy stands 4 units away, inside the range of 5.
    /// </summary>
    private Enemy BeamOn(float health = 1000f, Vector3? at = null, float range = 5f, bool useLaser = true)
    {
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Fire += Rec("Fire");
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Stop += Rec("Stop");
        var enemy = SpawnEnemy(at ?? new Vector3(0f, 0f, 4f), health: health);
        _laser = Ready(Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(range: range, useLaser: useLaser), Vector3.Zero));
        Step();
        return enemy;
    }

    private bool BeamShown => _laser.lineRenderer.Enabled;

    [Fact]
    public void The_beam_burns_and_slows_its_target_and_is_drawn_from_the_muzzle_to_the_enemy()
    {
        var enemy = BeamOn();

        Assert.True(BeamShown);
        Assert.True(_laser.laserImpactLight.Enabled);
        Assert.True(_laser.laserImpactEffects.IsPlaying);
        Assert.Equal(1.2f, enemy.movingSpeed, 5);
        Assert.Equal(new[] { "Fire" }, Raised);

        var before = enemy.currentEnemyHealth;
        Step(60);
        // Sixty frames are one second, so this pins the burn at 30 health a second, summed over
        // small frame steps and therefore compared to two decimals.
        Assert.Equal(30f, before - enemy.currentEnemyHealth, 2);
        Assert.Equal(1.2f, enemy.movingSpeed, 5); // set from the start speed every frame, never stacked
        Assert.Equal(new[] { "Fire" }, Raised);

        var muzzle = _laser.firingPosition.Position;
        Assert.Equal(muzzle, _laser.lineRenderer.GetPosition(0));
        Assert.Equal(enemy.Transform.Position, _laser.lineRenderer.GetPosition(1));
        var towardsMuzzle = Vector3.Normalize(muzzle - enemy.Transform.Position);
        var sparks = _laser.laserImpactEffects.Transform;
        // The direction has length one, so the sparks sit exactly one unit from the enemy's
        // position on the line to the muzzle, and face back along it.
        Assert.True(Vector3.Distance(enemy.Transform.Position + towardsMuzzle, sparks.Position) < 1e-4f);
        Assert.True(Vector3.Dot(sparks.Forward, towardsMuzzle) > 0.9999f);
    }

    [Fact]
    public void Two_beams_on_one_enemy_slow_it_no_more_than_one()
    {
        var enemy = BeamOn();
        // The enemy at z = 4 is 4 units from both turrets, so both beams reach it.
        Ready(Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(range: 5f), new Vector3(0f, 0f, 8f)));
        Step(10);
        Assert.Equal(1.2f, enemy.movingSpeed, 5);
    }

    [Fact]
    public void A_beam_still_burning_when_another_goes_out_asks_for_the_shared_hum_again_once()
    {
        BeamOn();
        var other = Ready(Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(range: 5f), new Vector3(0f, 0f, 8f)));
        Step(10);
        Raised.Clear();

        World.Destroy(other.SceneObject); // its going out stops the one hum both share
        Step(10);

        Assert.True(BeamShown);
        // Stop comes from the destroyed turret and Fire from the surviving one. The order matters:
        // a Fire raised before the Stop would leave the shared sound off while a beam still burns.
        Assert.Equal(new[] { "Stop", "Fire" }, Raised);
    }

    [Fact]
    public void A_killed_target_switches_the_beam_off_once_and_the_next_search_finds_a_new_one()
    {
        var first = BeamOn(health: 10f);
        // At 4.5 units this enemy is in range but farther than the first at 4, so it cannot be
        // picked until the first is dead.
        var second = SpawnEnemy(new Vector3(0f, 0f, -4.5f), health: 1000f);

        StepUntil(() => first.SceneObject.IsDestroyed, 60);
        // One more frame lets the turret notice that its target is gone.
        Step();
        Assert.False(BeamShown);
        Assert.False(_laser.laserImpactLight.Enabled);
        Assert.Equal(new[] { "Fire", "Stop" }, Raised);

        // The beam is still off a frame after the loss, so a new target is not taken at once; the
        // search gets up to 40 frames.
        StepUntil(() => BeamShown, 40, what: "the beam on the next enemy");
        Assert.Same(second.Transform, _laser.target);
        Assert.Equal(new[] { "Fire", "Stop", "Fire" }, Raised);
    }

    [Fact]
    public void The_beam_never_gives_the_speed_back()
    {
        var enemy = BeamOn();
        // Thirty units is far outside the range, so the beam must drop the enemy, yet the slowed
        // speed of 1.2 remains half a second later.
        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        StepUntil(() => !BeamShown, 40);
        Step(30);
        Assert.Equal(1.2f, enemy.movingSpeed, 5);
    }

    [Fact]
    public void While_paused_the_beam_stays_drawn_does_no_damage_and_asks_for_silence_every_frame()
    {
        var enemy = BeamOn();
        World.TimeScale = 0f;
        Raised.Clear();
        var health = enemy.currentEnemyHealth;

        Step(10);

        Assert.True(BeamShown);
        Assert.Equal(health, enemy.currentEnemyHealth);
        Assert.Equal(Enumerable.Repeat("Stop", 10), Raised);

        World.TimeScale = 1f;
        Raised.Clear();
        // Ten frames with a single Fire show that the request is made on the change back from
        // silence, not repeated while the beam burns.
        Step(10);
        // Still drawn, and its hum was stopped: it is asked for once again, not every frame.
        Assert.Equal(new[] { "Fire" }, Raised);
        Assert.True(enemy.currentEnemyHealth < health);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_win_or_a_loss_the_beam_stays_drawn_without_damage_and_is_silenced_every_frame(bool won)
    {
        var enemy = BeamOn();
        if (won) GamePlay_Manager.gameWon = true;
        else GamePlay_Manager.gameOver = true;
        // Drops the Fire from the setup, so that the ten Stops below match the ten frames one to
        // one.
        Raised.Clear();
        var health = enemy.currentEnemyHealth;

        Step(10);

        Assert.True(BeamShown);
        Assert.Equal(health, enemy.currentEnemyHealth);
        Assert.Equal(Enumerable.Repeat("Stop", 10), Raised);
    }

    [Fact]
    public void A_beamer_being_sold_keeps_its_beam_quietly_until_its_object_goes_which_silences_it()
    {
        var enemy = BeamOn();
        // These two calls put the turret into removal without a node or a menu. The list is
        // cleared after them, so only events from the removal frames are counted.
        _laser.DisableDefendingUnit();
        _laser.RemoveDefendingUnit();
        Raised.Clear();
        var health = enemy.currentEnemyHealth;

        Step(5);
        Assert.True(BeamShown);
        Assert.Equal(health, enemy.currentEnemyHealth);
        Assert.Empty(Raised);

        StepUntil(() => _laser.SceneObject.IsDestroyed, 60);
        Assert.Equal(new[] { "Stop" }, Raised);
    }

    [Theory]
    [InlineData("carrier")]
    [InlineData("protected")]
    public void The_beam_stays_off_for_a_shielded_or_protected_nearest_enemy_and_does_not_switch(string why)
    {
        D_Unit_Turret_LaserBeamer.OnUnitTurret_LaserBeamer_Fire += Rec("Fire");
        Enemy nearest;
        if (why == "carrier") nearest = SpawnEnemy(new Vector3(2f, 0f, 0f), shieldHealth: 100f, shieldRadius: 0.5f);
        else
        {
            // The shield reaches from x = -8 to x = -1 and so covers the enemy at -2. The carrier
            // itself is 8 units away, beyond the range, which leaves the protected enemy as the
            // nearest.
            SpawnEnemy(new Vector3(-8f, 0f, 0f), shieldHealth: 100f, shieldRadius: 7f);
            nearest = SpawnEnemy(new Vector3(-2f, 0f, 0f));
        }
        var free = SpawnEnemy(new Vector3(0f, 0f, 4f));
        var laser = Ready(Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(range: 5f), Vector3.Zero));
        Step(60);

        Assert.Same(nearest.Transform, laser.target);
        Assert.False(laser.lineRenderer.Enabled);
        Assert.False(laser.laserImpactLight.Enabled); // the kit's light starts on; the beamer puts it out
        Assert.Empty(Raised);
        // The free enemy, 4 units away and in range, keeps full health and speed: the turret holds
        // on to the nearest one, 2 units away, even though it cannot burn it.
        Assert.Equal(free.enemyHealth, free.currentEnemyHealth);
        Assert.Equal(free.startSpeed, free.movingSpeed);
    }

    [Fact]
    public void A_beam_switches_off_when_its_target_comes_under_a_shield()
    {
        var enemy = BeamOn();
        enemy.isProtected = true;
        Raised.Clear();
        Step(3);
        Assert.False(BeamShown);
        Assert.False(_laser.laserImpactEffects.IsEmitting);
        Assert.Equal(new[] { "Stop" }, Raised);
    }

    [Fact]
    public void An_enemy_at_exactly_the_range_is_accepted()
    {
        // The offsets 3 and 4 give a distance of exactly 5, so a strict comparison with the range
        // would lose this enemy.
        var enemy = BeamOn(at: new Vector3(3f, 0f, 4f), range: 5f);
        Assert.Same(enemy.Transform, _laser.target);
        Assert.True(BeamShown);
    }

    [Fact]
    public void Without_its_laser_the_unit_only_turns()
    {
        var enemy = BeamOn(at: new Vector3(4f, 0f, 0f), useLaser: false);
        Step(60);
        Assert.False(BeamShown);
        Assert.Empty(Raised);
        Assert.Equal(enemy.enemyHealth, enemy.currentEnemyHealth);
        // The enemy stands on the positive x axis, a quarter turn from the forward z axis, and the
        // turning part must stay level while it gets there.
        Assert.Equal(90f, MathX.ToEulerDegrees(_laser.partToRotate.Rotation).Y, 1);
        Assert.Equal(0f, _laser.partToRotate.Forward.Y, 4);
    }
}
