using System.Collections;
using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// A carrier's shield: a trigger volume that protects the enemies touching it until
/// anti-shield damage breaks it, with its own bar and a short pulse on each anti-shield hit.
/// </summary>
public class Enemy_Shield : Behaviour
{
    // Objects
    public Enemy enemy;
    public SphereCollider shieldCollider;
    public MeshRenderer shield_renderer;
    // Shield Elements
    public float shieldHealth;
    public float current_shieldHealth;
    public bool shieldOn = true;
    public float range;
    public float rangeTimerDelay = 1f;
    public readonly float sizeChangeDelay = 0.05f;
    // Shield Bar UI
    public Enemy_HealthBar _ShieldBar;
    public SceneObject _ShieldBar_Canvas_GO;
    public float shieldBarDelay_Threshold = 4f;
    public float shieldBarDelay;
    public bool showShieldBar;

    private const float NormalScale = 10f;
    private const float PulseScale = 9.75f;
    // Room for a crowd from the start: a pool builds its carriers ahead, and the first shield
    // of one to break in the battle would otherwise grow the list.
    private readonly List<Collider> _inRange = new(32);

    protected override void Start()
    {
        shieldOn = true;
        current_shieldHealth = shieldHealth;
        CacheComponents();
        ShieldBarVisibility(false);
        CalculateShieldBarUI();
    }

    protected override void Update() => ShieldBarTimer();

    public bool GetShieldStatus() => shieldOn;

    /// <summary>The shield and what it really lost, for the level's figures.</summary>
    public static event Action<Enemy_Shield, float> OnShield_Damaged;

    public void TakeShieldDamage(float amount)
    {
        var lost = Math.Clamp(amount, 0f, Math.Max(current_shieldHealth, 0f));
        current_shieldHealth -= amount;
        if (lost > 0f) OnShield_Damaged?.Invoke(this, lost);
        if (current_shieldHealth <= 0f)
        {
            DeactivateShield();
            DestroyShield();
            RemoveEnemiesShieldProtection();
            SetShieldRangeToZero();
        }
        UpdateShieldBarUI(current_shieldHealth > 0f);
    }

    private void CacheComponents()
    {
        shield_renderer = GetComponent<MeshRenderer>();
        shieldCollider = GetComponent<SphereCollider>();
        enemy = GetComponentInParent<Enemy>();
    }

    private void DestroyShield()
    {
        if (shieldOn) return;
        if (shieldCollider != null) shieldCollider.Enabled = false;
        if (shield_renderer != null) shield_renderer.Enabled = false;
        if (enemy != null) enemy.hasShield = false;
    }

    private void RemoveEnemiesShieldProtection()
    {
        if (shieldOn) return;
        Physics.OverlapSphere(Transform.Position, range, _inRange);
        foreach (var c in _inRange)
        {
            if (!c.SceneObject.CompareTag("Attackers")) continue;
            var e = c.SceneObject.GetComponent<Enemy>();
            if (e != null) e.isProtected = false;
        }
    }

    private void DeactivateShield()
    {
        shieldOn = false;
        showShieldBar = false;
    }

    private void SetShieldRangeToZero() => range = 0f;

    private void UpdateShieldBarUI(bool state)
    {
        ShieldBarVisibility(state);
        CalculateShieldBarUI();
    }

    private void CalculateShieldBarUI()
    {
        _ShieldBar?.UpdateEnemyShieldBar(shieldHealth, current_shieldHealth);
        shieldBarDelay = shieldBarDelay_Threshold;
    }

    private void ShieldBarVisibility(bool state)
    {
        showShieldBar = state;
        _ShieldBar_Canvas_GO?.SetActive(state);
    }

    private void ShieldBarTimer()
    {
        if (!showShieldBar) return;
        shieldBarDelay -= Time.DeltaTime;
        if (shieldBarDelay <= 0f) ShieldBarVisibility(false);
    }

    // Every anti-shield hit pulses the shield, several at once when hits come close together;
    // the pulses are kept and played again rather than made anew for each hit.
    private static readonly Stack<ShieldPulse> s_idlePulses = new();

    private ShieldPulse ShieldHitEffect()
    {
        var pulse = s_idlePulses.Count > 0 ? s_idlePulses.Pop() : new ShieldPulse();
        pulse.Begin(this);
        return pulse;
    }

    /// <summary>Shrinks the shield a little, waits sizeChangeDelay of real time, and puts it back.</summary>
    private sealed class ShieldPulse : IEnumerator
    {
        private readonly WaitRealSeconds _wait = new(0f);
        private Enemy_Shield _shield;
        private int _step;

        public object Current { get; private set; }

        public void Begin(Enemy_Shield shield)
        {
            _shield = shield;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _shield.Transform.LocalScale = new Vector3(PulseScale);
                    Current = _wait.For(_shield.sizeChangeDelay);
                    _step = 1;
                    return true;
                case 1:
                    _shield.Transform.LocalScale = new Vector3(NormalScale);
                    Current = null;
                    _shield = null;
                    _step = 2;
                    s_idlePulses.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if ((tag == "AS_Bullet" || tag == "AS_Auto_Bullet" || tag == "SD_Bullet") && shieldOn)
            RunRoutine(ShieldHitEffect());
    }
}
