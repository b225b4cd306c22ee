using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// The projectile turret. Every kind is this component with its own template values: the
/// normal mode hunts enemies, the anti-shield mode hunts enemy shields. The search runs
/// twice a second; the frame step only reads the cached target, turns the head and fires.
/// </summary>
public class D_Unit_Turret : Anims_Template
{
    public static event Action OnUnitTurret_ConstructedSFX_1;
    public static event Action OnUnitTurret_ConstructedSFX_2;
    public static event Action OnUnitTurret_Cannon_Fire;
    public static event Action OnUnitTurret_MissileLauncher_Fire;
    public static event Action OnUnitTurret_AutoTurret_Fire;
    public static event Action OnUnitTurret_PlasmaCannon_Fire;

    public Transform target;
    public Enemy targetEnemy;
    public Enemy_Shield targetShield;
    public bool isAntiShield;
    public string enemyTag = "Attackers";
    public string shieldTag = "EnemyShields";
    public string statsIdentifierTag = "Attackers";
    public float range = 2f;
    public float fireRate = 1f;
    public float fireCountDown;
    public float turnSpeed = 10f;
    public Transform partToRotate;
    public Template bulletPrefab;
    public Transform firingPosition;
    public ParticleEffect muzzleEFX;
    public SceneObject LOS;
    /// <summary>Chosen by the player in the unit's menu; kept for as long as the unit stands.</summary>
    public Targeting_Rule targetingRule;

    protected override void OnEnable()
    {
        PlayState(anim_BuildName);
    }

    protected override void Start()
    {
        InvokeRepeating(UpdateTargetImproved, 0f, 0.5f);
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return;
        if (!isDefUnitReady || !target.Exists()) return;

        // The nearest candidate stays the target even when it may not be fired at: the
        // turret holds fire rather than switching to the next one.
        if (isAntiShield)
        {
            if (targetShield == null || !targetShield.GetShieldStatus()) return;
        }
        else
        {
            if (targetEnemy == null || targetEnemy.hasShield || targetEnemy.isProtected) return;
        }

        LockOnTarget();

        if (fireCountDown <= 0f)
        {
            Shoot();
            fireCountDown = 1f / fireRate;
        }
        fireCountDown -= Time.DeltaTime;
    }

    private void UpdateTargetImproved()
    {
        var candidates = SceneObject.FindAllWithTag(isAntiShield ? shieldTag : enemyTag);
        var nearest = FindTarget(candidates, targetingRule, range, isAntiShield);
        if (nearest != null)
        {
            target = nearest.Transform;
            if (isAntiShield) targetShield = nearest.GetComponent<Enemy_Shield>();
            else targetEnemy = nearest.GetComponent<Enemy>();
        }
        else
        {
            target = null;
        }
    }

    // The search of the first turrets, by enemy tag only. Kept for templates that may
    // still name it; nothing schedules it.
    private void UpdateTarget()
    {
        var nearest = FindNearest(SceneObject.FindAllWithTag(enemyTag), out var shortest);
        if (nearest != null && shortest <= range)
        {
            target = nearest.Transform;
            targetEnemy = nearest.GetComponent<Enemy>();
        }
        else
        {
            target = null;
        }
    }

    private void LockOnTarget() => TurnHeadTowards(partToRotate, target.Position, turnSpeed);

    public void Shoot()
    {
        var muzzle = firingPosition ?? Transform;
        var bulletGO = bulletPrefab != null ? Instantiate(bulletPrefab, muzzle.Position, muzzle.Rotation) : null;
        muzzleEFX?.Play();
        PlayState(anim_FireName);
        RaiseFireEvent();
        var bullet = bulletGO?.GetComponent<Bullet>();
        bullet?.SeekTarget(target);
    }

    private void RaiseFireEvent()
    {
        switch (statsIdentifierTag)
        {
            case "Cannon":
            case "AS_Cannon":
                OnUnitTurret_Cannon_Fire?.Invoke();
                break;
            case "Auto_Turret":
            case "AS_Auto":
                OnUnitTurret_AutoTurret_Fire?.Invoke();
                break;
            case "Missile_Launcher":
            case "AS_ShieldDestroyer":
                OnUnitTurret_MissileLauncher_Fire?.Invoke();
                break;
            case "Plasma_Cannon":
                OnUnitTurret_PlasmaCannon_Fire?.Invoke();
                break;
        }
    }

    public void PlayTurretConstructionSFX_1() => OnUnitTurret_ConstructedSFX_1?.Invoke();

    public void PlayTurretConstructionSFX_2() => OnUnitTurret_ConstructedSFX_2?.Invoke();

    // Shoot plays the muzzle flash itself; this stays for clips that want a flash on their own.
    private void PlayMuzzleEFX() => muzzleEFX?.Play();
}
