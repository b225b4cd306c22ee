using Siegeline.Engine;

/// <summary>
/// A unit that does not fight: its trigger volume, tagged "Buffer", widens the range of the
/// turrets and laser beamers that touch it. The volume works from the first frame, before
/// the build clip has finished, and until the object is gone.
/// </summary>
public class D_Unit_Buffer : Anims_Template
{
    public static event Action OnUnitTurret_ConstructedSFX_1;
    public static event Action OnBuffer_IdleSFX;

    public float rangeRadius = 1f;
    public SphereCollider collider;
    public SceneObject LOS;

    protected override void OnEnable()
    {
        PlayState(anim_BuildName);
    }

    protected override void Start()
    {
        collider = GetComponent<SphereCollider>();
    }

    protected override void Update()
    {
        if (collider != null) collider.Radius = rangeRadius;
        if (isDefUnitReady) PlayState(anim_IdleName);
    }

    public void PlayBufferIdleSFX() => OnBuffer_IdleSFX?.Invoke();

    public void PlayTurretConstructionSFX_1() => OnUnitTurret_ConstructedSFX_1?.Invoke();
}
