using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Holds a continuous beam on the nearest enemy in range: damage per second and a slow,
/// drawn as a line with an impact effect and a light at the enemy's end. The sound router
/// hears when the beam comes on and whenever it must fall silent.
/// </summary>
public class D_Unit_Turret_LaserBeamer : Anims_Template
{
    public static event Action OnUnitTurret_ConstructedSFX_1;
    public static event Action OnUnitTurret_ConstructedSFX_2;
    public static event Action OnUnitTurret_LaserBeamer_Fire;
    public static event Action OnUnitTurret_LaserBeamer_Stop;

    public Transform target;
    public Enemy targetEnemy;
    public string enemyTag = "Attackers";
    public float range = 15f;
    public float turnSpeed = 10f;
    public Transform partToRotate;
    public Transform firingPosition;
    public bool useLaser;
    public LineRenderer lineRenderer;
    public ParticleEffect laserImpactEffects;
    public PointLight laserImpactLight;
    public float damageOverTime = 30f;
    public float laserHitSlowPct = 0.4f;
    public SceneObject LOS;
    /// <summary>Chosen by the player in the unit's menu; kept for as long as the unit stands.</summary>
    public Targeting_Rule targetingRule;

    // All beamers share one hum, and any stop (a pause, the end of the level, another beam
    // going out) silences it: a beam that is still burning afterwards starts it again.
    private static int s_humStops;
    private int _humStopsHeard;

    protected override void OnEnable()
    {
        PlayState(anim_BuildName);
    }

    protected override void Start()
    {
        InvokeRepeating(UpdateTarget, 0f, 0.5f);
        if (lineRenderer != null) lineRenderer.Enabled = false;
        if (laserImpactLight != null) laserImpactLight.Enabled = false;
    }

    protected override void OnDisable()
    {
        StopTurretShootingSFX();
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon)
        {
            // The beam is left as it stands; only its sound is told to stop.
            StopTurretShootingSFX();
            return;
        }
        if (!isDefUnitReady) return;

        if (!target.Exists() || targetEnemy == null || targetEnemy.hasShield || targetEnemy.isProtected)
        {
            if (useLaser && IsBeamShown)
            {
                if (lineRenderer != null) lineRenderer.Enabled = false;
                if (laserImpactLight != null) laserImpactLight.Enabled = false;
                laserImpactEffects?.Stop();
                StopTurretShootingSFX();
            }
            return;
        }

        LockOnTarget();
        if (useLaser) UseTheLaser();
        if (Time.TimeScale != 1f) StopTurretShootingSFX();
    }

    private bool IsBeamShown => lineRenderer != null && lineRenderer.Enabled;

    private void UpdateTarget()
    {
        var nearest = FindTarget(SceneObject.FindAllWithTag(enemyTag), targetingRule, range, false);

        if (nearest != null)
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

    private void UseTheLaser()
    {
        targetEnemy.TakeDamage(damageOverTime * Time.DeltaTime);
        // Set from the start speed every frame, so beams never stack; nothing here gives
        // the speed back when the beam moves on.
        targetEnemy.SlowEnemyOnLaserHit(laserHitSlowPct);

        if (!IsBeamShown)
        {
            PlayTurretShootingSFX();
            _humStopsHeard = s_humStops;
            if (lineRenderer != null) lineRenderer.Enabled = true;
            if (laserImpactLight != null) laserImpactLight.Enabled = true;
            laserImpactEffects?.Play();
        }
        else if (_humStopsHeard != s_humStops && Time.TimeScale == 1f)
        {
            PlayTurretShootingSFX();
            _humStopsHeard = s_humStops;
        }

        var muzzle = firingPosition != null ? firingPosition.Position : Transform.Position;
        var end = target.Position;
        if (lineRenderer != null)
        {
            lineRenderer.SetPosition(0, muzzle);
            lineRenderer.SetPosition(1, end);
        }

        if (laserImpactEffects != null)
        {
            var back = muzzle - end;
            var offset = back.LengthSquared() > 0f ? Vector3.Normalize(back) : Vector3.Zero;
            laserImpactEffects.Transform.Position = end + offset;
            laserImpactEffects.Transform.Rotation = MathX.LookRotation(back, Vector3.UnitY);
        }
    }

    public void PlayTurretShootingSFX() => OnUnitTurret_LaserBeamer_Fire?.Invoke();

    private void StopTurretShootingSFX()
    {
        s_humStops++;
        OnUnitTurret_LaserBeamer_Stop?.Invoke();
    }

    // Left from the first beamer; the frame step silences the beam while paused itself.
    private void OnGamePaused_StopFireSFX()
    {
        if (Time.TimeScale != 1f) StopTurretShootingSFX();
    }

    public void PlayTurretConstructionSFX_1() => OnUnitTurret_ConstructedSFX_1?.Invoke();

    public void PlayTurretConstructionSFX_2() => OnUnitTurret_ConstructedSFX_2?.Invoke();
}
