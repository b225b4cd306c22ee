#nullable enable
using Siegeline.Content.Levels;
using Siegeline.Engine;
using Siegeline.TestSupport;

namespace Siegeline.Content.Tests.Campaign;

/// <summary>
/// How much of a level's battle is built while it loads: read from its spawners' schedule,
/// bounded for levels of the player's own. That it is enough for a real battle is shown by
/// <see cref="SteadyBattleTests"/>, where no pool grows.
/// </summary>
public class PoolWarmupTests
{
    [Theory]
    [InlineData(new float[0], 5f, 0)]
    [InlineData(new[] { 0f }, 5f, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 0.1f, 3)]
    [InlineData(new[] { 0f, 10f, 20f }, 5f, 1)]
    [InlineData(new[] { 0f, 1f, 2f, 10f, 11f }, 3f, 3)]
    [InlineData(new[] { 0f, 1f, 2f, 3f }, 2f, 2)]     // one span later, the first is back in its pool
    public void The_most_out_at_once_is_the_most_spawns_within_one_span(float[] times, float span, int most)
        => Assert.Equal(most, PoolWarmup.MostAtOnce(times, span));

    /// <summary>The templates a level's builder would give its spawners: one per kind and route.</summary>
    private static Template[] TemplatesOf(LevelDefinition level)
    {
        var made = new Dictionary<(string, int), Template>();
        return level.Spawners.Select(s =>
        {
            if (!made.TryGetValue((s.Template, s.Route), out var t)) made[(s.Template, s.Route)] = t = EnemyTemplates.Create(s.Template, null);
            return t;
        }).ToArray();
    }

    [Fact]
    public void Every_shipped_level_warms_each_enemy_its_spawners_make_and_the_burst_of_each_kind()
    {
        foreach (var level in LevelScene.Levels.Select(l => l.Definition!))
        {
            var templates = TemplatesOf(level);
            var plan = PoolWarmup.Plan(level, templates);

            var kinds = level.Spawners.Select(s => s.Template).Distinct().ToArray();
            Assert.Equal(templates.Distinct().Concat(kinds.Select(EffectTemplates.EnemyDeath)).ToHashSet(), plan.Select(w => w.Template).ToHashSet());
            Assert.All(plan, w => Assert.InRange(w.Count, 1, PoolWarmup.MostPerTemplate));
            Assert.True(plan.Sum(w => w.Count) <= PoolWarmup.MostInAll, level.Name);
            // A kind's bursts cover all of it that can be out at once: they may all die in one blast.
            foreach (var kind in kinds)
            {
                var enemies = plan.Where(w => w.Template.Name == kind).Sum(w => w.Count);
                Assert.Equal(Math.Min(enemies, PoolWarmup.MostPerTemplate), plan.Single(w => w.Template == EffectTemplates.EnemyDeath(kind)).Count);
            }
        }
    }

    [Fact]
    public void A_schedule_that_brings_more_than_the_walk_takes_warms_only_what_can_be_out_at_once()
    {
        // Six walkers at once every twelve seconds on the fifth level's first route: a walker is out
        // for its walk (with the slack for slowing), then waits its pool's second before it walks again.
        var shipped = LevelScene.Levels[4].Definition!;
        var spawner = new SpawnerDefinition(EnemyTemplates.Walker, 0, 0, SpawnMode.Static, CountDown: 5f, UpcomingWaveDelay: 12f, EnemySpawnDelay: 0f, EnemiesPerWave: 6, WaveIndex: 0);
        var level = shipped with { Spawners = new[] { spawner }, MasterTimerThreshold = 300f };
        var walker = EnemyTemplates.Create(EnemyTemplates.Walker, null);

        var plan = PoolWarmup.Plan(level, new[] { walker });

        var route = shipped.Routes[0];
        var length = route.Zip(route.Skip(1), System.Numerics.Vector2.Distance).Sum();
        var span = length / EnemyTemplates.StatsOf(EnemyTemplates.Walker).Speed * PoolWarmup.WalkSlack + walker.ReuseAfterSeconds;
        var wavesWithinSpan = (int)MathF.Floor(span / 12f) + 1;
        Assert.Equal(wavesWithinSpan * 6, plan.Single(w => w.Template == walker).Count);
        Assert.True(wavesWithinSpan * 6 < 25 * 6, "the test should cover fewer waves than the level brings");
    }

    [Fact]
    public void A_level_of_the_players_own_that_asks_for_waves_without_end_warms_no_more_than_the_budget()
    {
        var shipped = LevelScene.Levels[4].Definition!;
        var endless = Enumerable.Range(0, LevelValidator.MaxSpawners).Select(i => new SpawnerDefinition(
            EnemyTemplates.Names.ElementAt(i % 4), i % shipped.Routes.Count, i % shipped.SpawnPoints.Count, SpawnMode.Incrementer,
            CountDown: 0f, UpcomingWaveDelay: LevelValidator.MinWaveDelay, EnemySpawnDelay: 0f, EnemiesPerWave: LevelValidator.MaxEnemiesPerWave,
            WaveIndex: LevelValidator.MaxWaveIndex)).ToArray();
        var level = shipped with { Spawners = endless, MasterTimerThreshold = LevelValidator.MaxLevelSeconds };

        var plan = PoolWarmup.Plan(level, TemplatesOf(level));

        Assert.InRange(plan.Sum(w => w.Count), 1, PoolWarmup.MostInAll);
        Assert.All(plan, w => Assert.True(w.Count >= 1));
    }

    [Fact]
    public void A_turret_brings_its_shots_and_a_mine_its_blast_in_the_frame_it_is_built()
    {
        using var game = ShippedGame.Level(1);
        var world = game.World;
        PlayerStats.Gold = 1000;
        var shell = BulletTemplates.For(Catalogue.CannonShells);
        var impact = BulletTemplates.ImpactOf(Catalogue.CannonShells);
        var share = ShotReserve.AtOnce(Catalogue.Shipped[Catalogue.Cannon].unit_Level.Max(l => l.FireRate));
        Assert.Equal(0, world.PooledBuilt(shell));

        game.Build(UnitKinds.Cannon, 9);
        Assert.Equal((share, share), (world.PooledWaiting(shell), world.PooledWaiting(impact)));
        game.Build(UnitKinds.Cannon, 7);
        Assert.Equal((2 * share, 2 * share), (world.PooledWaiting(shell), world.PooledWaiting(impact)));
        var mine = game.Build(UnitKinds.Mine, 14);
        var blast = mine.GetComponent<TrapDetonationEffect>()!.Blast!;
        Assert.True(world.PooledWaiting(blast) >= 1);

        // Waiting, not flying: none of it is in the world before a turret fires.
        Assert.Empty(world.FindAll<Bullet>(includeInactive: true));
        Assert.Empty(game.Errors);
    }
}
