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

    /// <summary>
    /// The candidate <paramref name="rule"/> picks within <paramref name="range"/>, or null.
    /// Nearest is the first units' search: the nearest candidate wins even when it may not be
    /// fired at. The player's other rules choose only among candidates that can be fired at
    /// (an enemy free of shields, a shield that is up), and of two equal ones the first
    /// listed stays.
    /// </summary>
    protected SceneObject FindTarget(IReadOnlyList<SceneObject> candidates, Targeting_Rule rule, float range, bool shields)
    {
        if (rule == Targeting_Rule.Nearest)
        {
            var nearest = FindNearest(candidates, out var shortest);
            return nearest != null && shortest <= range ? nearest : null;
        }
        SceneObject best = null;
        var bestScore = float.PositiveInfinity;
        var own = Transform.Position;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (Vector3.Distance(own, c.Transform.Position) > range) continue;
            var score = Score(c, rule, shields);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    // Lower is better; +infinity leaves the candidate out. A candidate without a route to
    // measure still counts for First, behind every one that has.
    private static float Score(SceneObject candidate, Targeting_Rule rule, bool shields)
    {
        float health;
        Enemy walker;
        if (shields)
        {
            var shield = candidate.GetComponent<Enemy_Shield>();
            if (shield == null || !shield.GetShieldStatus()) return float.PositiveInfinity;
            health = shield.current_shieldHealth;
            walker = shield.enemy ?? candidate.GetComponentInParent<Enemy>();
        }
        else
        {
            var enemy = candidate.GetComponent<Enemy>();
            if (enemy == null || enemy.hasShield || enemy.isProtected || enemy.IsDead || enemy.HasReachedBase) return float.PositiveInfinity;
            health = enemy.currentEnemyHealth;
            walker = enemy;
        }
        switch (rule)
        {
            case Targeting_Rule.First:
                var movement = walker != null ? walker.GetComponent<EnemyMovement>() : null;
                var left = movement != null ? movement.GetRemainingRouteDistance() : float.PositiveInfinity;
                return float.IsFinite(left) ? left : float.MaxValue;
            case Targeting_Rule.Strongest:
                return -health;
            default:
                return health;
        }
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
