using Siegeline.Engine;

namespace ShopSystem;

/// <summary>Gives the anti-shield bullet on its object the statistics of its item's current level, every frame.</summary>
public class Stats_Bullet_AS : Behaviour
{
    public ShopItemsScriptable shopItemSO;
    public Units_Data_Handler unitLevelHandler;
    public Bullet bullet;

    // The level applies as soon as the unit exists, before any of its own first steps: a
    // generator's first cycle and a bullet's first flight already use the bought level.
    protected override void Awake()
    {
        bullet = GetComponent<Bullet>();
        StatsCheckerAndSetter_Final();
    }

    protected override void Start() => bullet ??= GetComponent<Bullet>();

    protected override void Update() => StatsCheckerAndSetter_Final();

    // Polled rather than notified: a level never changes while a level runs, and a
    // handful of copies per unit and frame costs less than keeping subscriptions right.
    private void StatsCheckerAndSetter_Final()
    {
        if (bullet == null || shopItemSO == null || unitLevelHandler == null) return;
        var r = shopItemSO.GetLevelInfo(unitLevelHandler.GetUnitLevel());
        if (r == null) return;
        bullet.speed = r.bullet_speed;
        // One level value for all three, whichever of them the bullet's tag selects.
        bullet.turret_AS_Damage = r.bullet_ShieldDamage;
        bullet.autoTurret_AS_Damage = r.bullet_ShieldDamage;
        bullet.shieldDestroyer_AS_Damage = r.bullet_ShieldDamage;
    }
}
