using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the anti-shield mine on its object the statistics of its item's current level, every frame.</summary>
public class Stats_AntiMine : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Trap_AntiShield antiMine;

    // The level applies as soon as the unit exists, before any of its own first steps: a
    // generator's first cycle and a bullet's first flight already use the bought level.
    protected override void Awake()
    {
        antiMine = GetComponent<D_Trap_AntiShield>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start() => antiMine ??= GetComponent<D_Trap_AntiShield>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (antiMine == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        antiMine.triggerRadius = r.triggerRadius;
        antiMine.explosionRadius = r.explosionRadius;
        antiMine.explosionDamage = r.damage_AS;
        if (antiMine.TGR_Quad != null) antiMine.TGR_Quad.Transform.LocalScale = r.triggerQuad_Scale;
        if (antiMine.EXP_Quad != null) antiMine.EXP_Quad.Transform.LocalScale = r.explosionQuad_Scale;
    }
}
