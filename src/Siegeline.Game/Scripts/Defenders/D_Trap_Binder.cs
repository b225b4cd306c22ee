using Siegeline.Engine;

/// <summary>
/// A one-shot trap that holds enemies in place. When an enemy comes within its trigger
/// radius it opens its binding volume (tagged "Binder"); every enemy touching that volume
/// holds itself for this trap's binding duration. The fire clip beeps, bursts and removes
/// the trap.
/// </summary>
public class D_Trap_Binder : Anims_Template
{
    public static event Action OnBinderBeep;
    public static event Action OnBinderExplode;
    public static event Action OnUnitTrap_ConstructedSFX_1;
    public static event Action OnUnitTrap_ConstructedSFX_2;

    public float bindingDuration = 2f;
    public float triggerRadius = 0.5f;
    public float bindRadius;
    public bool isTriggered;
    public SphereCollider sphereCol;
    public SceneObject TGR_Quad;
    public SceneObject Bind_Quad;

    private readonly List<Collider> _inTrigger = new();

    protected override void OnEnable()
    {
        PlayState(anim_BuildName);
    }

    protected override void Start()
    {
        sphereCol = GetComponent<SphereCollider>();
        if (sphereCol != null) sphereCol.Enabled = false;
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon) return;
        if (sphereCol != null) sphereCol.Radius = bindRadius;
        if (!isDefUnitReady) return;
        EnableBind();
        if (isTriggered) PlayState(anim_FireName);
    }

    private void EnableBind()
    {
        Physics.OverlapSphere(Transform.Position, triggerRadius, _inTrigger);
        for (var i = 0; i < _inTrigger.Count; i++)
        {
            if (!_inTrigger[i].SceneObject.CompareTag("Attackers")) continue;
            // Once open the volume stays open until the trap is gone; enemies that walk in
            // during the fire clip are held too.
            if (sphereCol != null) sphereCol.Enabled = true;
            isTriggered = true;
        }
    }

    public void PlayTrapBeepSFX() => OnBinderBeep?.Invoke();

    public void PlayTrapExplodeSFX() => OnBinderExplode?.Invoke();

    public void DestroyTrap()
    {
        if (sphereCol != null) sphereCol.Enabled = false;
        Destroy(SceneObject);
    }

    public void PlayTurretConstructionSFX_1() => OnUnitTrap_ConstructedSFX_1?.Invoke();

    public void PlayTurretConstructionSFX_2() => OnUnitTrap_ConstructedSFX_2?.Invoke();
}
