using Siegeline.Engine;

/// <summary>
/// A one-shot trap: once armed, any enemy inside its trigger sphere sets it off, and every
/// enemy inside its explosion sphere takes the full damage. Each enemy in the trigger
/// sphere in that frame sets off a detonation of its own; then the mine removes itself.
/// </summary>
public class D_Trap_Mine : Anims_Template
{
    public static event Action OnMineExplode;
    public static event Action OnUnitTrap_ConstructedSFX_1;
    public static event Action OnUnitTrap_ConstructedSFX_2;

    public float triggerRadius = 0.5f;
    public float explosionRadius = 1f;
    public float explosionDamage = 100f;
    public bool isTriggered;
    public SceneObject TGR_Quad;
    public SceneObject EXP_Quad;

    private const string VictimTag = "Attackers";
    private readonly List<Collider> _inTrigger = new();
    private readonly List<Collider> _inBlast = new();

    protected override void OnEnable()
    {
        PlayState(anim_BuildName);
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon || !isDefUnitReady) return;
        CheckRangeOnEnemyEncounter();
        if (isTriggered) Destroy(SceneObject);
    }

    private void CheckRangeOnEnemyEncounter()
    {
        Physics.OverlapSphere(Transform.Position, triggerRadius, _inTrigger);
        for (var i = 0; i < _inTrigger.Count; i++)
        {
            if (!_inTrigger[i].SceneObject.CompareTag(VictimTag)) continue;
            isTriggered = true;
            PlayTrapExplodeSFX();
            Explode();
        }
    }

    private void Explode()
    {
        Physics.OverlapSphere(Transform.Position, explosionRadius, _inBlast);
        for (var i = 0; i < _inBlast.Count; i++)
        {
            var hit = _inBlast[i].SceneObject;
            if (!hit.CompareTag(VictimTag)) continue;
            hit.GetComponent<Enemy>()?.TakeDamage(explosionDamage);
        }
    }

    public void PlayTrapExplodeSFX() => OnMineExplode?.Invoke();

    public void PlayTurretConstructionSFX_1() => OnUnitTrap_ConstructedSFX_1?.Invoke();

    public void PlayTurretConstructionSFX_2() => OnUnitTrap_ConstructedSFX_2?.Invoke();
}
