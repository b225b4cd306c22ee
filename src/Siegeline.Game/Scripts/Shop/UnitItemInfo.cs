using System.Numerics;

namespace ShopSystem;

/// <summary>
/// The statistics of one upgrade level of an item. Every record carries every field; the
/// item's kind decides which of them reach its units and which the shop shows.
/// </summary>
public class UnitItemInfo
{
    public int unlockCost;
    public int unit_LevelIndex;

    // Turrets Section
    public float radius;
    public float quad_Scale_X;
    public float quad_Scale_Y;
    public Vector3 quad_Scale;
    public float turnSpeed;
    public float FireRate;
    public float damageOverTime;
    public float slowingPercentage;

    // Trap Section
    public float triggerRadius;
    public float triggerQuad_X;
    public float triggerQuad_Y;
    public Vector3 triggerQuad_Scale;
    public float explosionRadius;
    public float explosionQuad_X;
    public float explosionQuad_Y;
    public Vector3 explosionQuad_Scale;
    public float bindRadius;
    public float bindDuration;
    public float damage;
    public float damage_AS;
    public int goldToEarn;
    public float gold_DelayTime;

    // Arsenal Section
    public float bullet_speed;
    public float bullet_damage;
    public float bullet_ShieldDamage;
}
