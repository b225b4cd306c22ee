using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the projectile turret on its object the statistics of its item's current level, every frame.</summary>
public class Stats_NormalTurrets : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Unit_Turret normalTurret;

    private BuffAction _buff;

    // The level applies as soon as the unit exists, before any of its own first steps.
    protected override void Awake()
    {
        normalTurret = GetComponent<D_Unit_Turret>();
        _buff = GetComponent<BuffAction>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start()
    {
        normalTurret ??= GetComponent<D_Unit_Turret>();
        _buff ??= GetComponent<BuffAction>();
    }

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
        // The level gives the base range; the buffers in reach add theirs on top, and the
        // range disc grows with them, so what the player is shown is what the unit reaches.
        var bonus = _buff != null ? _buff.RangeBonus : 0f;
        if (normalTurret.LOS != null) normalTurret.LOS.Transform.LocalScale = BuffedScale(r.quad_Scale, r.radius, bonus);
        normalTurret.range = r.radius + bonus;
    }

    /// <summary>A range disc's scale for the level's radius grown by a buff's bonus (the disc's height stays).</summary>
    internal static System.Numerics.Vector3 BuffedScale(System.Numerics.Vector3 scale, float radius, float bonus)
    {
        if (bonus == 0f || radius <= 0f) return scale;
        var f = (radius + bonus) / radius;
        return new System.Numerics.Vector3(scale.X * f, scale.Y, scale.Z * f);
    }
}
