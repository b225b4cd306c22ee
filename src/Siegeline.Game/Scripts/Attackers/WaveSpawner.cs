using System.Collections;
using Siegeline.Engine;

/// <summary>
/// Counts down to the next wave and starts a routine that creates the wave's enemies one
/// after another. A wave starts every <see cref="upcomingWaveDelay"/> seconds whether or not
/// the last one has finished, so routines may overlap; no new wave starts once the level
/// has ended, but a running one still finishes.
/// </summary>
public class WaveSpawner : Behaviour
{
    // Objects:
    public Template enemyPrefab;
    public SceneObject spawnPoint;
    // Waves:
    public int waveIndex;
    public int enemiesPerWave = 10;
    // Timers:
    public float countDown = 2f;
    public float upcomingWaveDelay = 5f;
    public float enemySpawnDelay = 0.5f;
    // Spawner Types:
    public bool EnemySpawner_Single;
    public bool EnemySpawner_Static;
    public bool EnemySpawner_Incrementer;
    /// <summary>Waves this spawner has started, counted for the wave number in the top bar.</summary>
    public int wavesStarted;

    private bool IsIdle => !EnemySpawner_Single && !EnemySpawner_Static && !EnemySpawner_Incrementer;

    private static bool LevelEnded => GamePlay_Manager.gameOver || GamePlay_Manager.gameWon;

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return;
        if (!EnemySpawner_Single && !EnemySpawner_Static && !EnemySpawner_Incrementer) return;
        // The countdown is clamped at exactly zero below, which is what this test waits for.
        if (countDown == 0f)
        {
            HandleSpawning();
            countDown = upcomingWaveDelay;
        }
        countDown = MathF.Max(countDown - Time.DeltaTime, 0f);
    }

    // The wave routines are kept and run again: a battle starts a wave every few seconds,
    // and each made a routine and a wait per enemy. One that is still running when the next
    // wave starts is left alone, so overlapping waves each keep their own counter.
    private readonly Stack<WaveRoutine> _idleWaves = new();

    // The first wave's routine is made with the level, not when the battle starts it.
    protected override void Awake() => _idleWaves.Push(new WaveRoutine(this));

    /// <summary>
    /// Seconds until the next wave starts: it starts in the first frame after the countdown
    /// has run down. +infinity for a spawner that will start none (no mode, or the level is over).
    /// </summary>
    public float GetSecondsToNextWave() => IsIdle || LevelEnded ? float.PositiveInfinity : countDown;

    /// <summary>How many enemies the next wave's own routine creates.</summary>
    /// <remarks>
    /// In the incrementer mode a routine still running when this wave starts re-reads the raised
    /// count and spawns one more of its own; that enemy belongs to the older wave.
    /// </remarks>
    public int GetNextWaveSize()
    {
        if (EnemySpawner_Single) return 1;
        if (EnemySpawner_Static) return Math.Max(enemiesPerWave, 0);
        if (EnemySpawner_Incrementer) return waveIndex + 1;
        return 0;
    }

    /// <summary>
    /// Starts the next wave now, as if its countdown had run out, and returns the seconds that
    /// were left; the following wave then comes <see cref="upcomingWaveDelay"/> later. Nothing
    /// happens (and -1 is returned) for a spawner that would start no wave.
    /// </summary>
    public float CallNextWave()
    {
        if (IsIdle || LevelEnded) return -1f;
        var saved = countDown;
        HandleSpawning();
        countDown = upcomingWaveDelay;
        return saved;
    }

    private void HandleSpawning()
    {
        wavesStarted++;
        if (EnemySpawner_Single) RunRoutine(SpawnWave_Single());
        else if (EnemySpawner_Static) RunRoutine(SpawnWave_Static());
        else if (EnemySpawner_Incrementer) RunRoutine(SpawnWave_Incrementer());
    }

    /// <summary>
    /// Enemies alive at once, at most: far more than any level fields, and few enough that a
    /// level file asking for endless waves can neither hang the game nor fill its memory.
    /// </summary>
    public const int MaxLiveEnemies = 2000;
    private static bool _liveEnemyCapReported;

    // Enemies are roots of their own: contacts with the base and with shields exist only
    // between different object trees.
    private void SpawnEnemy()
    {
        if (SceneObject.FindAllWithTag("Attackers").Count >= MaxLiveEnemies)
        {
            if (!_liveEnemyCapReported)
            {
                _liveEnemyCapReported = true;
                Log.Info($"{MaxLiveEnemies} enemies are alive at once; the spawners send no more until some are gone.");
            }
            return;
        }
        Instantiate(enemyPrefab, spawnPoint.Transform.Position, spawnPoint.Transform.Rotation);
    }

    /// <summary>Spawn one enemy; wait one frame; end.</summary>
    private WaveRoutine SpawnWave_Single() => Wave(WaveKind.Single);

    /// <summary>enemiesPerWave times: spawn one enemy, wait enemySpawnDelay.</summary>
    private WaveRoutine SpawnWave_Static() => Wave(WaveKind.Static);

    // waveIndex is re-read at every test, also after the last wait: a wave that started in
    // the meantime makes a running one spawn up to the new count too.
    private WaveRoutine SpawnWave_Incrementer() => Wave(WaveKind.Incrementer);

    private WaveRoutine Wave(WaveKind kind)
    {
        var w = _idleWaves.Count > 0 ? _idleWaves.Pop() : new WaveRoutine(this);
        w.Begin(kind);
        return w;
    }

    private enum WaveKind { Single, Static, Incrementer }

    /// <summary>
    /// One wave's routine, written out as the steps a timed routine resumes: spawn, wait,
    /// count, test. It goes back to its spawner when it has run to its end.
    /// </summary>
    private sealed class WaveRoutine(WaveSpawner spawner) : IEnumerator
    {
        private readonly WaitSeconds _wait = new(0f);
        private WaveKind _kind;
        private int _i;
        private int _step;

        public object Current { get; private set; }

        public void Begin(WaveKind kind)
        {
            _kind = kind;
            _i = 0;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (_kind == WaveKind.Single)
                    {
                        spawner.SpawnEnemy();
                        Current = null;
                        _step = 2;
                        return true;
                    }
                    if (_kind == WaveKind.Incrementer) spawner.waveIndex += 1;
                    _i = 0;
                    return Loop();
                case 1:
                    _i++;
                    return Loop();
                case 2:
                    return End();
                default:
                    return false;
            }
        }

        private bool Loop()
        {
            var count = _kind == WaveKind.Static ? spawner.enemiesPerWave : spawner.waveIndex;
            if (_i >= count) return End();
            spawner.SpawnEnemy();
            Current = _wait.For(spawner.enemySpawnDelay);
            _step = 1;
            return true;
        }

        private bool End()
        {
            Current = null;
            _step = 3;
            spawner._idleWaves.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
