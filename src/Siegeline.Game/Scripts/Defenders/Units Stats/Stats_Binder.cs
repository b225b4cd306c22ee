using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the binder on its object the statistics of its item's current level, every frame.</summary>
public class Stats_Binder : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Trap_Binder binder;

    // The level applies as soon as the unit exists, before any of its own first steps: a
    // generator's first cycle and a bullet's first flight already use the bought level.
    protected override void Awake()
    {
        binder = GetComponent<D_Trap_Binder>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start() => binder ??= GetComponent<D_Trap_Binder>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (binder == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        binder.triggerRadius = r.triggerRadius;
        binder.bindRadius = r.bindRadius;
        binder.bindingDuration = r.bindDuration;
        if (binder.TGR_Quad != null) binder.TGR_Quad.Transform.LocalScale = r.triggerQuad_Scale;
        // The record has no bind-area scale of its own; the explosion-area one serves.
        if (binder.Bind_Quad != null) binder.Bind_Quad.Transform.LocalScale = r.explosionQuad_Scale;
    }
}
