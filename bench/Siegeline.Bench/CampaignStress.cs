using System.Diagnostics;
using System.Numerics;
using Siegeline.Content;
using Siegeline.Engine;

namespace Siegeline.Bench;

/// <summary>
/// A level at its worst, headless: the game's own templates and components with nothing left
/// out. Enemies of all four kinds (a fifth of them shield carriers) walk closed loops, 150
/// units of every kind stand along the loops and fight them, and 500 bullets are in flight.
/// Enemies and shields are made too tough to fall, so the crowd stays the same size while it
/// is measured. Two windows per size: "battle", where the turrets fire real bullets (each
/// shot creates a bullet and its impact effect, which allocates), and "steady", where the
/// turrets aim and play their fire clips but create nothing, so what a frame allocates is
/// what the frame loop itself costs.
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
        var windows = new[] { true, false };
        var layout = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--counts" when i + 1 < args.Length: counts = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i]); break;
                // One window alone, for a profiler that should see nothing else.
                case "--window" when i + 1 < args.Length && args[i + 1] is "battle" or "steady": windows = new[] { args[++i] == "battle" }; break;
                // As the window does: a camera, every enemy's bars shown, the interface laid out each frame.
                case "--layout": layout = true; break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}' (known: --counts 250,500,1000 --frames N --warmup N --window battle|steady --layout)");
                    return 2;
            }
        }

        Console.WriteLine($"Campaign stress level: N enemies (N/5 shield carriers) on closed loops, {Units} units of all 13 kinds, {Bullets} bullets in flight.");
        Console.WriteLine($"Frames of {Frame * 1000:0.00} ms game time; {warmup} frames of warm-up, then {frames} measured per window.");
        Console.WriteLine();
        Console.WriteLine("enemies  window  ms/frame  us/enemy  bytes/frame  gen0 GCs  bullets  shots/frame  colliders  contacts");
        // A first pass nobody reads, so the table shows compiled code, not the compiler.
        if (layout) Console.WriteLine("Each frame also lays out the interface with every enemy's health bar shown, as the window does.");
        foreach (var battle in windows) Measure(counts.Min(), warmup, Math.Min(frames / 2, 300), battle, layout);
        foreach (var n in counts)
        {
            foreach (var battle in windows)
            {
                var r = Measure(n, warmup, frames, battle, layout);
                Console.WriteLine($"{n,7}  {(battle ? "battle" : "steady"),6}  {r.Ms,8:0.000}  {r.Ms * 1000 / n,8:0.000}  {r.Bytes,11:0.#}  {r.Gen0,8}  {r.Bullets,7}  {r.Shots,11:0.00}  {r.Colliders,9}  {r.Contacts,8}");
            }
        }
        return 0;
    }

    private readonly record struct Result(double Ms, double Bytes, int Gen0, int Bullets, double Shots, int Colliders, int Contacts);

    private static Result Measure(int enemies, int warmup, int frames, bool battle, bool layout)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "siegeline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var world = new World(new WorldOptions { Seed = 5, DataDirectory = dataDir });
            var scene = Build(world, enemies, battle, layout);
            for (var i = 0; i < warmup; i++) StepFrame(world, layout);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var shots = scene.Shots;
            var clock = new Stopwatch();
            var gen0 = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            for (var i = 0; i < frames; i++) StepFrame(world, layout);
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var result = new Result(clock.Elapsed.TotalMilliseconds / frames, (double)allocated / frames, GC.CollectionCount(0) - gen0,
                world.FindAll<Bullet>().Count, (double)(scene.Shots - shots) / frames,
                world.Physics.LiveColliderCount, world.Physics.ContactCount);
            World.Current = null;
            return result;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void StepFrame(World world, bool layout)
    {
        world.Step(Frame);
        if (layout) world.Ui.Layout();
    }

    private sealed class Scene
    {
        public readonly List<D_Unit_Turret> Turrets = new();
        public long Shots => Turrets.Sum(t => (long)t.SceneObject.GetComponent<ShotCounter>()!.Shots);
    }

    /// <summary>Counts a turret's shots from its fire event, which every shot raises.</summary>
    public sealed class ShotCounter : Behaviour
    {
        public int Shots;
        private D_Unit_Turret _turret;
        private float _last;
        protected override void Start() => _turret = GetComponent<D_Unit_Turret>();
        protected override void Update()
        {
            if (_turret == null) return;
            if (_turret.fireCountDown > _last + 1e-4f) Shots++;
            _last = _turret.fireCountDown;
        }
    }

    /// <summary>Runs round a circle at a speed no bullet reaches.</summary>
    public sealed class Circler : Behaviour
    {
        public Vector3 Centre;
        public float Radius, Speed, Phase;
        protected override void Update()
        {
            var a = Phase + Time.GameTime * Speed / Radius;
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius;
        }
    }

    private static Scene Build(World world, int enemies, bool battle, bool layout)
    {
        var scene = new Scene();
        var rng = new Random(3);
        var session = world.CreateObject("Session");
        session.AddComponent<PlayerStats>(p => { p.startGold = 1000; p.startLives = 1000; });
        session.AddComponent<GamePlay_Manager>(g => g.masterTimerThreshold = 1e6f);
        session.AddComponent<ConstructManager>();

        // Closed rectangular loops in a grid, enough for the crowd at the same density at every size.
        var loops = Math.Max(1, (enemies + EnemiesPerLoop - 1) / EnemiesPerLoop);
        var side = (int)MathF.Ceiling(MathF.Sqrt(loops));
        var routes = new List<(EnemyPaths Path, Vector3[] Corners)>();
        for (var l = 0; l < loops; l++)
        {
            var origin = new Vector3(l % side * (LoopW + LoopGap), 0, l / side * (LoopD + LoopGap));
            var corners = new[] { origin, origin + new Vector3(LoopW, 0, 0), origin + new Vector3(LoopW, 0, LoopD), origin + new Vector3(0, 0, LoopD) };
            var route = world.CreateObject($"Loop_{l}");
            for (var i = 0; i < 4; i++) route.AddChild($"W{i}").Transform.Position = corners[i];
            routes.Add((route.AddComponent<EnemyPaths>(), corners));
        }

        var kinds = new[] { EnemyTemplates.Walker, EnemyTemplates.Runner, EnemyTemplates.Brute, EnemyTemplates.Carrier };
        var templates = new Dictionary<(string, int), Template>();
        var walkers = new List<(EnemyMovement Move, int Loop, float At)>();
        for (var i = 0; i < enemies; i++)
        {
            var loop = i % loops;
            var kind = i % 5 == 4 ? EnemyTemplates.Carrier : kinds[i % 3];
            if (!templates.TryGetValue((kind, loop), out var t)) templates[(kind, loop)] = t = EnemyTemplates.Create(kind, routes[loop].Path);
            var e = world.Instantiate(t, routes[loop].Corners[0], Quaternion.Identity);
            // Too tough to fall: the crowd must stay the same size while it is measured.
            e.GetComponent<Enemy>()!.enemyHealth = 1e12f;
            var shield = e.GetComponentInChildren<Enemy_Shield>();
            if (shield != null) shield.shieldHealth = 1e12f;
            walkers.Add((e.GetComponent<EnemyMovement>()!, loop, rng.NextSingle()));
        }
        // Enemies start on their route's first waypoint; spread them round their loops instead.
        world.Step(Frame);
        foreach (var (move, loop, at) in walkers)
        {
            var c = routes[loop].Corners;
            var perimeter = 2 * (LoopW + LoopD);
            var d = at * perimeter;
            var leg = 0;
            var lengths = new[] { LoopW, LoopD, LoopW, LoopD };
            while (d > lengths[leg]) { d -= lengths[leg]; leg++; }
            var from = c[leg];
            var to = c[(leg + 1) % 4];
            move.Transform.Position = from + Vector3.Normalize(to - from) * d;
            move.currentWaypoint = routes[loop].Path.Transform.GetChild((leg + 1) % 4);
            move.Transform.LookAt(to);
        }

        // Units of every kind along the loops: turrets inside the loops' edges, traps far from
        // the roads so they keep watching without ever going off.
        for (var i = 0; i < Units; i++)
        {
            var kind = UnitKinds.All[i % UnitKinds.All.Length];
            var loop = i % loops;
            var c = routes[loop].Corners;
            var along = (i / loops * 2.3f + 1.5f) % (LoopW - 2f) + 1f;
            var pos = kind.IsTrap
                ? c[0] + new Vector3(along, 0, LoopD * 0.5f)
                : c[0] + new Vector3(along, 0, (i / loops) % 2 == 0 ? 1.4f : LoopD - 1.4f);
            var unit = world.Instantiate(UnitTemplates.For(kind), pos + UnitTemplates.NodeOffset, Quaternion.Identity);
            var turret = unit.GetComponent<D_Unit_Turret>();
            if (turret != null)
            {
                scene.Turrets.Add(turret);
                unit.AddComponent<ShotCounter>();
                if (!battle) turret.bulletPrefab = null;
            }
        }

        // Bullets in flight: each starts at the centre of a wide circle that its marker runs
        // round far faster than any bullet flies. A pursuer that slow closes in on a smaller
        // circle and never catches up, so the bullet stays in the air, and in the same stretch
        // of the grid, for as long as it is measured. The circles lie away from the crowd.
        // Each bullet chases a point of its own on a ring round its marker: bullets of one
        // speed chasing one point end up on top of each other, and a few dozen bullets in one
        // spot touch each other in over a thousand pairs, which no battle has.
        var markers = new Transform[10];
        for (var m = 0; m < markers.Length; m++)
        {
            var o = world.CreateObject($"Marker_{m}");
            o.AddComponent<Circler>(c => { c.Centre = new Vector3(-80f, 1f, m * 24f); c.Radius = 40f; c.Speed = 80f; c.Phase = m; });
            markers[m] = o.Transform;
        }
        for (var i = 0; i < Bullets; i++)
        {
            var item = BulletTemplates.Items.ElementAt(i % 4);
            var marker = markers[i % markers.Length];
            var slot = i / markers.Length;
            var a = slot * MathF.Tau / (Bullets / markers.Length);
            var point = marker.SceneObject.AddChild($"Point_{slot}");
            point.Transform.LocalPosition = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3f;
            var centre = new Vector3(-80f, 1f, i % markers.Length * 24f);
            var p = centre + new Vector3(rng.NextSingle() * 4f - 2f, 0, rng.NextSingle() * 4f - 2f);
            var b = world.Instantiate(BulletTemplates.For(item), p, Quaternion.Identity);
            b.GetComponent<Bullet>()!.SeekTarget(point.Transform);
        }
        world.Step(Frame);
        if (layout)
        {
            var cam = world.CreateObject("Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(side * (LoopW + LoopGap) * 0.5f, side * 12f, -side * 6f);
            cam.Transform.LookAt(new Vector3(side * (LoopW + LoopGap) * 0.5f, 0, side * (LoopD + LoopGap) * 0.5f));
            // A bar that never times out, on every enemy.
            foreach (var (move, _, _) in walkers)
            {
                var e = move.GetComponent<Enemy>()!;
                e.healthBarDelay_Threshold = 1e9f;
                e.TakeDamage(1f);
            }
        }
        return scene;
    }
}
