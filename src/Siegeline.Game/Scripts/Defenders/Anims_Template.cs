using System.Numerics;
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

    // The turret and the laser beamer choose and follow their targets the same way.

    /// <summary>The candidate nearest to this unit's own position; of two at the same distance the first listed stays.</summary>
    protected SceneObject FindNearest(IReadOnlyList<SceneObject> candidates, out float shortest)
    {
        shortest = float.PositiveInfinity;
        SceneObject nearest = null;
        var own = Transform.Position;
        for (var i = 0; i < candidates.Count; i++)
        {
            var d = Vector3.Distance(own, candidates[i].Transform.Position);
            if (d < shortest)
            {
                shortest = d;
                nearest = candidates[i];
            }
        }
        return nearest;
    }

    /// <summary>Blends the head towards the target by frame time x turn speed, turning it about the vertical axis only.</summary>
    protected void TurnHeadTowards(Transform head, Vector3 targetPosition, float turnSpeed)
    {
        if (head == null) return;
        var look = MathX.LookRotation(targetPosition - Transform.Position, Vector3.UnitY);
        var blend = MathX.Lerp(head.Rotation, look, Time.DeltaTime * turnSpeed);
        var euler = MathX.ToEulerDegrees(blend);
        head.Rotation = MathX.FromEulerDegrees(0f, euler.Y, 0f);
    }
}
