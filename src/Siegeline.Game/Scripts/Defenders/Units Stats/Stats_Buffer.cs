using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the buffer on its object the statistics of its item's current level, every frame.</summary>
public class Stats_Buffer : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Unit_Buffer turretBuffer;

    // The level applies as soon as the unit exists, before any of its own first steps: a
    // generator's first cycle and a bullet's first flight already use the bought level.
    protected override void Awake()
    {
        turretBuffer = GetComponent<D_Unit_Buffer>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start() => turretBuffer ??= GetComponent<D_Unit_Buffer>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (turretBuffer == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        if (turretBuffer.LOS != null) turretBuffer.LOS.Transform.LocalScale = r.quad_Scale;
        turretBuffer.rangeRadius = r.radius;
    }
}
