using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the gold generator on its object the statistics of its item's current level, every frame.</summary>
public class Stats_GoldGenerator : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public D_Trap_GoldGenerator goldGenerator;

    // The level applies as soon as the unit exists, before any of its own first steps: a
    // generator's first cycle and a bullet's first flight already use the bought level.
    protected override void Awake()
    {
        goldGenerator = GetComponent<D_Trap_GoldGenerator>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start() => goldGenerator ??= GetComponent<D_Trap_GoldGenerator>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (goldGenerator == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        goldGenerator.goldToEarn = r.goldToEarn;
        goldGenerator.gold_DelayTime = r.gold_DelayTime;
    }
}
