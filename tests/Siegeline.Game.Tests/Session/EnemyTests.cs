/*
 * Tests an enemy's damage and death, its speed changes, its health bar timer and its protection
 * flag. Most tests start from Standing, which counts deaths through the static event, spawns one
 * enemy and runs a frame. Payment, sound and effect happen inside the TakeDamage call that kills,
 * while the object is removed only at the end of the frame, so further hits can still arrive in
 * between. The bar and the protection flag change as frames run, so those tests count frames
 * exactly.
 */
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

public class EnemyTests : SessionTest
{
    /// <summary>
    /// An empty object is enough, as the tests find the effect by its name among the world's roots.
    /// </summary>
    private static readonly Template Boom = new("Boom", _ => { });

    private int _deaths;

    private Enemy Standing(float health = 100f, int gold = 100, float speed = 2f)
    {
        // Each call adds another listener to the static event, so a test that called Standing
        // twice would count every death twice.
        Enemy.OnEnemy_Death_SFX += () => _deaths++;
        var e = SpawnEnemy(new EnemyKind { Health = health, Gold = gold, Speed = speed, DeathEffect = Boom }, new Vector3(3, 0, 4));
        Step();
        return e;
    }

    private Image HealthFill(Enemy e) => e._healthBar._HealthBarSprite;

    // Hits between two frames land in one frame, before any removal takes effect.
    [Theory]
    [InlineData(new[] { 30f }, false, 70f)]
    [InlineData(new[] { 100f }, true, 0f)]             // equal to the health kills
    [InlineData(new[] { 250f }, true, -150f)]          // overkill pays once
    [InlineData(new[] { 60f, 60f }, true, -20f)]
    [InlineData(new[] { 100f, 50f, 20f }, true, 0f)]   // hits after the killing one change nothing
    [InlineData(new[] { -20f, 30f }, false, 90f)]      // a negative amount heals, nothing refuses it
    public void Damage_is_applied_in_full_and_the_death_steps_run_once(float[] hits, bool dies, float healthLeft)
    {
        var e = Standing();
        // Starting at 40 shows that the reward is added and not assigned: one death gives 140, and
        // a second payment would give 240.
        PlayerStats.Gold = 40;
        // Only hits before the death count. With 60 and 60 the second one kills and leaves -20,
        // while after a killing 100 the following 50 and 20 are ignored and the health stays at 0.
        foreach (var h in hits) e.TakeDamage(h);

        Assert.Equal(healthLeft, e.currentEnemyHealth);
        Assert.Equal(dies, e.IsDead);
        Assert.Equal(dies ? 1 : 0, _deaths);
        Assert.Equal(dies ? 140 : 40, PlayerStats.Gold);
        var effects = World.Roots.Where(r => r.Name == "Boom").ToList();
        Assert.Equal(dies ? 1 : 0, effects.Count);
        Assert.False(e.SceneObject.IsDestroyed);       // removal waits for the end of the frame

        Step();
        Assert.Equal(dies, e.SceneObject.IsDestroyed);
        if (!dies) return;
        Assert.True(e.SceneObject.Find("Bars/HealthFill").IsDestroyed);   // the bar goes with it
        Assert.Equal(new Vector3(3, 0, 4), effects[0].Transform.Position);
        Assert.Equal(Quaternion.Identity, effects[0].Transform.Rotation);
        // With the frame above this makes 120 frames of a sixtieth, right at the two seconds,
        // where the effect is still present. Two more frames put it clearly past the limit.
        Step(119);
        Assert.False(effects[0].IsDestroyed);
        Step(2);
        Assert.True(effects[0].IsDestroyed);           // two seconds after the death
    }

    [Fact]
    public void A_shielded_or_protected_enemy_takes_damage_all_the_same()
    {
        var e = Standing();
        // TakeDamage does not consult either flag: 100 - 45 leaves 55, and a hit of 55 then kills.
        e.hasShield = true;
        e.isProtected = true;
        e.TakeDamage(45f);
        Assert.Equal(55f, e.currentEnemyHealth);
        e.TakeDamage(55f);
        Assert.True(e.IsDead);
    }

    [Fact]
    public void A_death_without_listeners_still_pays_and_removes()
    {
        // Standing is not used here because it would subscribe a listener. Raising the event with
        // nobody subscribed must not stop the payment or the removal.
        var e = SpawnEnemy(new EnemyKind { Health = 10f, Gold = 25 }, Vector3.Zero);
        Step();
        e.TakeDamage(10f);
        Step();
        Assert.Equal(25, PlayerStats.Gold);
        Assert.True(e.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Death_listeners_can_come_and_go()
    {
        var e = Standing(health: 10f);
        var other = 0;
        Action h = () => other++;
        Enemy.OnEnemy_Death_SFX += h;
        Enemy.OnEnemy_Death_SFX -= h;
        e.TakeDamage(20f);
        Assert.Equal(0, other);
        Assert.Equal(1, _deaths);
    }

    /// <summary>
    /// A slow of 0.4 gives 2 × (1 - 0.4) = 1.2. A second one starts from 2 again and not from 1.2,
    /// which would give 0.72, so the latest call alone decides the speed.
    /// </summary>
    [Theory]
    [InlineData("slow 0.4", 1.2f)]
    [InlineData("slow 0.4|slow 0.4", 1.2f)]     // not cumulative
    [InlineData("slow 0.25|slow 0.5", 1f)]
    [InlineData("slow 1", 0f)]
    [InlineData("stop", 0f)]
    [InlineData("slow 0.4|stop|reset", 2f)]      // resumes at the start speed, not the slowed one
    [InlineData("stop|slow 0.5", 1f)]
    [InlineData("slow 0.4|reset", 2f)]
    public void Speed_changes_set_the_speed_from_the_start_speed(string actions, float speed)
    {
        var e = Standing(speed: 2f);
        Assert.Equal(2f, e.GetMovingSpeed());
        foreach (var a in actions.Split('|'))
        {
            var parts = a.Split(' ');
            switch (parts[0])
            {
                // The invariant culture keeps "0.4" readable on a machine whose decimal separator
                // is a comma.
                case "slow": e.SlowEnemyOnLaserHit(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "stop": e.StopEnemyMovement(); break;
                case "reset": e.ResetEnemyMovementSpeed(); break;
            }
        }
        Assert.Equal(speed, e.GetMovingSpeed(), 5);
        Assert.Equal(speed, e.movingSpeed, 5);
        Assert.Equal(2f, e.GetStartSpeed());
    }

    [Fact]
    public void The_bar_is_hidden_until_hit_stays_up_under_damage_and_hides_after_the_last_hit()
    {
        var e = Standing();
        Assert.False(e.showHealthBar);
        Assert.False(e._healthBar_Canvas_GO.ActiveSelf);
        Assert.Equal(1f, HealthFill(e).FillAmount);

        // A hit every second for five seconds, frames of a quarter second.
        for (var i = 0; i < 5; i++)
        {
            // Each hit sets the delay back to 4. The loop lasts five seconds, so without that the
            // bar would have gone before its end. Five hits of 10 leave half the health.
            e.TakeDamage(10f);
            Assert.True(e._healthBar_Canvas_GO.ActiveSelf);
            Assert.Equal(4f, e.healthBarDelay);
            Step(4, 0.25f);
            Assert.True(e._healthBar_Canvas_GO.ActiveSelf);
        }
        Assert.Equal(0.5f, HealthFill(e).FillAmount);
        // Four seconds after the last hit: three have passed, it hides in the 16th frame.
        Step(11, 0.25f);
        Assert.True(e.showHealthBar);
        Step(1, 0.25f);
        Assert.False(e.showHealthBar);
        Assert.False(e._healthBar_Canvas_GO.ActiveSelf);
    }

    [Fact]
    public void The_bar_timer_waits_out_a_pause_and_still_runs_after_the_level_ended()
    {
        var e = Standing();
        e.TakeDamage(10f);
        // The hundred frames amount to 25 seconds, yet none of them counts. The full four seconds
        // are still to run afterwards: 15 frames of a quarter second leave the bar up and the 16th
        // hides it.
        World.TimeScale = 0f;
        Step(100, 0.25f);
        Assert.True(e._healthBar_Canvas_GO.ActiveSelf);
        World.TimeScale = 1f;
        // Winning must not freeze the timer, or the bar would stay on screen.
        GamePlay_Manager.gameWon = true;
        Step(15, 0.25f);
        Assert.True(e._healthBar_Canvas_GO.ActiveSelf);
        Step(1, 0.25f);
        Assert.False(e._healthBar_Canvas_GO.ActiveSelf);
    }

    [Fact]
    public void The_fill_shows_the_share_of_health_left_and_an_empty_bar_below_zero()
    {
        var e = Standing(health: 80f);
        // 60 of 80 is 0.75. The next hit takes the health to -40, and the fill is held at 0.
        e.TakeDamage(20f);
        Assert.Equal(0.75f, HealthFill(e).FillAmount);
        e.TakeDamage(100f);
        Assert.Equal(0f, HealthFill(e).FillAmount);
    }

    [Fact]
    public void Standing_in_shield_volumes_protects_and_leaving_either_of_two_ends_it()
    {
        var e = Standing();
        AddTriggerBall("EnemyShields", new Vector3(1, 0, 4), radius: 2f);  // touches the enemy up to x 3.5
        AddTriggerBall("EnemyShields", new Vector3(5, 0, 4), radius: 2f);  // from x 2.5 to 7.5
        AddTriggerBall("Buffer", new Vector3(3, 0, 4), radius: 2f);        // other volumes do not protect
        Step();
        Assert.True(e.isProtected);                 // inside both

        // Leaving one volume clears the flag although the enemy is still inside the other.
        e.Transform.Position = new Vector3(4, 0, 4); // leaves the first only
        Step();
        Assert.False(e.isProtected);                // a plain flag, not a count

        e.Transform.Position = new Vector3(9, 0, 4);
        Step();
        // Only a new entry sets the flag again, so the enemy had to leave the second volume, at x
        // 9, before coming back.
        e.Transform.Position = new Vector3(6, 0, 4); // enters the second again
        Step();
        Assert.True(e.isProtected);
        e.Transform.Position = new Vector3(20, 0, 4);
        Step();
        Assert.False(e.isProtected);
    }
}
