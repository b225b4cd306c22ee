using System.Diagnostics;
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Bench;

/// <summary>
/// The engine under the load of a crowded level, headless: every object has a collider and
/// a per-frame step that moves it, a tenth of them play a looping animation, trigger volumes
/// sweep through the crowd, sensors run an overlap query every frame and a fixed squad of
/// turrets searches the tagged objects twice a second. Every kind of load grows with the
/// object count and the density stays the same, so a linear engine shows a flat cost per
/// object. Prints the milliseconds and the bytes allocated per frame over a steady window.
/// </summary>
public static class EngineStress
{
    private const float Frame = 1f / 60f;
    private const float Spacing = 2f;
    private const float SweepRadius = 6f;

    /// <summary>A place far enough inside the field for a volume's whole circle.</summary>
    private static float Inside(Random rng, float extent)
        => extent <= 2 * (SweepRadius + 3f) ? extent / 2 : SweepRadius + 3f + rng.NextSingle() * (extent - 2 * (SweepRadius + 3f));

    public static int Run(string[] args)
    {
        var counts = new[] { 500, 1000, 2000, 4000 };
        var warmup = 500;
        var frames = 600;
        const string known = "known: --counts 500,1000 --frames N --warmup N";
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--counts" when i + 1 < args.Length:
                        counts = args[++i].Split(',').Select(Positive).ToArray();
                        break;
                    case "--frames" when i + 1 < args.Length:
                        frames = Positive(args[++i]);
                        break;
                    case "--warmup" when i + 1 < args.Length:
                        warmup = Positive(args[++i]);
                        break;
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

        Console.WriteLine("Engine stress scene: N objects with a collider and a per-frame step, N/10 animated,");
        Console.WriteLine("N/40 trigger volumes sweeping through them, N/20 overlap queries a frame, 20 tag searches a second.");
        Console.WriteLine($"Frames of {Frame * 1000:0.00} ms game time; {warmup} frames of warm-up, then blocks of 100 until the time stops falling (none 5 % under it for ten blocks and a second), then {frames} measured.");
        Console.WriteLine();
        Console.WriteLine("objects  ms/frame  us/object  bytes/frame  bytes in window  contacts/frame  queried/frame  gen0 GCs");
        // Each size warms up on its own until its frame time holds still.
        foreach (var n in counts)
        {
            var r = Measure(n, warmup, frames);
            Console.WriteLine($"{n,7}  {r.MsPerFrame,8:0.000}  {r.MsPerFrame * 1000 / n,9:0.000}  {r.BytesPerFrame,11:0.##}  {r.Bytes,15}  {r.ContactsPerFrame,14:0.0}  {r.QueriedPerFrame,13:0.0}  {r.Gen0,8}");
        }
        return 0;
    }

    internal static int Positive(string text)
        => int.TryParse(text, out var v) && v > 0 ? v : throw new FormatException($"'{text}' is not a positive whole number");

    private readonly record struct Result(double MsPerFrame, long Bytes, double BytesPerFrame, double ContactsPerFrame, double QueriedPerFrame, int Gen0);

    private static Result Measure(int n, int warmup, int frames)
    {
        var stats = new Stats();
        var world = Build(n, stats);
        world.Run(warmup, Frame);
        WarmUntilStable(world);

        // Settle what the warm-up left to collect, so the window measures the frames alone.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        stats.Reset();
        var clock = new Stopwatch(); // made before the count starts: it is not the frames' allocation
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (var i = 0; i < frames; i++) world.Step(Frame);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        World.Current = null;
        return new Result(clock.Elapsed.TotalMilliseconds / frames, allocated, (double)allocated / frames,
            (double)stats.Contacts / frames, (double)stats.Queried / frames, gen0);
    }

    /// <summary>
    /// Steps blocks of frames until the time has stopped falling: no block has come within
    /// 5 % under the time it last fell to, for ten blocks and a whole second. The compiler
    /// swaps in faster code in the background, on the clock's time rather than the frames',
    /// and in steps: a size's time can sit still for several blocks and then drop again (at
    /// 500 objects it fell from 1.2 to 0.11 ms over a second and a half, resting at 0.30 and
    /// 0.18 on the way, so two blocks that agreed said nothing). Every size has paths of its own.
    /// </summary>
    internal static void WarmUntilStable(World world, Action step = null)
    {
        step ??= () => world.Step(Frame);
        var fellTo = double.MaxValue;
        var still = 0;
        var sinceFall = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        // A bound for a machine so busy that the time never holds still.
        while (total.Elapsed.TotalSeconds < 30)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < 100; i++) step();
            var ms = clock.Elapsed.TotalMilliseconds;
            if (ms < 0.95 * fellTo)
            {
                fellTo = ms;
                still = 0;
                sinceFall.Restart();
            }
            else if (++still >= 10 && sinceFall.Elapsed.TotalSeconds >= 1) return;
        }
    }

    internal sealed class Stats
    {
        public long Contacts, Queried, Searches;
        public void Reset() => Contacts = Queried = Searches = 0;
    }

    private static World Build(int n, Stats stats)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        var extent = side * Spacing;
        var rng = new Random(11);

        var idle = new AnimatorController().State("Idle", new AnimationClip("idle", 1f, loop: true)
            .Rotation("Head", (0f, Vector3.Zero), (0.5f, new Vector3(0, 180, 0)), (1f, new Vector3(0, 360, 0)))
            .Event(0.5f, nameof(Crowd.Blink)));

        var crowd = new Template("crowd", root =>
        {
            root.Tag = "Attackers";
            root.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
            root.AddComponent<Crowd>();
        });
        for (var i = 0; i < n; i++)
        {
            var home = new Vector3(i % side * Spacing, 0, i / side * Spacing);
            var obj = world.Instantiate(crowd, home, Quaternion.Identity);
            var c = obj.GetComponent<Crowd>();
            c.Home = home;
            c.Phase = rng.NextSingle() * MathF.Tau;
            c.Stats = stats;
            if (i % 10 == 0)
            {
                obj.AddChild("Head").AddComponent<MeshRenderer>();
                obj.AddComponent<Animator>(a => a.Controller = idle);
            }
        }

        for (var i = 0; i < Math.Max(1, n / 40); i++)
        {
            var volume = world.CreateObject("volume");
            volume.AddComponent<SphereCollider>(c => { c.Radius = 2.5f; c.IsTrigger = true; });
            volume.AddComponent<Sweep>(s =>
            {
                s.Centre = new Vector3(Inside(rng, extent), 0, Inside(rng, extent));
                s.Phase = rng.NextSingle() * MathF.Tau;
                s.Stats = stats;
            });
        }

        for (var i = 0; i < Math.Max(1, n / 20); i++)
        {
            var sensor = world.CreateObject("sensor");
            sensor.Transform.Position = new Vector3(rng.NextSingle() * extent, 0, rng.NextSingle() * extent);
            sensor.AddComponent<Sensor>(s => s.Stats = stats);
        }

        for (var i = 0; i < 20; i++)
        {
            var turret = world.CreateObject("turret");
            turret.Transform.Position = new Vector3(rng.NextSingle() * extent, 0, rng.NextSingle() * extent);
            turret.AddComponent<Searcher>(s => s.Stats = stats);
        }
        return world;
    }

    /// <summary>Wanders around its home like an enemy on its route and hears the volumes it meets.</summary>
    public sealed class Crowd : Behaviour
    {
        public Vector3 Home;
        public float Phase;
        internal Stats Stats;
        public int Blinks;

        protected override void Update()
        {
            var t = Time.GameTime * 1.5f + Phase;
            Transform.Position = Home + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * 0.5f;
        }

        protected override void OnTriggerEnter(Collider other) => Stats.Contacts++;
        protected override void OnTriggerExit(Collider other) => Stats.Contacts++;

        public void Blink() => Blinks++;
    }

    /// <summary>A trigger volume circling through the crowd at a walking pace.</summary>
    public sealed class Sweep : Behaviour
    {
        public Vector3 Centre;
        public float Phase;
        internal Stats Stats;

        protected override void Update()
        {
            // 5 units a second round a circle of radius 6: once round in 7.5 s, which the
            // warm-up covers, so the measured frames meet no place the grid has not seen.
            var a = Phase + Time.GameTime * (5f / SweepRadius);
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * SweepRadius;
        }

        protected override void OnTriggerEnter(Collider other) => Stats.Contacts++;
    }

    /// <summary>Asks every frame what stands within its reach, as mines and exploding bullets do.</summary>
    public sealed class Sensor : Behaviour
    {
        private readonly List<Collider> _hits = new(32);
        internal Stats Stats;

        protected override void Update()
        {
            Physics.OverlapSphere(Transform.Position, 3f, _hits);
            for (var i = 0; i < _hits.Count; i++)
                if (_hits[i].SceneObject.CompareTag("Attackers")) Stats.Queried++;
        }
    }

    /// <summary>Finds the nearest tagged object twice a second, as a turret does.</summary>
    public sealed class Searcher : Behaviour
    {
        internal Stats Stats;
        public SceneObject Target;
        private Action _search;

        protected override void Start()
        {
            _search = Search;
            InvokeRepeating(_search, 0f, 0.5f);
        }

        private void Search()
        {
            var all = SceneObject.FindAllWithTag("Attackers");
            var best = float.PositiveInfinity;
            SceneObject nearest = null;
            var here = Transform.Position;
            for (var i = 0; i < all.Count; i++)
            {
                var d = Vector3.Distance(here, all[i].Transform.Position);
                if (d < best)
                {
                    best = d;
                    nearest = all[i];
                }
            }
            Target = nearest;
            Stats.Searches++;
        }
    }
}
