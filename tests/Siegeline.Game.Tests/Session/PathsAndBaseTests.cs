/*
 * Checks how enemies walk an EnemyPaths route and what the base does when they touch its trigger
 * volume. Walking tests build their enemy with Walker, advance frames with Step, then read
 * position, facing and currentWaypoint. Base tests call Line first, which puts a base at X 10 and
 * counts death events in _deaths. Lives, gold and the end flags are static, so tests without a
 * session write them directly. The first Step after a spawn also starts the enemy and puts a
 * walking one on its first waypoint, so positions set by hand come after it.
 */
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

public class PathsAndBaseTests : SessionTest
{
    private static readonly Vector3[] Square =
    {
        new(0, 0, 0), new(4, 0, 0), new(4, 2, 4), new(0, 0, 4),
    };

    /// <summary>
    /// Route used by Waypoint and Walker. A test that wants other waypoints assigns it before
    /// calling Walker, which builds the square only while this is null.
    /// </summary>
    private EnemyPaths _route;

    private Transform Waypoint(int i) => _route.Transform.GetChild(i);

    /// <summary>
    /// The default position lies far off the route, so a walker found on the first waypoint was put
    /// there by its own start.
    /// </summary>
    private Enemy Walker(float speed = 2f, Vector3? at = null)
    {
        _route ??= AddRoute(Square);
        return SpawnEnemy(new EnemyKind { Route = _route, Speed = speed }, at ?? new Vector3(50, 0, 50));
    }

    private static EnemyMovement Walk(Enemy e) => e.GetComponent<EnemyMovement>();

    [Theory]
    [InlineData(4, -1, 0)]
    [InlineData(4, 0, 1)]
    [InlineData(4, 2, 3)]
    [InlineData(4, 3, 0)]   // after the last waypoint the route starts again
    [InlineData(1, -1, 0)]
    [InlineData(1, 0, 0)]   // a single waypoint is followed by itself
    public void The_next_waypoint_follows_the_sibling_order_and_wraps(int count, int from, int next)
    {
        // A negative index stands for an enemy with no waypoint yet and is passed as null, which
        // has to give the first child.
        _route = AddRoute(Square.Take(count).ToArray());
        Assert.Same(Waypoint(next), _route.GetNextWaypoint(from < 0 ? null : Waypoint(from)));
    }

    [Fact]
    public void A_route_without_waypoints_leaves_its_enemies_standing_with_a_log_line()
    {
        _route = AddRoute();
        Assert.Null(_route.GetNextWaypoint(null));
        var e = Walker(at: new Vector3(7, 0, 7));
        Step(10);
        Assert.Equal(new Vector3(7, 0, 7), e.Transform.Position);
        // Said once when it starts; the frames after it are quiet.
        Assert.Contains("no route", Assert.Single(LogSink.Errors));
    }

    [Fact]
    public void An_enemy_created_away_from_the_route_starts_on_the_first_waypoint_facing_the_second()
    {
        // The odd rotation makes sure the facing comes from the start on the route and not from
        // the spawn. The frame of length zero runs that start without any walking, so the position
        // can be compared exactly.
        var e = Walker();
        e.Transform.Rotation = MathX.FromEulerDegrees(0, 200, 0);
        Step(1, 0f);
        Assert.Equal(Square[0], e.Transform.Position);
        Assert.Same(Waypoint(1), Walk(e).currentWaypoint);
        Assert.True(Near(Vector3.UnitX, e.Transform.Forward));
        Assert.Same(e, Walk(e).enemy);
    }

    /// <summary>
    /// Speed 2 for 0.5 s gives X 1. Four frames of 10 s land on (4,0,0), (4,2,4), (0,0,4) and
    /// (0,0,0) in turn, so the target is waypoint 1 again. A frame of 1.96 s ends at X 3.92, 0.08
    /// short of waypoint 1, which already counts as arrival.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 1f, 0f, 0f, 1)]
    [InlineData(2f, 1, 4f, 0f, 0f, 2)]      // a frame that covers the leg exactly lands on the waypoint
    [InlineData(10f, 1, 4f, 0f, 0f, 2)]     // more than the leg: lands there, the rest is dropped
    [InlineData(10f, 2, 4f, 2f, 4f, 3)]     // one waypoint per frame, height included
    [InlineData(10f, 4, 0f, 0f, 0f, 1)]     // past the last waypoint it heads for the first again
    [InlineData(1.96f, 1, 3.92f, 0f, 0f, 2)] // within the arrival distance: the next target, without landing
    public void Walking_moves_by_speed_times_frame_time_and_passes_one_waypoint_per_frame(
        float dt, int frames, float x, float y, float z, int target)
    {
        var e = Walker(speed: 2f);
        Step(frames, dt);
        Assert.True(Near(new Vector3(x, y, z), e.Transform.Position), $"at {e.Transform.Position}");
        Assert.Same(Waypoint(target), Walk(e).currentWaypoint);
        // Measured from where the enemy ended up to its new target, so it must have turned in the
        // same frame in which it switched waypoints.
        var towards = Vector3.Normalize(Waypoint(target).Position - e.Transform.Position);
        Assert.True(Near(towards, e.Transform.Forward), $"facing {e.Transform.Forward}");
    }

    [Fact]
    public void A_stopped_enemy_within_the_arrival_distance_still_takes_its_next_target()
    {
        var e = Walker();
        Step(1, 0f);
        // 0.05 short of waypoint 1. The arrival check depends on distance and not on movement, so
        // even at speed 0 the target moves on to waypoint 2, which is then too far away to be
        // passed.
        e.Transform.Position = new Vector3(3.95f, 0, 0);
        e.StopEnemyMovement();
        Step(1, 1f);
        Assert.Equal(new Vector3(3.95f, 0, 0), e.Transform.Position);
        Assert.Same(Waypoint(2), Walk(e).currentWaypoint);
        Step(5, 1f);
        Assert.Equal(new Vector3(3.95f, 0, 0), e.Transform.Position);
        Assert.Same(Waypoint(2), Walk(e).currentWaypoint);  // one advance, not one per frame
    }

    [Theory]
    [InlineData("", 2f)]
    [InlineData("slow", 1.2f)]
    [InlineData("stop", 0f)]
    [InlineData("stop|reset", 2f)]
    [InlineData("slow|stop|reset", 2f)]
    public void The_walk_uses_the_enemy_s_current_speed(string actions, float distance)
    {
        // Four frames of 0.25 s make one second, so the X reached equals the speed: 2 * (1 - 0.4)
        // = 1.2 when slowed. A reset brings back the full start speed, even after a slow and a
        // stop together.
        var e = Walker(speed: 2f);
        Step(1, 0f);
        foreach (var a in actions.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (a == "slow") e.SlowEnemyOnLaserHit(0.4f);
            else if (a == "stop") e.StopEnemyMovement();
            else e.ResetEnemyMovementSpeed();
        }
        Step(4, 0.25f);
        Assert.Equal(distance, e.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData("over")]
    [InlineData("won")]
    [InlineData("paused")]
    public void Enemies_stand_still_while_the_level_is_over_or_paused(string why)
    {
        // One frame of 0.5 s brings the walker to X 1, in the middle of a leg, so any later
        // movement or change of target would show.
        var e = Walker();
        Step(1, 0.5f);
        if (why == "over") GamePlay_Manager.gameOver = true;
        else if (why == "won") GamePlay_Manager.gameWon = true;
        else World.TimeScale = 0f;
        Step(20, 0.5f);
        Assert.Equal(new Vector3(1, 0, 0), e.Transform.Position);
        Assert.Same(Waypoint(1), Walk(e).currentWaypoint);
    }

    // ---- The base ----

    private int _deaths;

    /// <summary>
    /// The base is a box of size 2 around X 10, so its near face is at X 9. The handler goes on a
    /// static event: a second call in one test would count each death twice.
    /// </summary>
    private (EnemyPaths route, Player_Health hq) Line()
    {
        var route = AddRoute(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var hq = AddBase(new Vector3(10, 0, 0));
        Enemy.OnEnemy_Death_SFX += () => _deaths++;
        return (route, hq);
    }

    /// <summary>
    /// The enemy's sphere of radius 0.5 meets the face at X 9 when its centre is at 8.5, hence the
    /// range of 8.4 to 8.6. A shield of radius 5 already touches at X 4, so a base that reacted to
    /// shields would take the enemy much too early.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 40f)]   // a carrier: its shield volume reaches the base first and is ignored
    public void An_enemy_reaching_the_base_costs_one_life_and_is_removed_without_a_reward(bool trigger, float shield)
    {
        var (route, _) = Line();
        PlayerStats.Lives = 5;
        PlayerStats.Gold = 70;
        var e = SpawnEnemy(new EnemyKind { Route = route, TriggerCollider = trigger, ShieldHealth = shield, DeathEffect = new Template("Boom", _ => { }) }, Vector3.Zero);
        Assert.True(World.RunUntil(() => e.SceneObject.IsDestroyed, 600));
        Assert.Equal(4, PlayerStats.Lives);
        Assert.Equal(70, PlayerStats.Gold);
        Assert.Equal(0, _deaths);
        Assert.DoesNotContain(World.Roots, r => r.Name == "Boom");
        Assert.True(e.Transform.Position.X >= 8.4f && e.Transform.Position.X < 8.6f, $"at {e.Transform.Position}");
        if (shield > 0f) Assert.True(e.GetComponentInChildren<Enemy_Shield>(includeInactive: true).SceneObject.IsDestroyed);
        Step(30);
        Assert.Equal(4, PlayerStats.Lives);
    }

    [Fact]
    public void Two_enemies_at_the_base_in_one_frame_take_two_lives_and_the_last_life_loses_the_level()
    {
        var (route, _) = Line();
        // The session copies its start lives in the first step, so the count is 1 only after that.
        // Both enemies walk the same path and touch together: 1 - 2 = -1, with no stop at zero.
        var s = AddSession(countdown: 60f, lives: 1);
        var a = SpawnEnemy(new EnemyKind { Route = route }, Vector3.Zero);
        var b = SpawnEnemy(new EnemyKind { Route = route }, Vector3.Zero);
        Step();
        Assert.Equal(1, PlayerStats.Lives);
        Assert.True(World.RunUntil(() => PlayerStats.Lives < 1, 600));
        Assert.Equal(-1, PlayerStats.Lives);
        Assert.True(GamePlay_Manager.gameOver);     // decided in the same frame, after the contacts
        Assert.Equal("-1", s.Lives.Text);
        Step();
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("EnemyShields")]
    [InlineData("AS_Bullet")]
    public void The_base_ignores_everything_but_attackers(string tag)
    {
        Line();
        PlayerStats.Lives = 3;
        // Placed in the middle of the base, so the volumes do overlap and only the tag can keep
        // the life count unchanged.
        var ball = AddTriggerBall(tag, new Vector3(10, 0, 0));
        Step(3);
        Assert.Equal(3, PlayerStats.Lives);
        Assert.False(ball.IsDestroyed);
    }

    [Fact]
    public void The_base_takes_enemies_after_the_level_has_ended_too()
    {
        Line();
        PlayerStats.Lives = 3;
        GamePlay_Manager.gameWon = true;
        // No route is given, so the enemy does not walk, and the ended level has no movement to
        // stop. It is created inside the base and the contact alone has to count.
        var e = SpawnEnemy(new EnemyKind(), new Vector3(10, 0, 0));
        Step(2);
        Assert.Equal(2, PlayerStats.Lives);
        Assert.True(e.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_enemy_killed_in_the_frame_it_reaches_the_base_pays_its_reward_and_costs_no_life()
    {
        Line();
        PlayerStats.Lives = 3;
        var e = SpawnEnemy(new EnemyKind { Gold = 30 }, new Vector3(5, 0, 0));
        Step();
        // 500 damage is more than the default health of 100, so the enemy is dead before the
        // contact. The kill came first and decides: reward and death event, but no life lost.
        e.TakeDamage(500f);
        e.Transform.Position = new Vector3(10, 0, 0);   // enters in the frame its removal takes effect
        Step();
        Assert.True(e.SceneObject.IsDestroyed);
        Assert.Equal(3, PlayerStats.Lives);
        Assert.Equal(30, PlayerStats.Gold);
        Assert.Equal(1, _deaths);
    }

    /// <summary>
    /// Deals a killing hit from Update in one chosen frame, which places the damage after that
    /// frame's contacts.
    /// </summary>
    private sealed class Zapper : Behaviour
    {
        public Enemy Target;
        public int AtFrame;
        protected override void Update()
        {
            if (Time.FrameCount == AtFrame) Target.TakeDamage(500f);
        }
    }

    [Fact]
    public void An_enemy_taken_by_the_base_pays_nothing_for_a_hit_later_in_that_frame()
    {
        Line();
        PlayerStats.Lives = 3;
        var e = SpawnEnemy(new EnemyKind { Gold = 30 }, new Vector3(5, 0, 0));
        Step();
        // The coming Step raises the frame count before Update runs, hence the + 1. A Zapper set
        // for a frame already past would never fire.
        World.CreateObject("Laser").AddComponent<Zapper>(z => { z.Target = e; z.AtFrame = World.FrameCount + 1; });
        e.Transform.Position = new Vector3(10, 0, 0);
        Step();                                       // contacts first, then the zap
        Assert.True(e.SceneObject.IsDestroyed);
        Assert.True(e.HasReachedBase);
        Assert.Equal(2, PlayerStats.Lives);
        Assert.Equal(0, PlayerStats.Gold);
        Assert.Equal(0, _deaths);
    }

    [Fact]
    public void An_enemy_with_two_colliders_costs_one_life()
    {
        Line();
        PlayerStats.Lives = 3;
        var e = SpawnEnemy(new EnemyKind(), new Vector3(5, 0, 0));
        // At X 5 the larger sphere ends at 5.8, clear of the base. After the move both spheres
        // enter in the same frame, and the enemy must be counted once for the two contacts.
        e.SceneObject.AddComponent<SphereCollider>(c => c.Radius = 0.8f);
        Step();
        e.Transform.Position = new Vector3(10, 0, 0);
        Step();
        Assert.Equal(2, PlayerStats.Lives);
    }
}
