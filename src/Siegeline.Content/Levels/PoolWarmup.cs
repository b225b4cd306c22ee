using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>
/// The enemies a level's waves will bring and the bursts they leave when they die, built
/// while the level loads (<see cref="World.Prewarm"/>), so that the battle's crowd can grow to
/// its largest without building anything in its frames. The turrets' shots are warmed when a
/// turret is built (<see cref="ShotReserve"/>), since only then is it known which kinds fire.
/// </summary>
/// <remarks>
/// How many of a template can be out at once follows from the spawners' own schedule: an
/// enemy is out from its spawn until it has walked its whole route (if nothing kills it)
/// and, once gone, waits the pool's reuse delay before it can walk again. So the most of a
/// template out at once is the most of its spawns that fall within one such span. The span
/// is stretched for the lasers and binders that slow and hold enemies on their way. A
/// player who calls waves early brings them closer together than the schedule does; the
/// pools then grow in the battle as they always have.
/// </remarks>
public static class PoolWarmup
{
    /// <summary>How much longer than its plain walk an enemy may be out: lasers slow it, binders hold it.</summary>
    public const float WalkSlack = 1.5f;

    /// <summary>An enemy's death burst stays this long (the dying enemy removes it).</summary>
    public const float DeathBurstSeconds = 2f;

    /// <summary>At most this many of one template are built ahead.</summary>
    public const int MostPerTemplate = 160;

    /// <summary>
    /// At most this many objects in all: a level of the player's own may ask for waves without
    /// end on every route, and its load must stay short and its memory small all the same.
    /// </summary>
    public const int MostInAll = 800;

    /// <summary>Spawns of one spawner looked at, at most: far more than a shipped level makes, few enough to count at once.</summary>
    private const int MostSpawnsCounted = 5000;

    private const float Frame = 1f / 60f;

    /// <summary>One template and how many of it a level warms.</summary>
    public sealed record Warmup(Template Template, int Count);

    /// <summary>Builds what <see cref="Plan"/> asks for into the world's pools.</summary>
    public static void Warm(World world, LevelDefinition level, IReadOnlyList<Template> spawnerTemplates)
    {
        foreach (var w in Plan(level, spawnerTemplates)) world.Prewarm(w.Template, w.Count);
    }

    /// <summary>
    /// What a level warms: for each enemy template the most of it that can be out at once,
    /// then for each enemy kind its death bursts. <paramref name="spawnerTemplates"/> is the
    /// template each of the level's spawners makes, in the level's order.
    /// </summary>
    public static IReadOnlyList<Warmup> Plan(LevelDefinition level, IReadOnlyList<Template> spawnerTemplates)
    {
        // Spawn times and the longest span out, per template, in the order the spawners name them.
        var templates = new List<Template>();
        var spawns = new Dictionary<Template, List<float>>();
        var spans = new Dictionary<Template, float>();
        var kinds = new Dictionary<Template, string>();
        var endless = new HashSet<Template>();
        for (var i = 0; i < level.Spawners.Count && i < spawnerTemplates.Count; i++)
        {
            var s = level.Spawners[i];
            var template = spawnerTemplates[i];
            if (!template.Pooled) continue;
            if (!spawns.TryGetValue(template, out var times))
            {
                spawns[template] = times = new List<float>();
                templates.Add(template);
                kinds[template] = s.Template;
            }
            if (!AddSpawns(s, level.MasterTimerThreshold, times)) endless.Add(template);
            var walk = s.Route >= 0 && s.Route < level.Routes.Count ? Length(level.Routes[s.Route]) / EnemyTemplates.StatsOf(s.Template).Speed : 0f;
            var span = walk * WalkSlack + template.ReuseAfterSeconds + 2 * Frame;
            spans[template] = MathF.Max(spans.GetValueOrDefault(template), span);
        }

        var plan = new List<Warmup>();
        var deathKinds = new List<string>();
        var deaths = new Dictionary<string, int>();
        foreach (var template in templates)
        {
            var times = spawns[template];
            times.Sort();
            var count = endless.Contains(template) ? MostPerTemplate : Math.Min(MostAtOnce(times, spans[template]), MostPerTemplate);
            if (count == 0) continue;
            plan.Add(new Warmup(template, count));
            // Every one of a kind out at once may die within one burst's time (a blast among
            // them), so the kind's bursts are warmed for all of them.
            var kind = kinds[template];
            if (!deaths.ContainsKey(kind)) deathKinds.Add(kind);
            deaths[kind] = deaths.GetValueOrDefault(kind) + count;
        }
        foreach (var kind in deathKinds)
            plan.Add(new Warmup(EffectTemplates.EnemyDeath(kind), Math.Min(deaths[kind], MostPerTemplate)));

        // Over the budget, every entry gives up the same share.
        var total = plan.Sum(w => w.Count);
        if (total <= MostInAll) return plan;
        return plan.Select(w => w with { Count = (int)((long)w.Count * MostInAll / total) }).Where(w => w.Count > 0).ToList();
    }

    /// <summary>
    /// The times a spawner creates its enemies, as its countdown, wave delay, spawn delay and
    /// mode make them, for every wave that starts before the level's time is up (a running
    /// wave still finishes after it). False when there were more than can be counted.
    /// </summary>
    private static bool AddSpawns(SpawnerDefinition s, float levelSeconds, List<float> into)
    {
        var counted = 0;
        var waveIndex = s.WaveIndex;
        var delay = MathF.Max(s.UpcomingWaveDelay, LevelValidator.MinWaveDelay);
        for (var start = s.CountDown; start < levelSeconds; start += delay)
        {
            int size;
            switch (s.Mode)
            {
                case SpawnMode.Single: size = 1; break;
                case SpawnMode.Static: size = Math.Max(s.EnemiesPerWave, 0); break;
                default: size = ++waveIndex; break;
            }
            for (var k = 0; k < size; k++)
            {
                if (++counted > MostSpawnsCounted) return false;
                into.Add(start + k * s.EnemySpawnDelay);
            }
        }
        return true;
    }

    /// <summary>The most of the sorted times that lie within one span of each other.</summary>
    public static int MostAtOnce(IReadOnlyList<float> sortedTimes, float span)
    {
        var most = 0;
        var first = 0;
        for (var last = 0; last < sortedTimes.Count; last++)
        {
            while (sortedTimes[last] - sortedTimes[first] >= span) first++;
            most = Math.Max(most, last - first + 1);
        }
        return most;
    }

    private static float Length(IReadOnlyList<Vector2> route)
    {
        var length = 0f;
        for (var i = 1; i < route.Count; i++) length += Vector2.Distance(route[i - 1], route[i]);
        return length;
    }
}
