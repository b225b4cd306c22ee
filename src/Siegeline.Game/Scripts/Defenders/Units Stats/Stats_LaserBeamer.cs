using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the laser beamer on its object the statistics of its item's current level, every frame.</summary>
public class Stats_LaserBeamer : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Unit_Turret_LaserBeamer laserBeamer;

    protected override void Start() => laserBeamer = GetComponent<D_Unit_Turret_LaserBeamer>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (laserBeamer == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        laserBeamer.turnSpeed = r.turnSpeed;
        laserBeamer.damageOverTime = r.damageOverTime;
        laserBeamer.laserHitSlowPct = r.slowingPercentage;
        if (laserBeamer.LOS != null) laserBeamer.LOS.Transform.LocalScale = r.quad_Scale;
        laserBeamer.range = r.radius;
    }
}
