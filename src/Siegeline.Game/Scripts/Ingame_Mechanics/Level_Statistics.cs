using Siegeline.Engine;

/// <summary>
/// The level's figures for the end screens: enemies killed by kind, damage by what dealt it,
/// gold from kills and from gold generators, gold spent and refunded, lives lost and the
/// time survived. It only listens to the game's events and watches the lives; nothing calls
/// it. Counting stops when the level ends, so the gold conversion is not counted as spending.
/// </summary>
public class Level_Statistics : Behaviour
{
    /// <summary>Damage whose dealer could not be told.</summary>
    public const string UnknownSource = "Other";

    // Both sized for every kind and every dealer from the start: the first kill of a kind, or
    // the first hit of a kind of bullet, would otherwise grow them in the middle of a battle.
    /// <summary>Kills by the enemy object's name, which is its kind.</summary>
    public readonly Dictionary<string, int> killsByKind = new(8);
    /// <summary>Health and shield taken, by the name of the object that dealt it: a bullet's, or the unit's own.</summary>
    public readonly Dictionary<string, float> damageBySource = new(32);
    public int goldFromKills;
    public int goldFromGenerators;
    public int goldSpent;
    public int goldRefunded;
    public int livesLost;
    public float timeSurvived;

    private int _lastLives = int.MinValue;

    public int GetKills()
    {
        var n = 0;
        foreach (var k in killsByKind.Values) n += k;
        return n;
    }

    private static bool LevelEnded => GamePlay_Manager.gameOver || GamePlay_Manager.gameWon;

    protected override void OnEnable()
    {
        Enemy.OnEnemy_Damaged += CountEnemyDamage;
        Enemy_Shield.OnShield_Damaged += CountShieldDamage;
        Node.OnUnit_Built += CountBuilt;
        Node.OnUnit_Sold += CountSold;
        D_Trap_GoldGenerator.OnUnitGG_GoldEarned += CountGenerated;
    }

    protected override void OnDisable()
    {
        Enemy.OnEnemy_Damaged -= CountEnemyDamage;
        Enemy_Shield.OnShield_Damaged -= CountShieldDamage;
        Node.OnUnit_Built -= CountBuilt;
        Node.OnUnit_Sold -= CountSold;
        D_Trap_GoldGenerator.OnUnitGG_GoldEarned -= CountGenerated;
    }

    protected override void Update()
    {
        // Every start has run before the first frame step, so the lives are the level's own by now.
        if (_lastLives == int.MinValue) _lastLives = PlayerStats.Lives;
        if (LevelEnded) return;
        if (PlayerStats.Lives < _lastLives) livesLost += _lastLives - PlayerStats.Lives;
        _lastLives = PlayerStats.Lives;
        timeSurvived += Time.DeltaTime;
    }

    private void CountEnemyDamage(Enemy enemy, float amount)
    {
        if (LevelEnded) return;
        AddDamage(amount);
        if (!enemy.IsDead) return;
        killsByKind[enemy.Name] = killsByKind.GetValueOrDefault(enemy.Name) + 1;
        goldFromKills += enemy.goldToEarn;
    }

    private void CountShieldDamage(Enemy_Shield shield, float amount)
    {
        if (!LevelEnded) AddDamage(amount);
    }

    // The dealer is whoever's step is running: the bullet that struck, the beamer's beam, the mine that went off.
    private void AddDamage(float amount)
    {
        var source = World.RunningBehaviour?.SceneObject.Name ?? UnknownSource;
        damageBySource[source] = damageBySource.GetValueOrDefault(source) + amount;
    }

    private void CountBuilt(Node node, int cost)
    {
        if (!LevelEnded) goldSpent += cost;
    }

    private void CountSold(Node node, int refund)
    {
        if (!LevelEnded) goldRefunded += refund;
    }

    private void CountGenerated(int gold)
    {
        if (!LevelEnded) goldFromGenerators += gold;
    }
}
