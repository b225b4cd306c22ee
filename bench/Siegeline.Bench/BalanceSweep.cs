/*
 * Measures level difficulty by playing build plans and tabulating wins, lives and units built. The
 * parent process checks its options, makes numbered run orders, writes them to a temporary JSON
 * file and starts copies of itself as workers. Each worker plays the orders that fall to it by Id
 * and writes one JSON line per result. The parent waits for all of them, merges the lines back
 * into Id order, and only then writes the text report and the chart. The two sides share nothing
 * but these files and the command line, so the order and result classes are their common format.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Siegeline.Content;
using Siegeline.Content.Levels;
using Siegeline.Engine;
using Siegeline.TestSupport;

namespace Siegeline.Bench;

/// <summary>
/// How hard each level is, measured: the automatic player plays every shipped level many times
/// through the interface, each time from a fresh data directory with no upgrades, with build
/// plans of five kinds: random plans (random units on random free pads of the kind they stand
/// on, each bought as soon as the gold for it is there, until every pad is taken), the cheapest
/// turret only (on the pads that see the most road first), the dearest turret only (nearest the
/// base first), nothing at all, and the plan that ships beside the level. The runs are spread
/// over worker processes, since the game keeps a level's state in class-level fields; every run
/// is a pure function of its level and plan, so the tables are the same for the same seed
/// whatever the number of workers.
/// </summary>
public static class BalanceSweep
{
    /// <summary>
    /// These strings travel in the JSON, select the behaviour in Play, filter the tables and chart,
    /// and are printed as row names. The constant Random also hides the type of that name inside
    /// this class, which is why the generator is written System.Random.
    /// </summary>
    public const string Random = "random", Cheapest = "cheapest", Dearest = "dearest", Nothing = "nothing", Shipped = "shipped";
    /// <summary>
    /// Sets the row order of the first table.
    /// </summary>
    private static readonly string[] s_kinds = { Random, Cheapest, Dearest, Nothing, Shipped };
    /// <summary>
    /// The classes below carry their data in public fields, which System.Text.Json skips by
    /// default; without IncludeFields the orders and results would be written as empty objects.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>
    /// One purchase: a unit's name and the index of its pad in the level's Nodes list.
    /// </summary>
    public sealed class PlanStepSpec
    {
        public string Unit = "";
        public int Node;
    }

    /// <summary>
    /// One game to play. Steps stays empty for the kinds Nothing and Shipped, which need no
    /// generated plan.
    /// </summary>
    public sealed class RunOrder
    {
        /// <summary>
        /// Position in the full list of orders, from 0. It decides which worker plays the run and
        /// restores the order of the results afterwards.
        /// </summary>
        public int Id;
        /// <summary>
        /// Counted from 1, so lookups in LevelScene.Levels subtract 1.
        /// </summary>
        public int Level;
        public string Kind = "";
        public List<PlanStepSpec> Steps = new();
    }

    /// <summary>
    /// What a worker reports for one order; Id, Level and Kind are copied from it so that the
    /// parent can group results without the orders.
    /// </summary>
    public sealed class RunResult
    {
        public int Id;
        public int Level;
        public string Kind = "";
        public bool Won;
        /// <summary>
        /// Separate from losing: a run with both Won and Stuck false is an ordinary loss.
        /// </summary>
        public bool Stuck;
        public int Lives;
        public float Seconds;
        /// <summary>
        /// Unit names from the plan whose pads were seen occupied, with repeats when a unit was
        /// planned on several pads. It can be shorter than the plan.
        /// </summary>
        public List<string> Built = new();
        public string Problem;
    }

    /// <summary>
    /// Returns 2 for bad options, 1 for a rejected level file, a failed worker or any stuck run,
    /// and 0 otherwise. Lost levels do not affect the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--worker") return Worker(args[1..]);

        var plans = 200;
        int? onlyLevel = null;
        var outDir = "balance";
        var seed = 1;
        var jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        // An option that needs a value but stands last fails its guard and lands in the default
        // case, so it is reported as unknown.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--plans" when i + 1 < args.Length: plans = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level" when i + 1 < args.Length: onlyLevel = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--jobs" when i + 1 < args.Length: jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}' (known: --plans N --level K --out DIR --seed S --jobs J)");
                    return 2;
            }
        }
        var levelCount = LevelScene.Levels.Count;
        if (onlyLevel is { } k && (k < 1 || k > levelCount))
        {
            Console.Error.WriteLine($"--level {k}: the game has levels 1 to {levelCount}");
            return 2;
        }
        if (plans < 1)
        {
            Console.Error.WriteLine("--plans must be at least 1");
            return 2;
        }
        // Checked over all levels, even with --level, before any definition is used or any worker
        // started.
        var rejected = LevelScene.Levels.FirstOrDefault(l => l.IsRejected);
        if (rejected != null)
        {
            Console.Error.WriteLine($"level file '{rejected.File}' was rejected: {rejected.Error}");
            return 1;
        }

        // Level numbers from 1; with --level the array holds just that one, and the tables and
        // chart get a single column.
        var levels = onlyLevel is { } only ? new[] { only } : Enumerable.Range(1, levelCount).ToArray();
        var orders = new List<RunOrder>();
        foreach (var level in levels)
        {
            var def = LevelScene.Levels[level - 1].Definition!;
            // Each level's plans come from a generator of their own, so --level K gives the same plans as the full sweep.
            var rng = new System.Random(seed * 7919 + level);
            // Plans are drawn one after another from the level's generator, so raising --plans
            // from 200 to 300 keeps the first 200 and adds 100. Drawing anything else from it in
            // between would change the later plans.
            for (var p = 0; p < plans; p++) orders.Add(new RunOrder { Level = level, Kind = Random, Steps = RandomPlan(def, rng) });
            orders.Add(new RunOrder { Level = level, Kind = Cheapest, Steps = OneTurretPlan(def, UnitKinds.Turrets.MinBy(u => u.Cost)!, nearBase: false) });
            orders.Add(new RunOrder { Level = level, Kind = Dearest, Steps = OneTurretPlan(def, UnitKinds.Turrets.MaxBy(u => u.Cost)!, nearBase: true) });
            orders.Add(new RunOrder { Level = level, Kind = Nothing });
            orders.Add(new RunOrder { Level = level, Kind = Shipped });
        }
        // Must come after all orders are added: the Ids have to run without gaps for the workers'
        // modulo split to share them evenly.
        for (var i = 0; i < orders.Count; i++) orders[i].Id = i;

        Directory.CreateDirectory(outDir);
        // The random name keeps sweeps that run at the same time out of each other's files.
        var work = Path.Combine(Path.GetTempPath(), "siegeline-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var clock = Stopwatch.StartNew();
        List<RunResult> results;
        try
        {
            var jobFile = Path.Combine(work, "runs.json");
            File.WriteAllText(jobFile, JsonSerializer.Serialize(orders, s_json));
            // Avoids workers with nothing to do: one level with --plans 1 makes five orders, so at
            // most five processes start.
            jobs = Math.Min(jobs, orders.Count);
            Console.WriteLine($"Balance sweep: {levels.Length} level(s), {plans} random plans per level and the four fixed plans, seed {seed}, {orders.Count} runs in {jobs} worker processes.");
            var workers = new List<(Process Process, string Out)>();
            for (var w = 0; w < jobs; w++)
            {
                var outFile = Path.Combine(work, $"results-{w}.jsonl");
                workers.Add((StartWorker(jobFile, w, jobs, outFile), outFile));
            }
            var failed = false;
            // Result files are read only after every worker has exited, so no half-written line is
            // parsed.
            foreach (var (process, _) in workers)
            {
                process.WaitForExit();
                if (process.ExitCode != 0) failed = true;
            }
            // Lines arrive grouped by worker; sorting by Id removes any trace of how the runs were
            // shared out.
            results = workers.SelectMany(w => File.Exists(w.Out) ? File.ReadAllLines(w.Out) : Array.Empty<string>())
                .Where(l => l.Length > 0)
                .Select(l => JsonSerializer.Deserialize<RunResult>(l, s_json)!)
                .OrderBy(r => r.Id).ToList();
            // A missing run would quietly shift the rates, so a bad exit code or a short count
            // stops the sweep before any report is written.
            if (failed || results.Count != orders.Count)
            {
                Console.Error.WriteLine($"a worker failed: {results.Count} of {orders.Count} runs reported");
                return 1;
            }
        }
        finally
        {
            // Runs on the failure return too. An IOException here leaves the directory behind but
            // does not spoil the outcome.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }

        // The wall time is printed apart from the report, because balance.txt should come out the
        // same for the same seed.
        var report = Report(results, levels, plans, seed);
        Console.Write(report);
        Console.WriteLine($"({clock.Elapsed.TotalSeconds:0} s of wall time)");
        File.WriteAllText(Path.Combine(outDir, "balance.txt"), report);
        var chart = Path.Combine(outDir, "balance.png");
        BalanceChart.Write(chart, results, levels);
        Console.WriteLine($"Chart: {chart}");
        return results.Any(r => r.Stuck) ? 1 : 0;
    }

    /// <summary>
    /// Starts this same program again in worker mode and returns without waiting for it.
    /// </summary>
    private static Process StartWorker(string jobFile, int index, int count, string outFile)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // Under "dotnet Siegeline.Bench.dll" the process is the host; hand it the assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BalanceSweep).Assembly.Location);
        // The order is fixed: Run looks for --worker first, once the word balance has been taken
        // off, and Worker reads the other four by position. ArgumentList passes each as one
        // argument, so paths with spaces survive.
        foreach (var a in new[] { "balance", "--worker", jobFile, index.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), outFile })
            start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start a worker process");
    }

    // ---- Plans ----

    /// <summary>Random units on random free pads of their kind, as many as there are pads; each waits for its gold.</summary>
    public static List<PlanStepSpec> RandomPlan(LevelDefinition level, System.Random rng)
    {
        var free = Enumerable.Range(0, level.Nodes.Count).ToList();
        var steps = new List<PlanStepSpec>();
        // Each round either fills a pad, or redraws because the chosen unit has no free pad left.
        // The check inside ends the loop when no unit fits any remaining pad, which would
        // otherwise redraw for ever.
        while (free.Count > 0)
        {
            // The unit is drawn before the pad, so all units are equally likely in a draw however
            // many pads suit them. Swapping the two draws would change every plan for a given
            // seed.
            var unit = UnitKinds.All[rng.Next(UnitKinds.All.Length)];
            var fits = free.Where(n => (unit.Pads & level.KindOf(n)) != 0).ToList();
            if (fits.Count == 0)
            {
                // No pad of this unit's kind is left: the rest of the plan is the other kind's.
                if (!free.Any(n => UnitKinds.All.Any(u => (u.Pads & level.KindOf(n)) != 0))) break;
                continue;
            }
            var node = fits[rng.Next(fits.Count)];
            // Keeps pads unique within a plan; Play relies on this when it matches occupied pads
            // to units.
            free.Remove(node);
            steps.Add(new PlanStepSpec { Unit = unit.Name, Node = node });
        }
        return steps;
    }

    /// <summary>One turret kind on every turret pad: nearest the base first, or where a pad sees the most road.</summary>
    public static List<PlanStepSpec> OneTurretPlan(LevelDefinition level, UnitKind unit, bool nearBase)
    {
        // Ties in either ordering below go to the lower pad number, which keeps the plan the same
        // on every run.
        var pads = Enumerable.Range(0, level.Nodes.Count).Where(n => (unit.Pads & level.KindOf(n)) != 0);
        pads = nearBase
            ? pads.OrderBy(n => Vector2.Distance(level.Nodes[n], level.BasePosition)).ThenBy(n => n)
            : pads.OrderByDescending(n => RoadInReach(level, level.Nodes[n], 6f)).ThenBy(n => n);
        return pads.Select(n => new PlanStepSpec { Unit = unit.Name, Node = n }).ToList();
    }

    /// <summary>
    /// Scores a pad by counting sample points along the routes that lie within reach. A stretch
    /// shared by two routes counts twice.
    /// </summary>
    private static int RoadInReach(LevelDefinition level, Vector2 at, float reach)
    {
        var count = 0;
        foreach (var route in level.Routes)
            for (var i = 0; i + 1 < route.Count; i++)
            {
                // Samples are at most 0.5 apart: a leg of length 3.2 gives 6.4, rounded up to 7
                // points about 0.46 apart. The leg's end is left out because the next leg starts
                // there, so a bend counts once. A leg of zero length gives no points and never
                // reaches the division.
                var legs = (int)MathF.Ceiling(Vector2.Distance(route[i], route[i + 1]) / 0.5f);
                for (var s = 0; s < legs; s++)
                    if (Vector2.Distance(Vector2.Lerp(route[i], route[i + 1], (float)s / legs), at) <= reach) count++;
            }
        return count;
    }

    // ---- A worker: plays its share of the runs one after another, each in a fresh game ----

    private static int Worker(string[] args)
    {
        // Every worker reads the full list and picks out its own share, so the parent writes only
        // one file.
        var orders = JsonSerializer.Deserialize<List<RunOrder>>(File.ReadAllText(args[0]), s_json)!;
        var index = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        using var output = new StreamWriter(args[3], append: false, Encoding.UTF8);
        // A plan file is named after its level, so workers sharing a directory would overwrite
        // each other's plans. Within one worker the runs follow one another and can reuse the
        // name.
        var planDir = Path.Combine(Path.GetDirectoryName(args[3])!, $"plans-{index}");
        Directory.CreateDirectory(planDir);
        // With 3 workers, number 1 plays Ids 1, 4, 7 and so on. Neighbouring Ids mostly belong to
        // the same level, so long and short levels spread over the workers.
        foreach (var order in orders.Where(s => s.Id % count == index))
        {
            var result = Play(order, planDir);
            output.WriteLine(JsonSerializer.Serialize(result, s_json));
            // Finished runs reach the file at once, so the parent's count of reported runs stays
            // meaningful if this process dies later.
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Plays one order from loading the level to its outcome. The plan file must be written before
    /// the player is created, and planDir must already exist.
    /// </summary>
    public static RunResult Play(RunOrder order, string planDir)
    {
        var entry = LevelScene.Levels[order.Level - 1];
        // Converts the level number to a scene index: level 1 is FirstLevelIndex itself. The same
        // index tells the player where to stop.
        var buildIndex = BuildSettings.FirstLevelIndex + order.Level - 1;
        var options = new AutoplayOptions
        {
            StopAfterLevel = buildIndex,
            BuildNothing = order.Kind == Nothing,
            VisitShop = false,
            Output = _ => { },
            PlanDirectory = order.Kind == Shipped ? LevelScene.DefaultDirectory : planDir,
        };
        // Shipped reads its plan from the game's own level directory and Nothing builds nothing,
        // so only the generated kinds write a file, replacing that of the previous run.
        if (order.Kind is not (Shipped or Nothing))
        {
            var steps = order.Steps.Select(s => new Dictionary<string, object> { ["at"] = 1, ["build"] = s.Unit, ["node"] = s.Node });
            File.WriteAllText(BuildPlan.PathFor(planDir, entry.File), JsonSerializer.Serialize(new { steps }));
        }

        using var game = new ShippedGame();
        var world = game.World;
        world.LoadSceneNow(buildIndex);
        var player = new Autoplay(world, options);
        var built = new HashSet<int>();
        // The frame limit ends a game that never finishes; player.Finished is then still false and
        // the run is reported as stuck.
        for (var frame = 0; frame < 400_000 && !player.Finished; frame++)
        {
            player.BeforeFrame();
            // BeforeFrame may end the run, in which case the world is not stepped again.
            if (player.Finished) break;
            world.Step(ShippedGame.Frame);
            // A mine is gone once it has gone off: look often enough to see every unit that stood.
            if (frame % 10 == 0 && LevelBuilder.PartsOf(world) is { } parts)
                for (var n = 0; n < parts.Nodes.Length; n++)
                    if (parts.Nodes[n].isUnitInstalled) built.Add(n);
        }
        // Null when the player recorded no outcome; the result then shows no win, 0 lives and 0
        // seconds.
        var outcome = player.Outcomes.LastOrDefault();
        // A win needs all three signs to agree: the player finished, its exit code says won, and
        // the last outcome is a win. Lives below zero are raised to 0 so that they cannot drag the
        // medians down.
        var result = new RunResult
        {
            Id = order.Id,
            Level = order.Level,
            Kind = order.Kind,
            Won = player.Finished && player.ExitCode == Autoplay.ExitWon && outcome is { Won: true },
            Stuck = !player.Finished || player.ExitCode == Autoplay.ExitStuck,
            Lives = outcome == null ? 0 : Math.Max(0, outcome.Lives),
            Seconds = outcome?.Seconds ?? 0,
            Problem = player.Problem,
        };
        // Only the pad is checked, not which unit stood on it; that is enough because a plan names
        // each pad once.
        foreach (var s in order.Steps)
            if (built.Contains(s.Node)) result.Built.Add(s.Unit);
        return result;
    }

    // ---- The tables ----

    /// <summary>Wilson's 95 % interval of a rate: sound at 0 % and 100 % and with few runs.</summary>
    public static (double Low, double High) Wilson(int wins, int runs)
    {
        // With no runs nothing is known, so the interval is the whole range; it also avoids
        // dividing by zero.
        if (runs == 0) return (0, 1);
        const double z = 1.959964;
        var p = (double)wins / runs;
        var d = 1 + z * z / runs;
        // The centre is pulled towards one half, more so with few runs. 0 wins in 200 gives about
        // 0 % to 1.9 %, not a width of zero, and 100 in 200 gives about 43.1 % to 56.9 %.
        var centre = (p + z * z / (2 * runs)) / d;
        var half = z * Math.Sqrt(p * (1 - p) / runs + z * z / (4.0 * runs * runs)) / d;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 4 and 10 give 7.
    /// Empty input gives NaN, not an exception, so callers must be ready to show it.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Builds both tables as one string in the invariant culture, so decimal points do not depend
    /// on the machine's settings.
    /// </summary>
    private static string Report(List<RunResult> results, int[] levels, int plans, int seed)
    {
        var b = new StringBuilder();
        string Pct(double x) => (100 * x).ToString("0.0", CultureInfo.InvariantCulture) + " %";
        b.AppendLine(CultureInfo.InvariantCulture, $"Win rate [95 % interval] and median lives left (median seconds survived when lost); {plans} random plans per level, seed {seed}.");
        b.AppendLine();
        b.Append("| plan |");
        foreach (var l in levels) b.Append(CultureInfo.InvariantCulture, $" L{l} |");
        b.AppendLine();
        b.Append("|---|");
        foreach (var _ in levels) b.Append("---|");
        b.AppendLine();
        foreach (var kind in s_kinds)
        {
            b.Append(CultureInfo.InvariantCulture, $"| {kind} |");
            foreach (var l in levels)
            {
                var runs = results.Where(r => r.Level == l && r.Kind == kind).ToList();
                var wins = runs.Count(r => r.Won);
                var lives = Median(runs.Select(r => (double)r.Lives));
                // Random has many runs per level and gets a rate with its interval. The fixed
                // kinds have one run each, so their cell states the result outright and the median
                // is simply that run's value.
                if (kind == Random)
                {
                    var (lo, hi) = Wilson(wins, runs.Count);
                    b.Append(CultureInfo.InvariantCulture, $" {Pct((double)wins / runs.Count)} [{Pct(lo)}, {Pct(hi)}], lives {lives:0} |");
                }
                else if (wins == runs.Count)
                    b.Append(CultureInfo.InvariantCulture, $" won, {lives:0} lives |");
                else
                    b.Append(CultureInfo.InvariantCulture, $" lost at {Median(runs.Select(r => (double)r.Seconds)):0} s |");
            }
            b.AppendLine();
        }
        var stuck = results.Count(r => r.Stuck);
        b.AppendLine();
        // Names at most three stuck runs, to keep the line short.
        b.AppendLine(CultureInfo.InvariantCulture, $"Runs that ended stuck: {stuck}{(stuck > 0 ? " (" + string.Join("; ", results.Where(r => r.Stuck).Take(3).Select(r => $"L{r.Level} {r.Kind}: {r.Problem}")) + ")" : "")}");
        b.AppendLine();
        b.AppendLine("Random plans: how much more often each unit stands in won plans than in lost ones (share of won plans that built it / share of lost plans that built it; '-' where a level has no wins or no losses).");
        b.AppendLine();
        b.Append("| unit |");
        foreach (var l in levels) b.Append(CultureInfo.InvariantCulture, $" L{l} |");
        b.AppendLine();
        b.Append("|---|");
        foreach (var _ in levels) b.Append("---|");
        b.AppendLine();
        foreach (var unit in UnitKinds.All)
        {
            b.Append(CultureInfo.InvariantCulture, $"| {unit.Name} |");
            foreach (var l in levels)
            {
                var runs = results.Where(r => r.Level == l && r.Kind == Random).ToList();
                var won = runs.Where(r => r.Won).ToList();
                var lost = runs.Where(r => !r.Won).ToList();
                // The ratio compares won with lost plans, so it needs at least one of each.
                if (won.Count == 0 || lost.Count == 0)
                {
                    b.Append(" - |");
                    continue;
                }
                // A plan counts once however many copies of the unit it built, since only presence
                // in Built is tested.
                var inWon = (double)won.Count(r => r.Built.Contains(unit.Name)) / won.Count;
                var inLost = (double)lost.Count(r => r.Built.Contains(unit.Name)) / lost.Count;
                // Built in 60 of 80 won plans (0.75) and 60 of 120 lost ones (0.50), a unit shows
                // 1.50; above 1 it is commoner in wins. A zero share among lost plans cannot be a
                // divisor, so it prints words, or a dash if no won plan built it either.
                b.Append(inLost == 0 ? (inWon == 0 ? " - |" : " only in won |") : string.Create(CultureInfo.InvariantCulture, $" {inWon / inLost:0.00} |"));
            }
            b.AppendLine();
        }
        return b.ToString();
    }
}
