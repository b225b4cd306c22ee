using Siegeline.Engine;

/// <summary>
/// A turret's buff receiver: +1 range on entering a buff volume, -1 on leaving one. Each
/// contact counts on its own, so two volumes give +2; the flag only tells the last event.
/// </summary>
public class BuffAction : Behaviour
{
    public bool isBuffed;
    public D_Unit_Turret defUnit;

    protected override void Start()
    {
        defUnit = GetComponent<D_Unit_Turret>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Buffer")) return;
        isBuffed = true;
        Unit()?.range += 1f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Buffer")) return;
        isBuffed = false;
        Unit()?.range -= 1f;
    }

    // Contacts and the first frame come in the platform's order; the unit is found either way.
    private D_Unit_Turret Unit() => defUnit ??= GetComponent<D_Unit_Turret>();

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
