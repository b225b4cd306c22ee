using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

/// <summary>
/// Small level pieces built the way the level scenes build them: the session object, a
/// route of waypoints, a base volume, enemies (with or without walking and a shield) and
/// a spawner. Every enemy is a root object of its own, as the spawner creates them.
/// </summary>
public abstract class SessionTest : GameTest
{
    /// <summary>A frame length that adds up exactly in binary, so timings land on whole frames.</summary>
    protected const float ExactFrame = 1f / 64f;

    protected SessionTest() { }
    protected SessionTest(WorldOptions options) : base(options) { }

    protected sealed class Session
    {
        public PlayerStats Stats;
        public GamePlay_Manager Manager;
        public Label Gold, Lives, Timer;
        public SceneObject Notice;
    }

    protected Session AddSession(float countdown, int lives = 20, int gold = 0, float noticeTime = 2f, World world = null)
    {
        world ??= World;
        var root = new SceneObject("Session");
        var s = new Session
        {
            Gold = new SceneObject("GoldCount", root).AddComponent<Label>(),
            Lives = new SceneObject("LivesCount", root).AddComponent<Label>(),
            Timer = new SceneObject("TimerCount", root).AddComponent<Label>(),
            Notice = new SceneObject("NotEnoughGold", root),
        };
        s.Stats = root.AddComponent<PlayerStats>(p => { p.startGold = gold; p.startLives = lives; });
        s.Manager = root.AddComponent<GamePlay_Manager>(g =>
        {
            g.GoldCountText = s.Gold;
            g.healthCountText = s.Lives;
            g.TimerCountText = s.Timer;
            g.notEnoughGold = s.Notice;
            g.masterTimerThreshold = countdown;
            g.timeElapsedthreshold = noticeTime;
        });
        world.Add(root);
        return s;
    }

    /// <summary>A route whose children are the waypoints, in order.</summary>
    protected EnemyPaths AddRoute(params Vector3[] waypoints) => AddRoute(World, waypoints);

    protected static EnemyPaths AddRoute(World world, params Vector3[] waypoints)
    {
        var root = new SceneObject("Route");
        var paths = root.AddComponent<EnemyPaths>();
        for (var i = 0; i < waypoints.Length; i++)
            new SceneObject("Waypoint" + i, root).Transform.Position = waypoints[i];
        world.Add(root);
        return paths;
    }

    protected static Player_Health AddBase(World world, Vector3 position, float size = 2f)
    {
        var root = new SceneObject("Base");
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; });
        var health = root.AddComponent<Player_Health>(h => h.range = size);
        world.Add(root);
        return health;
    }

    protected Player_Health AddBase(Vector3 position, float size = 2f) => AddBase(World, position, size);

    /// <summary>What an enemy template looks like; null route means an enemy that does not walk.</summary>
    protected sealed class EnemyKind
    {
        public EnemyPaths Route;
        public float Speed = 2f;
        public float Health = 100f;
        public int Gold = 100;
        public bool TriggerCollider;
        public float ShieldHealth;      // 0: no shield
        public float ShieldRange = 5f;
        public Template DeathEffect;
        public Action<SceneObject> Built;   // called on every fresh instance tree
    }

    /// <summary>
    /// An enemy: tag "Attackers", a sphere collider, the bar display with its two fills (health
    /// and shield shown and hidden separately), and optionally walking and a shield child whose
    /// volume is the usual sphere of scale 10 (world radius 5).
    /// </summary>
    protected static Template EnemyTemplate(EnemyKind kind) => new("Enemy", root =>
    {
        root.Tag = "Attackers";
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = kind.TriggerCollider; });
        var bars = new SceneObject("Bars", root);
        var healthFill = new SceneObject("HealthFill", bars);
        var shieldFill = new SceneObject("ShieldFill", bars);
        var bar = bars.AddComponent<Enemy_HealthBar>(b =>
        {
            b._HealthBarSprite = healthFill.AddComponent<Image>();
            b._ShieldBarSprite = shieldFill.AddComponent<Image>();
        });
        root.AddComponent<Enemy>(e =>
        {
            e.deathEFX = kind.DeathEffect;
            e.goldToEarn = kind.Gold;
            e.startSpeed = kind.Speed;
            e.enemyHealth = kind.Health;
            e.hasShield = kind.ShieldHealth > 0f;
            e._healthBar = bar;
            e._healthBar_Canvas_GO = healthFill;
        });
        if (kind.Route != null) root.AddComponent<EnemyMovement>(m => m.pathing = kind.Route);
        if (kind.ShieldHealth > 0f)
        {
            var shield = new SceneObject("Shield", root) { Tag = "EnemyShields" };
            shield.Transform.LocalScale = new Vector3(10f);
            shield.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            shield.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Sphere);
            shield.AddComponent<Enemy_Shield>(s =>
            {
                s.shieldHealth = kind.ShieldHealth;
                s.range = kind.ShieldRange;
                s._ShieldBar = bar;
                s._ShieldBar_Canvas_GO = shieldFill;
            });
        }
        kind.Built?.Invoke(root);
    });

    protected Enemy SpawnEnemy(EnemyKind kind, Vector3 position)
        => World.Instantiate(EnemyTemplate(kind), position, Quaternion.Identity).GetComponent<Enemy>();

    /// <summary>A plain object with a trigger sphere and a tag, standing where it is put (a bullet, a stray volume).</summary>
    protected SceneObject AddTriggerBall(string tag, Vector3 position, float radius = 0.25f)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });
        return World.Add(o);
    }

    protected static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-4f) => Vector3.Distance(a, b) <= tolerance;
}
