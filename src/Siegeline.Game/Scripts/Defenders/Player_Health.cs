using Siegeline.Engine;

/// <summary>The player's base: every enemy that walks into its trigger volume costs one life and is removed.</summary>
public class Player_Health : Behaviour
{
    public float range;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag("Attackers")) return;
        // An enemy that died this frame, or one already taken through another of its
        // colliders, is on its way out and costs nothing more.
        var attacker = obj.GetComponent<Enemy>();
        if (attacker != null && !attacker.ReachBase()) return;
        PlayerStats.Lives -= 1;
        Destroy(obj);
    }
}
