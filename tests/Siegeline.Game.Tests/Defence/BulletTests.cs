/*
 * Checks the flight and the hits of bullets, their explosions, their contact with shields, and the
 * separate plasma effect. Fire spawns a bullet and gives it a target before the next frame; from
 * then on the bullet turns to the target, moves by speed times frame time, and hits once its step
 * covers the remaining distance. Shields are met by touch on the way, so they can end a flight
 * before the target is reached. Outcomes are read from health values, from static impact events
 * that the tests count, and from the impact effect found in the world. Enemies need a Step after
 * spawning before a bullet is fired at them.
 */
using System.Numerics;
using Siegeline.Engine;

public class BulletTests : DefenceTest
{
    /// <summary>
    /// Sets the target in the same frame as the spawn, because a bullet without a target removes
    /// itself instead of waiting for one.
    /// </summary>
    private Bullet Fire(Template bullet, Vector3 from, Transform target)
    {
        var b = Spawn<Bullet>(bullet, from);
        b.SeekTarget(target);
        return b;
    }

    /// <summary>
    /// A frame lasts 1/30 s here, so the step is speed / 30: 60 gives 2, exactly the distance and a
    /// hit; 600 gives 20, also a hit; 30 gives 1, which leaves the bullet half-way.
    /// </summary>
    [Theory]
    [InlineData(2f, 60f, true)]     // a step of exactly the distance
    [InlineData(2f, 600f, true)]    // a step far beyond it
    [InlineData(2f, 30f, false)]    // half the distance
    public void A_bullet_hits_in_the_frame_its_step_reaches_the_target_and_never_overshoots(float distance, float speed, bool hits)
    {
        var impacts = 0;
        Bullet.OnBulletImpact_Bullet += () => impacts++;
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 10f));
        Step(); // the enemy starts
        var start = new Vector3(0f, 0f, 10f - distance);
        var bullet = Fire(DefenceKit.Bullet(speed: speed, impact: DefenceKit.ImpactEffect()), start, enemy.Transform);

        // Passes its own frame time instead of the default, so that the steps come out as whole
        // numbers and the boundary case is exact.
        Step(1, 1f / 30f);

        if (hits)
        {
            Assert.True(bullet.SceneObject.IsDestroyed);
            Assert.Equal(50f, enemy.enemyHealth - enemy.currentEnemyHealth);
            Assert.Equal(1, impacts);
            // The effect appears where the bullet was, not moved onto the target.
            var effect = World.FindFirst<ParticleEffect>();
            Assert.Equal(start, effect.Transform.Position);
        }
        else
        {
            Assert.False(bullet.SceneObject.IsDestroyed);
            // The bullet starts at z = 8 and moves 1, so it must stand at 9. The comparison is
            // exact, which works because these numbers have no rounding error.
            Assert.Equal(new Vector3(0f, 0f, 10f - distance + speed / 30f), bullet.Transform.Position);
            Assert.Equal(enemy.enemyHealth, enemy.currentEnemyHealth);
            Assert.True(Vector3.Distance(bullet.Transform.Position, enemy.Transform.Position) > 0f);
        }
    }

    [Fact]
    public void A_bullet_turns_to_its_moving_target_and_chases_it()
    {
        var enemy = SpawnEnemy(new Vector3(5f, 0f, 0f));
        Step();
        var bullet = Fire(DefenceKit.Bullet(speed: 5f), Vector3.Zero, enemy.Transform);
        Step(10);
        // The target lies along +X, so the bullet's forward must point there after the first
        // frames, whatever rotation it was spawned with.
        Assert.Equal(1f, bullet.Transform.Forward.X, 3);

        // Puts the target level with the bullet's own X, so the new direction is straight along Z
        // and a single frame is enough to check the turn.
        enemy.Transform.Position = new Vector3(bullet.Transform.Position.X, 0f, 5f);
        Step();
        Assert.True(bullet.Transform.Forward.Z > 0.99f);
        StepUntil(() => bullet.SceneObject.IsDestroyed, 120);
        Assert.Equal(50f, enemy.currentEnemyHealth);
    }

    [Fact]
    public void An_explosion_damages_every_enemy_in_its_radius_once_with_two_impact_events_each()
    {
        var impacts = 0;
        Bullet.OnBulletImpact_Missile += () => impacts++;
        var target = SpawnEnemy(new Vector3(0f, 0f, 10f));
        var second = SpawnEnemy(new Vector3(1f, 0f, 10f));
        var third = SpawnEnemy(new Vector3(0f, 0f, 10.6f)); // the blast is centred where the bullet is, a step short of the target
        var outside = SpawnEnemy(new Vector3(0f, 0f, 14f));
        Step();

        // The bullet's step is far longer than the distance of 1, so it explodes in its first
        // frame where it stands, at z = 9. The centre of the third enemy is 1.6 away from there,
        // so the radius of 1.5 reaches it by its body; the last enemy is 5 away.
        Fire(DefenceKit.Bullet(speed: 1000f, damage: 30f, explosionRadius: 1.5f, bulletTags: "Missile"), new Vector3(0f, 0f, 9f), target.Transform);
        Step();

        foreach (var e in new[] { target, second, third }) Assert.Equal(70f, e.currentEnemyHealth);
        Assert.Equal(100f, outside.currentEnemyHealth);
        // Three enemies with two events each make six. The damage is still dealt once: 100 - 30 =
        // 70.
        Assert.Equal(6, impacts);
    }

    [Fact]
    public void An_explosion_raises_one_impact_event_for_an_attacker_without_an_enemy_and_none_for_other_objects()
    {
        var impacts = 0;
        Bullet.OnBulletImpact_BulletAuto += () => impacts++;
        var target = SpawnEnemy(new Vector3(0f, 0f, 10f));
        var decoy = World.CreateObject("Decoy");
        // Carries the tag of an attacker but no Enemy component, the case that earns a single
        // event and takes no damage.
        decoy.Tag = "Attackers";
        decoy.Transform.Position = new Vector3(0.5f, 0f, 10f);
        decoy.AddComponent<SphereCollider>();
        var prop = World.CreateObject("Prop");
        prop.Transform.Position = new Vector3(-0.5f, 0f, 10f);
        prop.AddComponent<SphereCollider>();
        Step();

        Fire(DefenceKit.Bullet(speed: 1000f, explosionRadius: 2f, bulletTags: "Bullet_Auto"), new Vector3(0f, 0f, 9f), target.Transform);
        Step();

        // The real enemy gives two events, the tagged decoy one and the untagged prop none: 2 + 1
        // + 0 = 3.
        Assert.Equal(3, impacts);
        Assert.Equal(50f, target.currentEnemyHealth);
    }

    /// <summary>
    /// The kind is matched exactly, including case: "bullet" and null raise no event, and yet the
    /// enemy still takes its damage.
    /// </summary>
    [Theory]
    [InlineData("Bullet", "Bullet")]
    [InlineData("Missile", "Missile")]
    [InlineData("Bullet_Auto", "Auto")]
    [InlineData("bullet", null)]
    [InlineData(null, null)]
    public void The_impact_event_follows_the_bullet_s_sound_kind(string bulletTags, string expected)
    {
        // The three recorders share one list, so a wrong or an additional event fails the
        // comparison as well as a missing one.
        Bullet.OnBulletImpact_Bullet += Rec("Bullet");
        Bullet.OnBulletImpact_Missile += Rec("Missile");
        Bullet.OnBulletImpact_BulletAuto += Rec("Auto");
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 10f));
        Step();

        Fire(DefenceKit.Bullet(speed: 1000f, bulletTags: bulletTags), new Vector3(0f, 0f, 9f), enemy.Transform);
        Step();

        Assert.Equal(50f, enemy.currentEnemyHealth);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Raised);
    }

    [Fact]
    public void An_ordinary_bullet_vanishes_in_the_first_shield_it_touches_and_the_enemy_behind_is_spared()
    {
        var impacts = 0;
        Bullet.OnBulletImpact_Bullet += () => impacts++;
        // The bullet's path to its target crosses another enemy's shield.
        SpawnEnemy(new Vector3(0f, 0f, 5f), shieldHealth: 50f, shieldRadius: 1f);
        var behind = SpawnEnemy(new Vector3(0f, 0f, 10f));
        Step();
        var bullet = Fire(DefenceKit.Bullet(speed: 5f, impact: DefenceKit.ImpactEffect()), Vector3.Zero, behind.Transform);

        StepUntil(() => bullet.SceneObject.IsDestroyed, 120);

        // The shield's near side is at z = 5 - 1 = 4, and the bullet vanishes around there. The
        // range leaves room for the bullet's own size and for one step.
        Assert.InRange(bullet.Transform.Position.Z, 3.5f, 4.5f);
        Assert.Equal(behind.enemyHealth, behind.currentEnemyHealth);
        // Being swallowed is not an impact: neither the event nor the effect may come, unlike with
        // an anti-shield bullet.
        Assert.Equal(0, impacts);
        Assert.Null(World.FindFirst<ParticleEffect>());
    }

    [Fact]
    public void A_bullet_swallowed_by_a_shield_cannot_still_strike_its_target_in_that_frame()
    {
        var carrier = SpawnEnemy(new Vector3(0f, 0f, 10f), shieldHealth: 50f, shieldRadius: 1.5f);
        var guarded = SpawnEnemy(new Vector3(0.8f, 0f, 10f));
        Step();
        // Inside the shield and within one step of the guarded enemy.
        Fire(DefenceKit.Bullet(speed: 600f), new Vector3(0.8f, 0f, 9.5f), guarded.Transform);

        Step();

        Assert.Equal(guarded.enemyHealth, guarded.currentEnemyHealth);
        Assert.Equal(carrier.enemyHealth, carrier.currentEnemyHealth);
        Assert.Equal(0, CountObjects<Bullet>());
    }

    /// <summary>
    /// The tag on the bullet's object selects the damage, not the bulletTags value that selects the
    /// sound. An unlisted tag deals 0, but the bullet is still used up and still shows its effect
    /// and raises its event.
    /// </summary>
    [Theory]
    [InlineData("AS_Bullet", 25f)]
    [InlineData("AS_Auto_Bullet", 20f)]
    [InlineData("SD_Bullet", 50f)]
    [InlineData("Bullet", 0f)]
    [InlineData("Untagged", 0f)]
    public void An_anti_shield_bullet_deals_the_damage_its_own_object_tag_selects_on_touching_a_shield(string ownTag, float damage)
    {
        var impacts = 0;
        Bullet.OnBulletImpact_Bullet += () => impacts++;
        var carrier = SpawnEnemy(new Vector3(0f, 0f, 10f), shieldHealth: 100f, shieldRadius: 1.5f);
        Step();
        var shield = ShieldOf(carrier);
        var bullet = Fire(DefenceKit.Bullet(speed: 5f, antiShield: true, ownTag: ownTag, impact: DefenceKit.ImpactEffect()),
            new Vector3(0f, 0f, 5f), shield.Transform);

        StepUntil(() => bullet.SceneObject.IsDestroyed, 120);

        Assert.Equal(100f - damage, shield.current_shieldHealth);
        Assert.Equal(carrier.enemyHealth, carrier.currentEnemyHealth);
        Assert.Equal(1, impacts);
        Assert.Single(World.FindAll<ParticleEffect>());
        // The shield's surface is at z = 8.5 and its centre, the actual target, at 10. Ending
        // below 9 shows that the contact took effect and not the arrival.
        Assert.True(bullet.Transform.Position.Z < 9f, "the damage is dealt on contact, not on arrival");
    }

    [Fact]
    public void An_anti_shield_bullet_damages_only_the_first_shield_it_touches()
    {
        var near = SpawnEnemy(new Vector3(0f, 0f, 5f), shieldHealth: 100f, shieldRadius: 1f);
        var far = SpawnEnemy(new Vector3(0f, 0f, 10f), shieldHealth: 100f, shieldRadius: 1f);
        // Two shields that overlap where the second bullet starts.
        var left = SpawnEnemy(new Vector3(-0.8f, 0f, 20f), shieldHealth: 100f, shieldRadius: 1f);
        var right = SpawnEnemy(new Vector3(0.8f, 0f, 20f), shieldHealth: 100f, shieldRadius: 1f);
        Step();

        // Aims at the far shield, but the near one lies across the path and has to take the damage
        // in its place.
        var through = Fire(DefenceKit.Bullet(speed: 5f, antiShield: true, ownTag: "SD_Bullet"), Vector3.Zero, ShieldOf(far).Transform);
        // Starts 0.8 from both centres, inside both spheres, and is so slow that it cannot arrive.
        // It is touched by two shields in one frame and may damage just one of them.
        var between = Fire(DefenceKit.Bullet(speed: 0.01f, antiShield: true, ownTag: "SD_Bullet"), new Vector3(0f, 0f, 20f), ShieldOf(right).Transform);
        StepUntil(() => through.SceneObject.IsDestroyed && between.SceneObject.IsDestroyed, 120);

        Assert.Equal(50f, ShieldOf(near).current_shieldHealth);
        Assert.Equal(100f, ShieldOf(far).current_shieldHealth);
        // Leaves open which of the two is hit. One hit of 50 makes the sum 150, less 100 gives 50;
        // damage to both would give 0.
        Assert.Equal(50f, ShieldOf(left).current_shieldHealth + ShieldOf(right).current_shieldHealth - 100f);
    }

    [Fact]
    public void An_anti_shield_bullet_that_reaches_a_broken_shield_only_shows_its_effect()
    {
        var carrier = SpawnEnemy(new Vector3(0f, 0f, 10f), shieldHealth: 10f, shieldRadius: 1.5f);
        Step();
        var shield = ShieldOf(carrier);
        // Uses up the 10 points of the shield, and the following Step lets it take its broken
        // state before the bullet is fired.
        shield.TakeShieldDamage(10f);
        Step();
        var bullet = Fire(DefenceKit.Bullet(speed: 10f, antiShield: true, ownTag: "AS_Bullet", impact: DefenceKit.ImpactEffect()),
            new Vector3(0f, 0f, 5f), shield.Transform);

        StepUntil(() => bullet.SceneObject.IsDestroyed, 120);

        // The shield stays at 0 instead of going negative, and the enemy is not hurt in its place.
        // The bullet arrives at the shield's centre because there is no surface left to touch.
        Assert.Equal(0f, shield.current_shieldHealth);
        Assert.Equal(carrier.enemyHealth, carrier.currentEnemyHealth);
        Assert.Single(World.FindAll<ParticleEffect>());
    }

    [Fact]
    public void A_bullet_whose_target_is_gone_removes_itself_silently()
    {
        var impacts = 0;
        Bullet.OnBulletImpact_Bullet += () => impacts++;
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 10f));
        Step();
        var bullet = Fire(DefenceKit.Bullet(speed: 5f, impact: DefenceKit.ImpactEffect()), Vector3.Zero, enemy.Transform);
        // Five frames move the bullet about 0.42 of the 10 units, so it is still in flight when
        // the target disappears.
        Step(5);

        SceneObject.Destroy(enemy.SceneObject);
        Step(2);

        Assert.True(bullet.SceneObject.IsDestroyed);
        // Without a target there is no hit, so the bullet goes without the event or the effect
        // that a normal arrival would bring.
        Assert.Equal(0, impacts);
        Assert.Null(World.FindFirst<ParticleEffect>());
    }

    [Fact]
    public void A_paused_bullet_stays_where_it_is()
    {
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 10f));
        Step();
        var bullet = Fire(DefenceKit.Bullet(speed: 5f), Vector3.Zero, enemy.Transform);
        Step(5);
        var at = bullet.Transform.Position;

        World.TimeScale = 0f;
        // Over 100 running frames the bullet would cover more than 8 units, so an unchanged
        // position proves that it moves by scaled time.
        Step(100);

        Assert.Equal(at, bullet.Transform.Position);
        Assert.Equal(enemy.enemyHealth, enemy.currentEnemyHealth);
    }

    /// <summary>
    /// The time runs from the threshold down to the end value: 1 - 0.25 = 0.75 s, or 45 frames.
    /// Where the threshold starts at or below the end value, the effect lives for a single frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 45)]
    [InlineData(0.5f, 0.5f, 1)]  // already at its end time: removed in its first frame
    [InlineData(0.2f, 0.5f, 1)]
    public void The_plasma_effect_booms_grows_and_removes_itself_at_its_end_time(float threshold, float end, int lifeFrames)
    {
        var booms = 0;
        Plasma_EFX.OnPlasmaBoomSFX += () => booms++;
        // The two child effects are created before the component that refers to them, so its
        // fields are set when it starts.
        var template = new Template("Plasma", root =>
        {
            var a = root.AddChild("A").AddComponent<ParticleEffect>();
            var b = root.AddChild("B").AddComponent<ParticleEffect>();
            root.AddComponent<Plasma_EFX>(p => { p.plasmaEFX = a; p.plasmaEFX_2 = b; p.timeThreshold = threshold; p.endTimer = end; });
        });
        var fx = Spawn<Plasma_EFX>(template, Vector3.Zero);

        var frames = 0;
        while (!fx.SceneObject.IsDestroyed && frames < 200) { Step(); frames++; }

        Assert.Equal(1, booms);
        // Allows one extra frame, because repeatedly subtracting the frame time can leave a tiny
        // remainder above the end value.
        Assert.InRange(frames, lifeFrames, lifeFrames + 1);
        // The scale grows by 0.5 per second from 1, the last frame included: 45 frames give 1 +
        // 0.5 x 0.75 = 1.375, and a single frame about 1.008.
        var grown = 1f + 0.5f * frames * Frame;
        Assert.Equal(grown, fx.plasmaEFX.Transform.LocalScale.X, 3);
        Assert.Equal(grown, fx.plasmaEFX_2.Transform.LocalScale.Z, 3);
    }
}
