using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the mine on its object the statistics of its item's current level, every frame.</summary>
public class Stats_Mine : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Trap_Mine mine;

    // The level applies as soon as the unit exists, before any of its own first steps: a
    // generator's first cycle and a bullet's first flight already use the bought level.
    protected override void Awake()
    {
        mine = GetComponent<D_Trap_Mine>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start() => mine ??= GetComponent<D_Trap_Mine>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (mine == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        mine.triggerRadius = r.triggerRadius;
        mine.explosionRadius = r.explosionRadius;
        mine.explosionDamage = r.damage;
        if (mine.TGR_Quad != null) mine.TGR_Quad.Transform.LocalScale = r.triggerQuad_Scale;
        if (mine.EXP_Quad != null) mine.EXP_Quad.Transform.LocalScale = r.explosionQuad_Scale;
    }
}
