using Siegeline.Engine;

/// <summary>
/// A laser beamer's buff receiver: +1 range on entering a buff volume, -1 on leaving one. Each
/// contact counts on its own, so two volumes give +2; the flag only tells the last event.
/// </summary>
public class BuffActionLaser : Behaviour
{
    public bool isBuffed;
    public D_Unit_Turret_LaserBeamer defUnit_LaserBeamer;
    /// <summary>How many buff volumes the unit stands in now; the level-stat applier adds their bonus to the level's range.</summary>
    public int buffCount;

    public const float BuffRange = 1f;

    /// <summary>What the buffers in reach add to the unit's range.</summary>
    public float RangeBonus => buffCount * BuffRange;

    protected override void Start()
    {
        defUnit_LaserBeamer = GetComponent<D_Unit_Turret_LaserBeamer>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Buffer")) return;
        isBuffed = true;
        buffCount++;
        Unit()?.range += BuffRange;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Buffer")) return;
        isBuffed = false;
        // A leave without its enter would shrink the unit below its own level's range.
        if (buffCount == 0) return;
        buffCount--;
        Unit()?.range -= BuffRange;
    }

    // Contacts and the first frame come in the platform's order; the unit is found either way.
    private D_Unit_Turret_LaserBeamer Unit() => defUnit_LaserBeamer ??= GetComponent<D_Unit_Turret_LaserBeamer>();

    // Nothing calls these two; the contacts change the range directly.
    private void BuffTurret()
    {
        if (isBuffed) Unit()?.range += 1f;
    }

    private void UnBuffTurret()
    {
        if (!isBuffed) Unit()?.range -= 1f;
    }
}
