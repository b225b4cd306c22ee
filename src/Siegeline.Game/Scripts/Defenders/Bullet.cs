using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// A shot in flight: it flies straight at its target's current position and acts on
/// arrival (the target, or every enemy in its blast). Anti-shield bullets deal their damage
/// the moment they touch a shield volume, chosen by their own object's tag; ordinary
/// bullets are swallowed by any shield volume they touch.
/// </summary>
public class Bullet : Behaviour
{
    public static event Action OnBulletImpact_Bullet;
    public static event Action OnBulletImpact_Missile;
    public static event Action OnBulletImpact_BulletAuto;

    public Transform target;
    public Template impactEFX;
    public float speed = 10f;
    public float explosionRadius;
    public float damage = 50f;
    public bool useAntiShieldBullets;
    public string bulletTags;
    public string shieldTag = "EnemyShields";
    public readonly string antiShield_Tag = "AS_Bullet";
    public readonly string antiShield_Auto_Tag = "AS_Auto_Bullet";
    public readonly string sd_Destroyer_Tag = "SD_Bullet";
    public float turret_AS_Damage = 25f;
    public float autoTurret_AS_Damage = 20f;
    public float shieldDestroyer_AS_Damage = 50f;

    // Room for a crowd from the start: a pool builds its bullets ahead, and the first blast of
    // one in the battle would otherwise grow the list.
    private readonly List<Collider> _blast = new(32);

    // A bullet acts once. Its removal only takes effect at the end of the frame, so without
    // this a bullet swallowed by a shield could still strike its target in the same frame,
    // and one that touched two shields at once would damage both.
    private bool _spent;

    public void SeekTarget(Transform _target) => target = _target;

    protected override void Update()
    {
        if (_spent) return;
        if (!target.Exists())
        {
            Spend();
            return;
        }

        var dir = target.Position - Transform.Position;
        var step = speed * Time.DeltaTime;
        if (dir.Length() <= step)
        {
            HitTarget();
            return;
        }

        Transform.Position += Vector3.Normalize(dir) * step;
        Transform.LookAt(target.Position);
    }

    private void HitTarget()
    {
        SpawnImpactEffect();
        if (!useAntiShieldBullets)
        {
            if (explosionRadius > 0f) Explode();
            else Damage(target);
        }
        Spend();
    }

    private void Explode()
    {
        Physics.OverlapSphere(Transform.Position, explosionRadius, _blast);
        for (var i = 0; i < _blast.Count; i++)
        {
            var hit = _blast[i];
            if (!hit.SceneObject.CompareTag("Attackers")) continue;
            Damage(hit.Transform);
            RaiseImpactEvent();
        }
    }

    private void Damage(Transform enemyTransform)
    {
        var e = enemyTransform.SceneObject.GetComponent<Enemy>();
        if (e == null) return;
        e.TakeDamage(damage);
        RaiseImpactEvent();
    }

    private void RaiseImpactEvent()
    {
        switch (bulletTags)
        {
            case "Bullet":
                OnBulletImpact_Bullet?.Invoke();
                break;
            case "Bullet_Auto":
                OnBulletImpact_BulletAuto?.Invoke();
                break;
            case "Missile":
                OnBulletImpact_Missile?.Invoke();
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent || !other.SceneObject.CompareTag(shieldTag)) return;

        if (!useAntiShieldBullets)
        {
            Spend();
            return;
        }

        SpawnImpactEffect();
        RaiseImpactEvent();
        var shield = other.SceneObject.GetComponent<Enemy_Shield>();
        if (shield != null)
        {
            var ownTag = SceneObject.Tag;
            if (ownTag == antiShield_Tag) shield.TakeShieldDamage(turret_AS_Damage);
            else if (ownTag == antiShield_Auto_Tag) shield.TakeShieldDamage(autoTurret_AS_Damage);
            else if (ownTag == sd_Destroyer_Tag) shield.TakeShieldDamage(shieldDestroyer_AS_Damage);
        }
        Spend();
    }

    private void SpawnImpactEffect()
    {
        if (impactEFX != null) Instantiate(impactEFX, Transform.Position, Transform.Rotation);
    }

    private void Spend()
    {
        _spent = true;
        Destroy(SceneObject);
    }
}
