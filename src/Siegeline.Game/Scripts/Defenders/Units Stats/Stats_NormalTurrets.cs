using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the projectile turret on its object the statistics of its item's current level, every frame.</summary>
public class Stats_NormalTurrets : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Unit_Turret normalTurret;

    protected override void Start() => normalTurret = GetComponent<D_Unit_Turret>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (normalTurret == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        normalTurret.turnSpeed = r.turnSpeed;
        normalTurret.fireRate = r.FireRate;
        if (normalTurret.LOS != null) normalTurret.LOS.Transform.LocalScale = r.quad_Scale;
        normalTurret.range = r.radius;
    }
}
