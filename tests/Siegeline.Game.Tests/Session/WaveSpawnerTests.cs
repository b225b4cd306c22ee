using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

/// <summary>
/// Frames of 1/64 s add up exactly, so every wait and countdown ends on a known frame: a
/// spawn delay of 0.5 s is 32 frames, a wave delay of 5 s is 320.
/// </summary>
public class WaveSpawnerTests : SessionTest
{
    private const int HalfSecond = 32;
    private static readonly Vector3 SpawnAt = new(20, 0, 5);
    private static readonly Quaternion SpawnFacing = MathX.FromEulerDegrees(0, 90, 0);

    private readonly List<int> _spawnFrames = new();
    private SceneObject _spawnPoint;

    private Template Marker() => new("Marker", root =>
    {
        root.Tag = "Attackers";
        _spawnFrames.Add(World.FrameCount);
    });

    private WaveSpawner AddSpawner(Action<WaveSpawner> configure, Template prefab = null)
    {
        _spawnPoint = World.CreateObject("SpawnPoint");
        _spawnPoint.Transform.Position = SpawnAt;
        _spawnPoint.Transform.Rotation = SpawnFacing;
        var o = new SceneObject("Spawner");
        var spawner = o.AddComponent<WaveSpawner>(w =>
        {
            w.enemyPrefab = prefab ?? Marker();
            w.spawnPoint = _spawnPoint;
            configure(w);
        });
        World.Add(o);
        return spawner;
    }

    private void Run(int frames) => Step(frames, ExactFrame);

    /// <summary>The spawn frames of waves starting at the given frames, each spawning every half second.</summary>
    private static List<int> Waves(int[] starts, int[] counts)
    {
        var frames = new List<int>();
        for (var w = 0; w < counts.Length; w++)
            for (var k = 0; k < counts[w]; k++) frames.Add(starts[w] + k * HalfSecond);
        frames.Sort();
        return frames;
    }

    private List<int> Spawned()
    {
        var list = _spawnFrames.ToList();
        list.Sort();
        return list;
    }

    [Fact]
    public void Past_the_live_enemy_cap_a_spawner_sends_no_more_and_says_so_once()
    {
        // A hundred spawners each sending a wave of a hundred at once: far more than the cap.
        for (var k = 0; k < 100; k++)
        {
            AddSpawner(w =>
            {
                w.EnemySpawner_Static = true;
                w.countDown = 0f;
                w.enemiesPerWave = 100;
                w.enemySpawnDelay = 0f;
                w.upcomingWaveDelay = 0.25f;
            });
        }

        Run(40);

        Assert.Equal(WaveSpawner.MaxLiveEnemies, World.FindAllWithTag("Attackers").Count);
        Assert.Single(LogSink.Infos, i => i.Contains("enemies are alive at once"));

        // As enemies go, the spawners fill the gap again.
        foreach (var e in World.FindAllWithTag("Attackers").Take(10).ToArray()) World.Destroy(e);
        Run(40);
        Assert.Equal(WaveSpawner.MaxLiveEnemies, World.FindAllWithTag("Attackers").Count);
    }

    [Theory]
    [InlineData(2f, ExactFrame, 129)]   // the first frame after two seconds have passed
    [InlineData(0f, ExactFrame, 1)]
    [InlineData(0.5f, 0.25f, 3)]
    [InlineData(-1f, 0.25f, 2)]         // a negative start is clamped to zero first
    public void The_first_wave_starts_when_the_countdown_has_run_down(float countDown, float dt, int frame)
    {
        AddSpawner(w => { w.EnemySpawner_Single = true; w.countDown = countDown; });
        Step(frame - 1, dt);
        Assert.Empty(_spawnFrames);
        Step(1, dt);
        Assert.Equal(new[] { frame }, _spawnFrames);
    }

    [Theory]
    [InlineData("single", 10, 0, new[] { 1, 1, 1 })]
    [InlineData("static", 3, 0, new[] { 3, 3, 3 })]
    [InlineData("static", 0, 0, new[] { 0, 0, 0 })]
    [InlineData("static", -2, 0, new[] { 0, 0, 0 })]
    [InlineData("incrementer", 10, 0, new[] { 1, 2, 3 })]
    [InlineData("incrementer", 10, 4, new[] { 5, 6, 7 })]
    [InlineData("single static", 3, 0, new[] { 1, 1, 1 })]          // the first set mode decides
    [InlineData("static incrementer", 3, 0, new[] { 3, 3, 3 })]
    [InlineData("single static incrementer", 3, 0, new[] { 1, 1, 1 })]
    public void Each_mode_gives_its_wave_sizes(string modes, int perWave, int waveIndex, int[] counts)
    {
        var spawner = AddSpawner(w =>
        {
            w.EnemySpawner_Single = modes.Contains("single");
            w.EnemySpawner_Static = modes.Contains("static");
            w.EnemySpawner_Incrementer = modes.Contains("incrementer");
            w.enemiesPerWave = perWave;
            w.waveIndex = waveIndex;
            w.countDown = 0f;
            w.upcomingWaveDelay = 10f;   // 640 frames: no wave overlaps the next
        });
        Run(1500);                       // three waves: frames 1, 641 and 1281
        Assert.Equal(Waves(new[] { 1, 641, 1281 }, counts), Spawned());
        var incrementing = modes == "incrementer";
        Assert.Equal(incrementing ? waveIndex + 3 : waveIndex, spawner.waveIndex);
    }

    [Fact]
    public void Without_a_mode_nothing_is_spawned_and_the_countdown_keeps_its_value()
    {
        var spawner = AddSpawner(w => w.countDown = 2f);
        Run(1000);
        Assert.Empty(_spawnFrames);
        Assert.Equal(2f, spawner.countDown);
    }

    [Fact]
    public void Without_a_wave_delay_a_new_wave_starts_every_frame()
    {
        AddSpawner(w => { w.EnemySpawner_Single = true; w.countDown = 0f; w.upcomingWaveDelay = 0f; });
        Run(10);
        Assert.Equal(Enumerable.Range(1, 10), _spawnFrames);
    }

    [Fact]
    public void Enemies_are_created_at_the_spawn_point_as_roots_of_their_own()
    {
        AddSpawner(w => { w.EnemySpawner_Static = true; w.enemiesPerWave = 2; w.countDown = 0f; });
        Run(HalfSecond + 1);
        var spawned = World.Roots.Where(r => r.Name == "Marker").ToList();
        Assert.Equal(2, spawned.Count);
        foreach (var e in spawned)
        {
            Assert.Equal(SpawnAt, e.Transform.Position);
            Assert.True(Quaternion.Dot(SpawnFacing, e.Transform.Rotation) > 0.9999f);
        }
    }

    [Fact]
    public void A_pause_holds_both_the_countdown_and_a_running_wave()
    {
        var spawner = AddSpawner(w => { w.EnemySpawner_Static = true; w.enemiesPerWave = 3; w.countDown = 1f; });
        Run(32);
        World.TimeScale = 0f;
        Run(500);
        Assert.Empty(_spawnFrames);
        Assert.Equal(0.5f, spawner.countDown);
        World.TimeScale = 1f;
        Run(33);                                   // the first spawn at frame 565
        Assert.Equal(new[] { 565 }, _spawnFrames);
        World.TimeScale = 0f;
        Run(100);
        World.TimeScale = 1f;
        Run(100);
        Assert.Equal(new[] { 565, 565 + 100 + 32, 565 + 100 + 64 }, _spawnFrames);
    }

    // A routine re-reads the wave count at each test, also after its last wait: a wave
    // started meanwhile makes it spawn up to the new count. The level ends before the next
    // wave would start, so the last routines run out undisturbed.
    [Theory]
    [InlineData(10, 500, new[] { 1, 321 }, new[] { 12, 12 })]             // wave 11 spawns 12
    [InlineData(20, 800, new[] { 1, 321, 641 }, new[] { 23, 23, 23 })]    // wave 21 spawns 23
    public void Overlapping_incrementer_waves_grow_to_the_latest_count(int startIndex, int endFrame, int[] starts, int[] counts)
    {
        var spawner = AddSpawner(w => { w.EnemySpawner_Incrementer = true; w.waveIndex = startIndex; w.countDown = 0f; });
        Run(endFrame - 1);
        GamePlay_Manager.gameWon = true;
        Run(2000);
        Assert.Equal(Waves(starts, counts), Spawned());
        Assert.Equal(startIndex + starts.Length, spawner.waveIndex);
    }

    [Fact]
    public void At_the_level_s_end_no_wave_starts_but_the_running_one_finishes_and_its_enemies_stand()
    {
        var route = AddRoute(new Vector3(0, 0, 0), new Vector3(30, 0, 0));
        var spawner = AddSpawner(w =>
        {
            w.EnemySpawner_Static = true;
            w.enemiesPerWave = 5;
            w.countDown = 0f;
            w.upcomingWaveDelay = 5f;
        }, EnemyTemplate(new EnemyKind { Route = route }));
        Run(40);                                   // two of five are out and walking
        GamePlay_Manager.gameOver = true;
        var frozen = spawner.countDown;
        Run(1000);

        var enemies = World.FindAllWithTag("Attackers");
        Assert.Equal(5, enemies.Count);
        Assert.Equal(frozen, spawner.countDown);
        var standing = enemies.Count(e => e.Transform.Position == Vector3.Zero);
        Assert.Equal(3, standing);                 // created after the end: on the first waypoint, still
        Assert.All(enemies, e => Assert.True(e.Transform.Position.X < 2f));
    }

    [Fact]
    public void Waves_end_with_the_spawner_s_scene()
    {
        var spawner = AddSpawner(w => { w.EnemySpawner_Static = true; w.enemiesPerWave = 5; w.countDown = 0f; });
        Run(40);
        World.Destroy(spawner.SceneObject);
        Run(400);
        Assert.Equal(new[] { 1, 33 }, _spawnFrames);
    }
}
