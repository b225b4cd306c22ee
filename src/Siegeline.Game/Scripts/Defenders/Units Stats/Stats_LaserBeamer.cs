using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the laser beamer on its object the statistics of its item's current level, every frame.</summary>
public class Stats_LaserBeamer : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Unit_Turret_LaserBeamer laserBeamer;

    private BuffActionLaser _buff;

    // The level applies as soon as the unit exists, before any of its own first steps.
    protected override void Awake()
    {
        laserBeamer = GetComponent<D_Unit_Turret_LaserBeamer>();
        _buff = GetComponent<BuffActionLaser>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start()
    {
        laserBeamer ??= GetComponent<D_Unit_Turret_LaserBeamer>();
        _buff ??= GetComponent<BuffActionLaser>();
    }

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
        // The level gives the base range; the buffers in reach add theirs on top, and the
        // range disc grows with them, so what the player is shown is what the unit reaches.
        var bonus = _buff != null ? _buff.RangeBonus : 0f;
        if (laserBeamer.LOS != null) laserBeamer.LOS.Transform.LocalScale = Stats_NormalTurrets.BuffedScale(r.quad_Scale, r.radius, bonus);
        laserBeamer.range = r.radius + bonus;
    }
}
