using System.Numerics;
using Siegeline.Engine;

/// <summary>An attacker: health, reward, speeds, the shield flags, the health bar and the death.</summary>
public class Enemy : Behaviour
{
    public static event Action OnEnemy_Death_SFX;
    /// <summary>
    /// The enemy and the health it really lost (never more than it had), raised after the
    /// hit and, for a killing one, after the death; for the level's figures.
    /// </summary>
    public static event Action<Enemy, float> OnEnemy_Damaged;

    public float movingSpeed;
    public Template deathEFX;
    public int goldToEarn = 100;
    public float startSpeed = 2f;
    public float enemyHealth = 100f;
    public float currentEnemyHealth;
    public bool hasShield;
    public bool isProtected;
    public float range = 1f;
    public Enemy_HealthBar _healthBar;
    public SceneObject _healthBar_Canvas_GO;
    public float healthBarDelay_Threshold = 4f;
    public float healthBarDelay;
    public bool showHealthBar;

    // An enemy leaves the level once, by its death or through the base. Its removal only
    // takes effect at the end of the frame, so without these a hit after the killing one
    // would pay the reward and raise the death again, and an enemy killed and taken by the
    // base in the same frame would both pay and cost a life.
    private bool _isDead;
    private bool _reachedBase;

    public bool IsDead => _isDead;

    /// <summary>The base has taken this enemy; it is removed at the end of the frame.</summary>
    public bool HasReachedBase => _reachedBase;

    /// <summary>
    /// Called by the base when this enemy enters it. False when the enemy has already died
    /// or been taken, so it costs no (second) life; afterwards damage does nothing.
    /// </summary>
    public bool ReachBase()
    {
        if (_isDead || _reachedBase) return false;
        _reachedBase = true;
        return true;
    }

    protected override void Start()
    {
        movingSpeed = startSpeed;
        currentEnemyHealth = enemyHealth;
        HealthBarVisibility(false);
        CalculateHealthBarUI();
    }

    protected override void Update() => HealthBarTimer();

    public void TakeDamage(float amount)
    {
        if (_isDead || _reachedBase) return;
        var lost = Math.Clamp(amount, 0f, Math.Max(currentEnemyHealth, 0f));
        currentEnemyHealth -= amount;
        if (currentEnemyHealth <= 0f)
        {
            _isDead = true;
            OnEnemy_Death_SFX?.Invoke();
            Die();
        }
        UpdateHealthBarUI();
        if (lost > 0f || _isDead) OnEnemy_Damaged?.Invoke(this, lost);
    }

    public void SlowEnemyOnLaserHit(float slowPct) => movingSpeed = (1f - slowPct) * startSpeed;

    public void StopEnemyMovement() => movingSpeed = startSpeed * 0f;

    public void ResetEnemyMovementSpeed() => movingSpeed = startSpeed;

    public float GetStartSpeed() => startSpeed;

    public float GetMovingSpeed() => movingSpeed;

    private void UpdateHealthBarUI()
    {
        HealthBarVisibility(true);
        CalculateHealthBarUI();
    }

    private void HealthBarVisibility(bool state)
    {
        showHealthBar = state;
        _healthBar_Canvas_GO?.SetActive(state);
    }

    private void HealthBarTimer()
    {
        if (!showHealthBar) return;
        healthBarDelay -= Time.DeltaTime;
        if (healthBarDelay <= 0f) HealthBarVisibility(false);
    }

    private void CalculateHealthBarUI()
    {
        _healthBar?.UpdateEnemyHealthBar(enemyHealth, currentEnemyHealth);
        healthBarDelay = healthBarDelay_Threshold;
    }

    private void Die()
    {
        PlayerStats.Gold = MathX.AddSaturating(PlayerStats.Gold, goldToEarn);
        if (deathEFX != null)
        {
            var fx = Instantiate(deathEFX, Transform.Position, Quaternion.Identity);
            Destroy(fx, 2f);
        }
        Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("EnemyShields")) isProtected = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("EnemyShields")) isProtected = false;
    }
}
