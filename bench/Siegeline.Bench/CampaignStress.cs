using System.Diagnostics;
using System.Numerics;
using Siegeline.Content;
using Siegeline.Engine;

namespace Siegeline.Bench;

/// <summary>
/// A level at its worst, headless, as it really plays: the game's own templates and
/// components with nothing left out or switched off. Enemies of all four kinds (a fifth of
/// them shield carriers) walk closed loops with their shipped health; units of every kind
/// stand along the loops and fight them with real bullets that hit, burst into impact
/// effects and kill; every enemy that dies is replaced by a new one of its kind somewhere
/// along its loop, so the crowd keeps its size and its mix; gunners keep a set number of
/// further bullets in the air at the crowd; and the level's screens and top bar are wired to
/// the session and laid out every frame with the level's camera rig, as the window does.
/// Each size warms up until its frame time holds still, then one window is measured.
/// </summary>
public static class CampaignStress
{
    private const float Frame = 1f / 60f;
    private const int Units = 150;
    private const int Bullets = 500;
    private const int EnemiesPerLoop = 60;
    private const float LoopW = 14f, LoopD = 8f, LoopGap = 6f;

    public static int Run(string[] args)
    {
        var counts = new[] { 250, 500, 1000 };
        var warmup = 1200;
        var frames = 600;
        var units = Units;
        var bullets = Bullets;
        // Scaled: the units and bullets given are those of 1,000 enemies, and every size has
        // its share, so the whole battle grows alike and the cost per object shows linearity.
        var scaled = false;
        const string known = "known: --counts 250,500,1000 --frames N --warmup N --units N --bullets N --scaled --large";
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--counts" when i + 1 < args.Length: counts = args[++i].Split(',').Select(EngineStress.Positive).ToArray(); break;
                    case "--frames" when i + 1 < args.Length: frames = EngineStress.Positive(args[++i]); break;
                    case "--warmup" when i + 1 < args.Length: warmup = EngineStress.Positive(args[++i]); break;
                    case "--units" when i + 1 < args.Length: units = NonNegative(args[++i]); break;
                    case "--bullets" when i + 1 < args.Length: bullets = NonNegative(args[++i]); break;
                    case "--scaled": scaled = true; break;
                    // The large battle: 1,000, 2,000 and 4,000 enemies with 150, 300 and 600
                    // units and 500, 1,000 and 2,000 bullets.
                    case "--large": counts = new[] { 1000, 2000, 4000 }; scaled = true; break;
                    default:
                        Console.Error.WriteLine($"unknown option '{args[i]}' ({known})");
                        return 2;
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"{e.Message} ({known})");
            return 2;
        }

        var unitText = scaled ? $"{units} units per 1,000 enemies" : $"{units} units";
        var bulletText = scaled ? $"{bullets} more bullets per 1,000 enemies" : $"{bullets} more bullets";
        Console.WriteLine($"Campaign stress level: N enemies (N/5 shield carriers) on closed loops, {unitText} of all 13 kinds firing real bullets,");
        Console.WriteLine($"{bulletText} kept in the air at the crowd, the dead replaced by their kind, the level's interface laid out every frame.");
        Console.WriteLine($"Frames of {Frame * 1000:0.00} ms game time; {warmup} frames of warm-up, then blocks of 100 until the time stops falling (none 5 % under it for ten blocks and a second), then {frames} measured.");
        Console.WriteLine("ms/frame: wall clock; cpu ms: the thread's own processor time, which a busy machine's wait for a core leaves out;");
        Console.WriteLine("us/object: cpu ms over enemies + units + bullets kept in the air; physics ms: wall-clock time of the contact step and of filing moved colliders.");
        if (!ThreadClock.IsThreadTime) Console.WriteLine("(this system's thread clock cannot be read: cpu figures are wall-clock time)");
        Console.WriteLine();
        Console.WriteLine("enemies  units  bullets  ms/frame  cpu ms  us/object  physics ms  bytes/frame  gen0 GCs  in flight  hits/frame  deaths/frame  colliders  contacts  alive  carriers");
        foreach (var n in counts)
        {
            var u = scaled ? (int)((long)units * n / 1000) : units;
            var b = scaled ? (int)((long)bullets * n / 1000) : bullets;
            var r = Measure(n, u, b, warmup, frames);
            Console.WriteLine($"{n,7}  {u,5}  {b,7}  {r.Ms,8:0.000}  {r.CpuMs,6:0.000}  {r.CpuMs * 1000 / (n + u + b),9:0.000}  {r.PhysicsMs,10:0.000}  {r.Bytes,11:0.#}  {r.Gen0,8}  {r.InFlight,9:0}  {r.Hits,10:0.00}  {r.Deaths,12:0.00}  {r.Colliders,9}  {r.Contacts,8}  {r.Enemies,5}  {r.Carriers,8}");
        }
        return 0;
    }

    private static int NonNegative(string text)
        => int.TryParse(text, out var v) && v >= 0 ? v : throw new FormatException($"'{text}' is not a whole number of zero or more");

    private readonly record struct Result(double Ms, double CpuMs, double PhysicsMs, double Bytes, int Gen0, double InFlight, double Hits, double Deaths, int Colliders, int Contacts, int Enemies, int Carriers);

    private static Result Measure(int enemies, int units, int bullets, int warmup, int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "siegeline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var hits = 0L;
        var deaths = 0L;
        void Hit() => hits++;
        void Death() => deaths++;
        Bullet.OnBulletImpact_Bullet += Hit;
        Bullet.OnBulletImpact_BulletAuto += Hit;
        Bullet.OnBulletImpact_Missile += Hit;
        Enemy.OnEnemy_Death_SFX += Death;
        try
        {
            var world = new World(new WorldOptions { Seed = 5, DataDirectory = dataDir });
            var scene = Build(world, enemies, units, bullets);
            for (var i = 0; i < warmup; i++) StepFrame(world);
            EngineStress.WarmUntilStable(world, () => StepFrame(world));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            hits = deaths = 0;
            scene.InFlightSum = 0;
            var clock = new Stopwatch();
            var gen0 = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var physics = world.Physics.Ticks;
            var cpu = ThreadClock.Now();
            clock.Start();
            for (var i = 0; i < frames; i++) StepFrame(world);
            clock.Stop();
            var cpuMs = (ThreadClock.Now() - cpu) / 1e6 / frames;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var physicsMs = (world.Physics.Ticks - physics) * 1000.0 / Stopwatch.Frequency / frames;
            // The crowd alive at the end, to show it kept its size and its fifth of shield carriers.
            var crowd = SceneObject.FindAllWithTag("Attackers");
            var carriers = 0;
            for (var i = 0; i < crowd.Count; i++)
                if (crowd[i].Name == EnemyTemplates.Carrier) carriers++;
            var result = new Result(clock.Elapsed.TotalMilliseconds / frames, cpuMs, physicsMs, (double)allocated / frames, GC.CollectionCount(0) - gen0,
                (double)scene.InFlightSum / frames, (double)hits / frames, (double)deaths / frames,
                world.Physics.LiveColliderCount, world.Physics.ContactCount, crowd.Count, carriers);
            World.Current = null;
            return result;
        }
        finally
        {
            Bullet.OnBulletImpact_Bullet -= Hit;
            Bullet.OnBulletImpact_BulletAuto -= Hit;
            Bullet.OnBulletImpact_Missile -= Hit;
            Enemy.OnEnemy_Death_SFX -= Death;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void StepFrame(World world)
    {
        world.Step(Frame);
        world.Ui.Layout();
    }

    public sealed class Scene
    {
        public long InFlightSum;
    }

    /// <summary>
    /// Keeps the crowd at its size and make-up: every enemy that died is replaced by a new one
    /// of the same kind and loop, which is moved to a random place on its loop once it has
    /// started (an enemy places itself on its route's first waypoint when it starts). Each
    /// place in the crowd keeps its kind, so the mix stays what the scene says it is instead
    /// of drifting towards the kinds that die least.
    /// </summary>
    public sealed class Replenisher : Behaviour
    {
        public (Template Template, int Loop)[] Kinds = Array.Empty<(Template, int)>();
        public (SceneObject Enemy, int Id)[] Slots = Array.Empty<(SceneObject, int)>();
        public Vector3[][] Corners = Array.Empty<Vector3[]>();
        public EnemyPaths[] Paths = Array.Empty<EnemyPaths>();
        public Random Rng = new(9);
        private readonly List<(EnemyMovement Move, int Loop)> _placing = new();

        protected override void Update()
        {
            foreach (var (move, loop) in _placing)
                if (move.Exists()) Place(move, loop, Rng.NextSingle(), Corners[loop], Paths[loop]);
            _placing.Clear();
            for (var i = 0; i < Slots.Length; i++)
            {
                // A pooled enemy comes back under a new identity: the old one is gone all the same.
                var (enemy, id) = Slots[i];
                if (enemy.Exists() && enemy.Id == id) continue;
                var (template, loop) = Kinds[i];
                var e = Instantiate(template, Corners[loop][0], Quaternion.Identity);
                Slots[i] = (e, e.Id);
                _placing.Add((e.GetComponent<EnemyMovement>()!, loop));
            }
        }
    }

    /// <summary>Keeps a number of bullets in the air, each fired at an enemy from a few steps away.</summary>
    public sealed class Gunners : Behaviour
    {
        public Template[] Bullets = Array.Empty<Template>();
        public int Count;
        public Scene Scene = null!;
        public Random Rng = new(13);
        private (SceneObject Bullet, int Id)[] _slots = Array.Empty<(SceneObject, int)>();

        protected override void Update()
        {
            if (_slots.Length != Count) _slots = new (SceneObject, int)[Count];
            var crowd = SceneObject.FindAllWithTag("Attackers");
            if (crowd.Count == 0) return;
            for (var i = 0; i < _slots.Length; i++)
            {
                var (b, id) = _slots[i];
                if (b != null && b.Exists() && b.Id == id) continue;
                // As a turret does: never at an enemy a shield covers (a shield swallows the bullet).
                var target = crowd[Rng.Next(crowd.Count)];
                for (var tries = 0; tries < 8 && target.GetComponent<Enemy>() is { } e && (e.hasShield || e.isProtected); tries++)
                    target = crowd[Rng.Next(crowd.Count)];
                // From above, as from a turret on a rise: the flight crosses no other shield.
                var a = Rng.NextSingle() * MathF.Tau;
                var from = target.Transform.Position + new Vector3(MathF.Cos(a) * 1.5f, 3f, MathF.Sin(a) * 1.5f);
                var shot = Instantiate(Bullets[i % Bullets.Length], from, Quaternion.Identity);
                shot.GetComponent<Bullet>()!.SeekTarget(target.Transform);
                _slots[i] = (shot, shot.Id);
            }
            Scene.InFlightSum += _slots.Length;
        }
    }

    private static void Place(EnemyMovement move, int loop, float at, Vector3[] c, EnemyPaths path)
    {
        var d = at * 2 * (LoopW + LoopD);
        var leg = 0;
        while (leg < 3 && d > LegLength(leg)) { d -= LegLength(leg); leg++; }
        var from = c[leg];
        var to = c[(leg + 1) % 4];
        move.Transform.Position = from + Vector3.Normalize(to - from) * d;
        move.currentWaypoint = path.Transform.GetChild((leg + 1) % 4);
        move.Transform.LookAt(to);
    }

    private static float LegLength(int leg) => leg % 2 == 0 ? LoopW : LoopD;

    private static Scene Build(World world, int enemies, int units, int bullets)
    {
        var scene = new Scene();
        var rng = new Random(3);
        // Closed rectangular loops in a grid, enough for the crowd at the same density at every size.
        var loops = Math.Max(1, (enemies + EnemiesPerLoop - 1) / EnemiesPerLoop);
        var side = (int)MathF.Ceiling(MathF.Sqrt(loops));

        // The level's own screens and top bar, wired to the session as a level wires them, so
        // the labels are written and the whole interface is laid out every frame as in the
        // window; its camera rig looks down at the middle of the loops from above them all.
        var width = side * (LoopW + LoopGap);
        var depth = side * (LoopD + LoopGap);
        var height = MathF.Round(MathF.Max(width * 0.5f, depth * 0.85f) + 2f);
        var screens = LevelScreens.AddTo(world, new LevelScreenOptions
        {
            Focus = new Vector3(width * 0.5f, 0, depth * 0.5f),
            FocusMinX = 0,
            FocusMaxX = width,
            FocusMinZ = 0,
            FocusMaxZ = depth,
            StartHeight = height,
            MinZoom = 6f,
            MaxZoom = height + 4f,
        });
        var hud = LevelHud.Build(world, screens.Hud, screens.TouchButtons, "Campaign stress");
        var session = world.CreateObject("Session");
        session.AddComponent<PlayerStats>(p => { p.startGold = 1000; p.startLives = 1000; });
        session.AddComponent<GamePlay_Manager>(g =>
        {
            g.GoldCountText = hud.Gold;
            g.healthCountText = hud.Lives;
            g.TimerCountText = hud.Timer;
            g.notEnoughGold = hud.NotEnoughGold;
            g.masterTimerThreshold = 1e6f;
        });
        session.AddComponent<ConstructManager>(c => c.nodeUI = hud.NodeMenu);
        var corners = new Vector3[loops][];
        var paths = new EnemyPaths[loops];
        for (var l = 0; l < loops; l++)
        {
            var origin = new Vector3(l % side * (LoopW + LoopGap), 0, l / side * (LoopD + LoopGap));
            corners[l] = new[] { origin, origin + new Vector3(LoopW, 0, 0), origin + new Vector3(LoopW, 0, LoopD), origin + new Vector3(0, 0, LoopD) };
            var route = world.CreateObject($"Loop_{l}");
            for (var i = 0; i < 4; i++) route.AddChild($"W{i}").Transform.Position = corners[l][i];
            paths[l] = route.AddComponent<EnemyPaths>();
        }

        var kinds = new[] { EnemyTemplates.Walker, EnemyTemplates.Runner, EnemyTemplates.Brute, EnemyTemplates.Carrier };
        var templates = new Dictionary<(string, int), Template>();
        var order = new List<(Template, int)>();
        var walkers = new List<(EnemyMovement Move, int Loop)>();
        var slots = new List<(SceneObject, int)>();
        for (var i = 0; i < enemies; i++)
        {
            var loop = i % loops;
            var kind = i % 5 == 4 ? EnemyTemplates.Carrier : kinds[i % 3];
            if (!templates.TryGetValue((kind, loop), out var t)) templates[(kind, loop)] = t = EnemyTemplates.Create(kind, paths[loop]);
            order.Add((t, loop));
            var e = world.Instantiate(t, corners[loop][0], Quaternion.Identity);
            walkers.Add((e.GetComponent<EnemyMovement>()!, loop));
            slots.Add((e, e.Id));
        }
        // Enemies start on their route's first waypoint; spread them round their loops instead.
        world.Step(Frame);
        foreach (var (move, loop) in walkers) Place(move, loop, rng.NextSingle(), corners[loop], paths[loop]);

        // Units of every kind along the loops: turrets inside the loops' edges, traps far from
        // the roads so they keep watching without ever going off.
        for (var i = 0; i < units; i++)
        {
            var kind = UnitKinds.All[i % UnitKinds.All.Length];
            var loop = i % loops;
            var c = corners[loop];
            var along = (i / loops * 2.3f + 1.5f) % (LoopW - 2f) + 1f;
            var pos = kind.IsTrap
                ? c[0] + new Vector3(along, 0, LoopD * 0.5f)
                : c[0] + new Vector3(along, 0, (i / loops) % 2 == 0 ? 1.4f : LoopD - 1.4f);
            world.Instantiate(UnitTemplates.For(kind), pos + UnitTemplates.NodeOffset, Quaternion.Identity);
        }

        var keeper = world.CreateObject("Keeper");
        keeper.AddComponent<Replenisher>(r => { r.Kinds = order.ToArray(); r.Slots = slots.ToArray(); r.Corners = corners; r.Paths = paths; });
        keeper.AddComponent<Gunners>(g => { g.Bullets = BulletTemplates.Items.Take(4).Select(BulletTemplates.For).ToArray(); g.Count = bullets; g.Scene = scene; });

        world.Step(Frame);
        return scene;
    }
}
