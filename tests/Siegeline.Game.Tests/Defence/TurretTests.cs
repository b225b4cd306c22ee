/*
 * Exercises D_Unit_Turret from target search through head turning and shot timing to the fire
 * events, and ends with TurretRotation_Corrector. A test builds a template with DefenceKit, spawns
 * units into the world, advances frames with Step and then reads the turret's fields, counts
 * Bullet objects or counts raised events. Spawn order matters: an enemy spawned before the turret
 * is seen by its first search, while a later one has to wait for the next. The fire events are
 * static, so a handler hears every turret, and tests subscribe only when counting should begin.
 */
using System.Numerics;
using Siegeline.Engine;

public class TurretTests : DefenceTest
{
    /// <summary>
    /// Gives back a turret that is ready but has not fired yet, so callers take one more Step and
    /// find exactly one bullet. Enemies it should see at once must be spawned before this call.
    /// </summary>
    private D_Unit_Turret ReadyTurret(Template template = null, Vector3? at = null)
        => Ready(Spawn<D_Unit_Turret>(template ?? DefenceKit.Turret(range: 5f), at ?? Vector3.Zero));

    [Theory]
    [InlineData(3f, 4f, true)]      // exactly at the range of 5
    [InlineData(3f, 4.01f, false)]  // just beyond it
    [InlineData(0f, 1f, true)]
    public void The_search_accepts_a_candidate_at_exactly_the_range(float x, float z, bool accepted)
    {
        // For (3, 4.01) the distance is the root of 25.08, about 5.008, so a turret that rounded
        // or padded its range would wrongly accept it.
        var enemy = SpawnEnemy(new Vector3(x, 0f, z));
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), Vector3.Zero);
        // One frame is enough because the search runs in the turret's first step; this test does
        // not wait for the turret to be ready.
        Step();

        Assert.Equal(accepted ? enemy.Transform : null, turret.target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_candidates_at_the_same_distance_the_first_listed_wins(bool eastFirst)
    {
        // Both points are exactly 5 away (9 + 16 and 16 + 9), so the tie is real and not decided
        // by rounding.
        var east = new Vector3(3f, 0f, 4f);
        var west = new Vector3(-4f, 0f, 3f);
        // Swapping the spawn order shows that the winner follows the list and not the position on
        // the map.
        var first = SpawnEnemy(eastFirst ? east : west);
        SpawnEnemy(eastFirst ? west : east);
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), Vector3.Zero);
        Step();

        Assert.Same(first.Transform, turret.target);
        Assert.Same(first, turret.targetEnemy);
    }

    [Fact]
    public void The_search_runs_at_once_and_then_every_half_second_of_game_time()
    {
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), Vector3.Zero);
        Step();
        // The first search has now run and found nothing, so the enemy spawned next can be found
        // only by a later one.
        Assert.Null(turret.target);

        var enemy = SpawnEnemy(new Vector3(2f, 0f, 0f));
        var frames = 0;
        // The cap of 100 frames turns a search that never comes into a failed range check instead
        // of an endless loop.
        while (turret.target == null && frames < 100) { Step(); frames++; }
        Assert.InRange(frames, 1, 30); // the next search is at most half a second away

        // Leaving range is noticed at the next search as well, and a paused game does not search.
        enemy.Transform.Position = new Vector3(20f, 0f, 0f);
        World.TimeScale = 0f;
        Step(120);
        Assert.Same(enemy.Transform, turret.target);
        World.TimeScale = 1f;
        // Half a second is 30 frames of 1/60 s, so 31 are sure to include a search.
        Step(31);
        Assert.Null(turret.target);
    }

    [Theory]
    [InlineData("carrier")]
    [InlineData("protected")]
    public void A_turret_holds_fire_on_a_shielded_or_protected_nearest_enemy_rather_than_switch(string why)
    {
        Enemy nearest;
        if (why == "carrier")
        {
            // The radius of 0.5 covers the carrier alone, which keeps the free enemy at (0, 0, 4)
            // unprotected.
            nearest = SpawnEnemy(new Vector3(2f, 0f, 0f), shieldHealth: 100f, shieldRadius: 0.5f);
        }
        else
        {
            // Inside the shield of a carrier that stands out of range.
            SpawnEnemy(new Vector3(-7f, 0f, 0f), shieldHealth: 100f, shieldRadius: 6f);
            // The carrier's shield reaches from x = -7 to x = -1 and so covers this enemy, 5 away
            // from it. The free enemy is about 8.1 away from the carrier and stays outside.
            nearest = SpawnEnemy(new Vector3(-2f, 0f, 0f));
        }
        // In range but farther than the nearest (4 against 2), so a turret that switched targets
        // would shoot this one.
        var free = SpawnEnemy(new Vector3(0f, 0f, 4f));
        var turret = ReadyTurret();
        var head = turret.partToRotate.Rotation;

        Step(120);

        Assert.Same(nearest.Transform, turret.target);
        // Confirms that the setup really produced a shielded or protected enemy; otherwise holding
        // fire would prove nothing.
        Assert.True(nearest.hasShield || nearest.isProtected);
        Assert.Equal(0, CountObjects<Bullet>());
        Assert.Equal(head, turret.partToRotate.Rotation);
        // A shot would have set the countdown, so zero means that none was taken.
        Assert.Equal(0f, turret.fireCountDown);
        Assert.Equal(free.enemyHealth, free.currentEnemyHealth);
    }

    [Fact]
    public void An_anti_shield_turret_hunts_shields_and_holds_fire_on_a_broken_nearest_one()
    {
        // The closest enemy of all, but without a shield, so an anti-shield turret must pass over
        // it.
        var plain = SpawnEnemy(new Vector3(1f, 0f, 0f));
        var near = SpawnEnemy(new Vector3(0f, 0f, 2.5f), shieldHealth: 50f, shieldRadius: 1f);
        var far = SpawnEnemy(new Vector3(0f, 0f, -4f), shieldHealth: 50f, shieldRadius: 1f);
        var turret = ReadyTurret(DefenceKit.Turret("AS_Cannon", antiShield: true, range: 5f,
            bullet: DefenceKit.Bullet(antiShield: true, ownTag: "AS_Bullet")));

        Assert.Same(ShieldOf(near).Transform, turret.target);
        Assert.Same(ShieldOf(near), turret.targetShield);
        // Shows that the turret does fire while the shield is intact, so the later silence comes
        // from the broken shield.
        StepUntil(() => CountObjects<Bullet>() > 0, 5);

        ShieldOf(near).TakeShieldDamage(1000f);
        Step(60);
        var shots = 0;
        // Subscribed only after a second has passed since the break, so earlier shots are not
        // counted. An AS_Cannon raises the plain cannon event.
        D_Unit_Turret.OnUnitTurret_Cannon_Fire += () => shots++;
        Step(120);

        Assert.Same(ShieldOf(near).Transform, turret.target);
        Assert.Equal(0, shots);
        // The second shield is in range at distance 4 and still full, so the turret did not switch
        // to it.
        Assert.Equal(50f, ShieldOf(far).current_shieldHealth);
        Assert.Equal(plain.enemyHealth, plain.currentEnemyHealth);
    }

    [Fact]
    public void The_head_turns_only_about_the_vertical_axis()
    {
        // Away from the world's origin, so the aim is taken from the turret and not from there.
        var at = new Vector3(20f, 0f, -12f);
        // Equal x and z offsets give a yaw of 45 degrees. The height of 2 would tilt the head if
        // the aim were not flattened.
        var enemy = SpawnEnemy(at + new Vector3(3f, 2f, 3f));
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 10f, turnSpeed: 10f), at);
        Ready(turret);
        var head = turret.partToRotate;

        // A short frame blends part of the way; the head stays level.
        head.Rotation = Quaternion.Identity;
        Step(1, 1f / 60f);
        var partial = MathX.ToEulerDegrees(head.Rotation);
        // At turn speed 10 a frame of 1/60 s blends by 1/6, which is roughly 7.5 of the 45
        // degrees.
        Assert.InRange(partial.Y, 1f, 44f);
        Assert.Equal(0f, head.Forward.Y, 4);

        // A frame of 0.1 s or longer at turn speed 10 faces the target at once.
        Step(1, 0.1f);
        var euler = MathX.ToEulerDegrees(head.Rotation);
        Assert.Equal(45f, euler.Y, 2);
        Assert.Equal(0f, head.Forward.Y, 4);
        // A level Forward rules out pitch and a level Right rules out roll.
        Assert.Equal(0f, head.Right.Y, 4);
        Assert.Same(enemy.Transform, turret.target);
    }

    [Fact]
    public void Fire_rate_two_gives_a_shot_every_half_second_and_the_countdown_waits_without_a_target()
    {
        // 1/64 is exact in binary, so 32 frames add up to exactly half a second and the frame of
        // each shot is certain.
        const float dt = 1f / 64f;
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 4f), health: 1e6f);
        // The bullets hardly move, so no hit disturbs the count.
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f, fireRate: 2f,
            bullet: DefenceKit.Bullet(speed: 0.001f)), Vector3.Zero);
        var shots = 0;
        D_Unit_Turret.OnUnitTurret_Cannon_Fire += () => shots++;
        StepUntil(() => turret.isDefUnitReady, dt: dt);

        Step(1, dt);
        Assert.Equal(1, shots); // a new turret fires in its first ready frame
        // Shots fall in ready frames 1, 33 and 65. These 63 frames end at frame 64 with two shots,
        // and the next frame brings the third.
        Step(63, dt);
        Assert.Equal(2, shots);
        Step(1, dt);
        Assert.Equal(3, shots);

        // Once the search has lost the target the countdown keeps its value and nothing fires.
        Step(10, dt);
        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        StepUntil(() => turret.target == null, 40, dt);
        // Read only after the target is gone, because the turret may keep firing until a search
        // notices the move.
        var left = turret.fireCountDown;
        var before = shots;
        Step(100, dt);
        Assert.Equal(before, shots);
        Assert.Equal(left, turret.fireCountDown);
        Assert.True(left > 0f);
    }

    [Fact]
    public void A_shot_creates_the_bullet_at_the_muzzle_plays_the_flash_and_the_fire_state_and_aims_the_bullet()
    {
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 4f));
        var turret = ReadyTurret();
        Step();

        var bullet = World.FindFirst<Bullet>();
        Assert.NotNull(bullet);
        Assert.Same(enemy.Transform, bullet.target);
        // Without a parent the bullet is not carried along when the turret's head turns.
        Assert.Null(bullet.SceneObject.Parent);
        // The muzzle stands 0.5 up and 0.4 out; the bullet may already have flown one frame.
        Assert.True(Vector3.Distance(turret.firingPosition.Position, bullet.Transform.Position) <= bullet.speed * Frame + 1e-4f);
        Assert.True(turret.muzzleEFX.IsPlaying);
        Assert.Equal(DefenceKit.Fire, turret._animController.CurrentState);
        // The shot sets the countdown to 1 and the same frame already takes its 1/60 s off.
        Assert.Equal(1f - Frame, turret.fireCountDown, 5);
    }

    [Theory]
    [InlineData("Cannon", "Cannon")]
    [InlineData("AS_Cannon", "Cannon")]
    [InlineData("Auto_Turret", "Auto")]
    [InlineData("AS_Auto", "Auto")]
    [InlineData("Missile_Launcher", "Missile")]
    [InlineData("AS_ShieldDestroyer", "Missile")]
    [InlineData("Plasma_Cannon", "Plasma")]
    [InlineData("Attackers", null)]
    [InlineData("cannon", null)]
    public void The_fire_event_follows_the_turret_kind_identifier(string identifier, string expected)
    {
        // Handlers sit on all four events, so a wrong or additional one shows up in the recorded
        // list.
        D_Unit_Turret.OnUnitTurret_Cannon_Fire += Rec("Cannon");
        D_Unit_Turret.OnUnitTurret_AutoTurret_Fire += Rec("Auto");
        D_Unit_Turret.OnUnitTurret_MissileLauncher_Fire += Rec("Missile");
        D_Unit_Turret.OnUnitTurret_PlasmaCannon_Fire += Rec("Plasma");
        SpawnEnemy(new Vector3(0f, 0f, 4f));
        var turret = ReadyTurret(DefenceKit.Turret(identifier, range: 5f));

        Step();

        // The bullet does not depend on the event: identifiers that raise none, such as the
        // lower-case "cannon", still fire.
        Assert.Equal(1, CountObjects<Bullet>());
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Raised);
    }

    [Fact]
    public void A_shot_due_when_the_game_pauses_still_fires_once_and_its_bullet_waits()
    {
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 4f));
        var turret = ReadyTurret();
        var head = turret.partToRotate.Rotation;

        // A new turret's countdown is already at zero, so its first shot is due now. That shot
        // sets the countdown, which cannot fall while no game time passes, so no second one
        // follows.
        World.TimeScale = 0f;
        Step();
        var bullet = World.FindFirst<Bullet>();
        Assert.NotNull(bullet);
        var at = bullet.Transform.Position;
        Step(60);
        Assert.Equal(1, CountObjects<Bullet>());
        Assert.Equal(at, bullet.Transform.Position);
        Assert.Equal(head, turret.partToRotate.Rotation);

        World.TimeScale = 1f;
        StepUntil(() => bullet.SceneObject.IsDestroyed, 60);
        Assert.Equal(enemy.enemyHealth - 50f, enemy.currentEnemyHealth);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void When_the_level_ends_every_turret_stops_in_that_frame(bool lost, bool won)
    {
        var enemy = SpawnEnemy(new Vector3(0f, 0f, 4f), health: 1e6f);
        // At 60 shots a second one is due every frame, so even a single frame of delay in stopping
        // would be counted.
        var turret = ReadyTurret(DefenceKit.Turret(range: 5f, fireRate: 60f));
        Step(10);
        GamePlay_Manager.gameOver = lost;
        GamePlay_Manager.gameWon = won;
        var shots = 0;
        D_Unit_Turret.OnUnitTurret_Cannon_Fire += () => shots++;
        var head = turret.partToRotate.Rotation;
        // A quarter turn away but still in range, so a turret that kept running would visibly turn
        // its head.
        enemy.Transform.Position = new Vector3(4f, 0f, 0f);

        Step(30);

        Assert.Equal(0, shots);
        Assert.Equal(head, turret.partToRotate.Rotation);
    }

    [Fact]
    public void The_rotation_corrector_takes_the_linked_part_s_heading_as_yaw_only()
    {
        var linked = World.CreateObject("Linked");
        // Raised by 1, so the direction to the linked part is not level and has to be flattened.
        linked.Transform.Position = new Vector3(0f, 1f, 5f);
        linked.Transform.Rotation = MathX.FromEulerDegrees(30f, 60f, 10f);
        var follower = World.CreateObject("Follower");
        // Turn speed 0 gives a blend of 0, which leaves the linked part's own heading of 60
        // degrees, without its pitch and roll.
        follower.AddComponent<TurretRotation_Corrector>(c => { c.target = linked.Transform; c.turnSpeed = 0f; });

        Step();
        var e = MathX.ToEulerDegrees(follower.Transform.Rotation);
        Assert.Equal(60f, e.Y, 2);
        Assert.Equal(0f, follower.Transform.Forward.Y, 4);

        // With a full blend it faces the linked part instead (straight ahead: yaw 0).
        follower.GetComponent<TurretRotation_Corrector>().turnSpeed = 100f;
        Step();
        Assert.Equal(0f, follower.Transform.Forward.X, 3);
        Assert.Equal(0f, follower.Transform.Forward.Y, 4);
    }
}
