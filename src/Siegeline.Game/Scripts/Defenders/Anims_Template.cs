using Siegeline.Engine;

/// <summary>
/// Common base of every defending unit: its animator, the four state names its template
/// gives it, and the readiness flag that the build clip sets and a sale clears. The clips
/// call the public operations below as animation events.
/// </summary>
public class Anims_Template : Behaviour
{
    public Animator _animController;
    public string anim_IdleName;
    public string anim_FireName;
    public string anim_BuildName;
    public string anim_RemoveName;
    public bool isDefUnitReady;

    protected override void Awake()
    {
        _animController = GetComponent<Animator>();
    }

    public void EnableDefendingUnit() => isDefUnitReady = true;

    public void DisableDefendingUnit() => isDefUnitReady = false;

    public void RemoveDefendingUnit() => PlayState(anim_RemoveName);

    public void DestroyDefendingUnit() => Destroy(SceneObject);

    // The animator leaves a state that is already playing alone, so the units that ask
    // for their idle or fire state every frame do not restart it.
    protected void PlayState(string state)
    {
        if (_animController != null && !string.IsNullOrEmpty(state)) _animController.Play(state);
    }
}
