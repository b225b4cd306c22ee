using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

/// <summary>
/// A whole level, headless: a scene with the session, a route of four waypoints whose last
/// leg ends in the base, and a spawner sending waves of three walking enemies.
/// </summary>
public class LevelRunTests : SessionTest
{
    private Session _session;
    private WaveSpawner _spawner;
    private int _created;

    private void LoadLevel(float countdown, int lives)
    {
        World.Scenes.Add("Level", w =>
        {
            _session = AddSession(countdown, lives, gold: 100, world: w);
            var route = AddRoute(w, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(20, 0, 10));
            AddBase(w, new Vector3(20, 0, 10));
            var point = w.CreateObject("SpawnPoint");
            point.Transform.Position = new Vector3(-5, 0, -5);
            var enemy = EnemyTemplate(new EnemyKind { Route = route, Speed = 2f, Gold = 25, Built = _ => _created++ });
            var spawner = new SceneObject("Spawner");
            _spawner = spawner.AddComponent<WaveSpawner>(s =>
            {
                s.enemyPrefab = enemy;
                s.spawnPoint = point;
                s.EnemySpawner_Static = true;
                s.enemiesPerWave = 3;
                s.countDown = 2f;
                s.upcomingWaveDelay = 5f;
            });
            w.Add(spawner);
        });
        World.LoadSceneNow(0);
    }

    private List<Vector3> EnemyPositions()
        => World.FindAllWithTag("Attackers").Select(e => e.Transform.Position).ToList();

    [Fact]
    public void Enemies_reaching_the_base_until_the_lives_run_out_lose_the_level()
    {
        LoadLevel(countdown: 300f, lives: 5);
        Assert.True(World.RunUntil(() => World.FindAllWithTag("Attackers").Count > 0, 600));
        var first = World.FindAllWithTag("Attackers")[0].GetComponent<Enemy>();
        Step();
        first.TakeDamage(1000f);                  // one falls on the way and pays its reward

        Assert.True(World.RunUntil(GamePlay_Manager.GetGameOver, 60 * 60));
        Assert.False(GamePlay_Manager.GetGameWon());
        Assert.Equal(0, PlayerStats.Lives);
        Assert.Equal(125, PlayerStats.Gold);
        Assert.Equal("0", _session.Lives.Text);
        Assert.Equal("125", _session.Gold.Text);
        // Six enemies were out of waves one and two: one killed and five through the base.
        var survived = GamePlay_Manager.GetSurvivalTimerResults();
        Assert.InRange(survived, 21f, 23f);

        var created = _created;
        var positions = EnemyPositions();
        var timer = _session.Timer.Text;
        Step(60 * 20);
        // No new wave starts; a wave already under way still brings its last enemies out,
        // and they stay on the first waypoint like everyone else stands where they were.
        Assert.Equal(0, _created % 3);
        Assert.InRange(_created - created, 0, 2);
        var now = EnemyPositions();
        Assert.Equal(positions, now.Take(positions.Count));
        Assert.All(now.Skip(positions.Count), p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(0, PlayerStats.Lives);
        Assert.Equal(timer, _session.Timer.Text);
        Assert.Equal(survived, GamePlay_Manager.survivalTimer);
        Assert.False(GamePlay_Manager.GetGameWon());
    }

    [Fact]
    public void Holding_out_until_a_short_countdown_ends_wins_the_level()
    {
        LoadLevel(countdown: 20f, lives: 5);
        Assert.True(World.RunUntil(() => GamePlay_Manager.gameOver || GamePlay_Manager.gameWon, 60 * 60));
        Assert.True(GamePlay_Manager.GetGameWon());
        Assert.False(GamePlay_Manager.GetGameOver());
        // The first wave has come through by then; the rest are still on the way.
        Assert.Equal(2, PlayerStats.Lives);
        Assert.Equal("2", _session.Lives.Text);
        Assert.InRange(GamePlay_Manager.survivalTimer, 20f, 20.05f);
        // The label keeps the value read in the deciding frame: at or just below zero.
        Assert.True(_session.Manager.masterTimer <= 0f);
        var shown = float.Parse(_session.Timer.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, -0.02f, 0f);

        var created = _created;
        var positions = EnemyPositions();
        Assert.NotEmpty(positions);
        Step(60 * 20);
        Assert.Equal(0, _created % 3);
        Assert.InRange(_created - created, 0, 2);
        Assert.Equal(positions, EnemyPositions().Take(positions.Count));
        Assert.Equal(2, PlayerStats.Lives);
        Assert.False(GamePlay_Manager.GetGameOver());
    }
}
