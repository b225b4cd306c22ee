using Siegeline.Engine;

/// <summary>
/// The level's waves as the player sees them: the wave number (every wave any spawner has
/// started), each gate's next wave read from its spawners' own countdowns and modes, and the
/// call that starts every gate's next wave at once for a bonus of gold per second saved.
/// The level's countdown is not touched by a call.
/// </summary>
public class Wave_Handler : Behaviour
{
    /// <summary>Spawners that start within this much of each other belong to one wave of their gate.</summary>
    public const float SameWaveWindow = 0.05f;

    public WaveSpawner[] spawners;
    public int goldPerSecondSaved = 1;

    private readonly List<Gate_Preview> _gates = new();

    /// <summary>The key that calls the next wave: N, or C when the test keys have taken N.</summary>
    public static Key CallKey => Application.DevKeys ? Key.C : Key.N;

    protected override void Start()
    {
        spawners ??= World.FindAll<WaveSpawner>().ToArray();
    }

    protected override void Update()
    {
        // Paused or over, the key does nothing, as the hidden button would.
        if (Time.TimeScale == 0f || GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return;
        if (Input.GetKeyDown(CallKey)) OnClick_CallNextWave();
    }

    /// <summary>The number of the wave the level is at: 0 before the first has started.</summary>
    public int GetWaveNumber()
    {
        var n = 0;
        if (spawners == null) return 0;
        foreach (var s in spawners)
            if (s.Exists()) n += s.wavesStarted;
        return n;
    }

    /// <summary>Every gate once, in the order of its first spawner, with its next wave; the objects are reused between calls.</summary>
    public IReadOnlyList<Gate_Preview> GetGates()
    {
        foreach (var g in _gates) g.Clear();
        if (spawners == null) return _gates;
        foreach (var s in spawners)
        {
            if (!s.Exists()) continue;
            var gate = Gate(s.spawnPoint);
            var t = s.GetSecondsToNextWave();
            if (!float.IsFinite(t)) continue;
            if (t < gate.secondsToStart - SameWaveWindow)
            {
                gate.kinds.Clear();
                gate.counts.Clear();
                gate.spawners.Clear();
                gate.secondsToStart = t;
            }
            else if (t > gate.secondsToStart + SameWaveWindow) continue;
            else gate.secondsToStart = MathF.Min(gate.secondsToStart, t);
            gate.spawners.Add(s);
            var size = s.GetNextWaveSize();
            var i = gate.kinds.IndexOf(s.enemyPrefab);
            if (i < 0)
            {
                gate.kinds.Add(s.enemyPrefab);
                gate.counts.Add(size);
            }
            else gate.counts[i] += size;
        }
        return _gates;
    }

    private Gate_Preview Gate(SceneObject point)
    {
        foreach (var g in _gates)
            if (g.gate == point) return g;
        var made = new Gate_Preview { gate = point };
        _gates.Add(made);
        return made;
    }

    /// <summary>The gold a call would pay now: whole seconds saved at each gate with a wave to come.</summary>
    public int GetCallBonus()
    {
        var bonus = 0;
        // Indexed, not enumerated: an enumerator of the read-only list is an allocation, and the
        // interface asks for this every frame.
        var gates = GetGates();
        for (var i = 0; i < gates.Count; i++)
            if (gates[i].HasWave) bonus += (int)MathF.Floor(gates[i].secondsToStart) * goldPerSecondSaved;
        return bonus;
    }

    public bool CanCallNextWave()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return false;
        var gates = GetGates();
        for (var i = 0; i < gates.Count; i++)
            if (gates[i].HasWave) return true;
        return false;
    }

    /// <summary>Starts every gate's next wave now and pays the bonus; returns the gold paid, or -1 when there was nothing to call.</summary>
    public int OnClick_CallNextWave()
    {
        if (!CanCallNextWave()) return -1;
        var bonus = GetCallBonus();
        // Collected first: a call changes the countdowns the gates are read from.
        var due = new List<WaveSpawner>();
        foreach (var g in GetGates())
            if (g.HasWave) due.AddRange(g.spawners);
        foreach (var s in due) s.CallNextWave();
        PlayerStats.Gold = MathX.AddSaturating(PlayerStats.Gold, bonus);
        return bonus;
    }
}
