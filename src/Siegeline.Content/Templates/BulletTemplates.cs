/*
 * Builds the templates of the projectiles for catalogue items 13 to 19 and picks the effect each
 * leaves where it lands. For looks an item up in the cache and on a miss calls Make, which chooses
 * the item's name, tag, sound kind, blast radius and model and hands them to Bullet. Bullet takes
 * speed and damage from the first level of Catalogue.Shipped and wraps everything in a pooled
 * Template. Those values are read when the template is made, so the shipped catalogue must be
 * loadable by the first call of For.
 */
using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content;

/// <summary>
/// The seven bullet kinds, one per projectile turret (catalogue items 13 to 19). Ordinary
/// shells are warm-coloured and burst on any shield they touch; the anti-shield kinds are
/// cyan, carry their object tag ("AS_Bullet", "AS_Auto_Bullet", "SD_Bullet") and do their
/// damage the moment they touch a shield.
/// </summary>
public static class BulletTemplates
{
    public const string AntiShieldTag = "AS_Bullet";
    public const string AntiShieldAutoTag = "AS_Auto_Bullet";
    public const string ShieldDestroyerTag = "SD_Bullet";

    public static readonly Color ShieldCyan = Color.FromHex("#59e0ff");

    /// <summary>
    /// One template per catalogue item, shared by all callers of For; touched only under its own
    /// lock, because a Dictionary must not be read while another thread writes to it.
    /// </summary>
    private static readonly Dictionary<int, Template> s_cache = new();

    /// <summary>The bullet of catalogue item <paramref name="item"/> (13 to 19).</summary>
    public static Template For(int item)
    {
        lock (s_cache)
        {
            // Make runs inside the lock, so two threads asking for the same item get the same
            // template. If Make throws, as it does for item 12 or 20, nothing is stored.
            if (!s_cache.TryGetValue(item, out var t)) s_cache[item] = t = Make(item);
            return t;
        }
    }

    /// <summary>
    /// Enumerable.Range takes a count, not an end: 19 - 13 + 1 = 7 items, which gives 13 to 19.
    /// </summary>
    public static IEnumerable<int> Items => Enumerable.Range(Catalogue.FirstBullet, Catalogue.LastBullet - Catalogue.FirstBullet + 1);

    /// <summary>
    /// Only missiles (1.1) and plasma (0.9) get a blast radius; the shield breaker rocket shares
    /// the missile's sound kind but passes 0. The true in the last three arms makes Bullet move the
    /// damage from the ordinary field to the shield fields. A new bullet item needs an arm here and
    /// one in ImpactOf, since Bullet calls that too and both throw on an item they do not know.
    /// </summary>
    private static Template Make(int item) => item switch
    {
        Catalogue.CannonShells => Bullet("Cannon_Shell", item, "", "Bullet", 0f, false, m =>
        {
            Mesh(m, "Shell", MeshShape.Sphere, Color.FromHex("#3a3a40"), Vector3.Zero, S(0.16f));
            Mesh(m, "Glow", MeshShape.Sphere, Color.FromHex("#ffb040").WithAlpha(0.6f), V(0, 0, -0.06f), S(0.12f), emission: 1f);
        }),
        Catalogue.AutoTurretRounds => Bullet("Auto_Round", item, "", "Bullet_Auto", 0f, false, m =>
            Mesh(m, "Tracer", MeshShape.Capsule, Color.FromHex("#ffe066"), Vector3.Zero, V(0.05f, 0.05f, 0.26f), euler: V(90, 0, 0), emission: 1f)),
        Catalogue.Missiles => Bullet("Missile", item, "", "Missile", 1.1f, false, m =>
        {
            Mesh(m, "Body", MeshShape.Capsule, Color.FromHex("#e8e8e0"), Vector3.Zero, V(0.09f, 0.09f, 0.34f), euler: V(90, 0, 0));
            // The nose lies towards +Z in these models: the tip sits at 0.18 here, while the trail
            // starts at -0.2.
            Mesh(m, "Tip", MeshShape.Cone, Color.FromHex("#d83a2e"), V(0, 0, 0.18f), V(0.09f, 0.1f, 0.09f), euler: V(90, 0, 0));
            Trail(m, Color.FromHex("#d8d8d8a0"), Color.FromHex("#ffb347"));
        }),
        Catalogue.PlasmaCharges => Bullet("Plasma_Charge", item, "", "Plasma", 0.9f, false, m =>
        {
            Mesh(m, "Core", MeshShape.Sphere, Color.FromHex("#b6ff8a"), Vector3.Zero, S(0.16f), emission: 1f);
            Mesh(m, "Halo", MeshShape.Sphere, Color.FromHex("#5cff5c").WithAlpha(0.35f), Vector3.Zero, S(0.3f), emission: 1f);
        }),
        Catalogue.AntiShieldShells => Bullet("AS_Shell", item, AntiShieldTag, "Bullet", 0f, true, m =>
        {
            Mesh(m, "Shell", MeshShape.Sphere, Color.FromHex("#e8fbff"), Vector3.Zero, S(0.15f), emission: 0.6f);
            Mesh(m, "Ring", MeshShape.Cylinder, ShieldCyan, Vector3.Zero, V(0.2f, 0.03f, 0.2f), euler: V(90, 0, 0), emission: 1f);
        }),
        Catalogue.AntiShieldRounds => Bullet("AS_Round", item, AntiShieldAutoTag, "Bullet_Auto", 0f, true, m =>
            Mesh(m, "Tracer", MeshShape.Capsule, ShieldCyan, Vector3.Zero, V(0.05f, 0.05f, 0.26f), euler: V(90, 0, 0), emission: 1f)),
        Catalogue.ShieldBreakerRockets => Bullet("SD_Rocket", item, ShieldDestroyerTag, "Missile", 0f, true, m =>
        {
            Mesh(m, "Body", MeshShape.Capsule, Color.FromHex("#f2fbff"), Vector3.Zero, V(0.11f, 0.11f, 0.38f), euler: V(90, 0, 0));
            Mesh(m, "Tip", MeshShape.Cone, ShieldCyan, V(0, 0, 0.2f), V(0.11f, 0.12f, 0.11f), euler: V(90, 0, 0), emission: 1f);
            Trail(m, ShieldCyan.WithAlpha(0.6f), Color.FromHex("#bff4ff"));
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "bullets are catalogue items 13 to 19"),
    };

    /// <summary>What a bullet of catalogue item <paramref name="item"/> leaves where it lands.</summary>
    public static Template ImpactOf(int item) => item switch
    {
        Catalogue.CannonShells => EffectTemplates.Impact("Cannon_Impact", Color.FromHex("#ffa040"), 1.1f),
        Catalogue.AutoTurretRounds => EffectTemplates.Impact("Auto_Impact", Color.FromHex("#ffe066"), 0.6f),
        Catalogue.Missiles => EffectTemplates.Impact("Missile_Impact", Color.FromHex("#ff7a30"), 1.8f, fire: true),
        Catalogue.PlasmaCharges => EffectTemplates.Plasma(),
        Catalogue.AntiShieldShells => EffectTemplates.Impact("AS_Impact", ShieldCyan, 1.1f),
        Catalogue.AntiShieldRounds => EffectTemplates.Impact("AS_Auto_Impact", ShieldCyan, 0.6f),
        Catalogue.ShieldBreakerRockets => EffectTemplates.Impact("SD_Impact", ShieldCyan, 1.6f),
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "bullets are catalogue items 13 to 19"),
    };

    private static Template Bullet(string name, int item, string tag, string soundKind, float explosionRadius, bool antiShield,
        Action<SceneObject> model)
    {
        // Level 0 is the item's starting level. The index needs no check, because the catalogue
        // reader rejects an item without levels.
        var values = Catalogue.Shipped[item].unit_Level[0];
        // Fetched once, outside the callback, so the bullets built from this template share one
        // impact template.
        var impact = ImpactOf(item);
        // Made by every shot and gone at every hit. Nothing aims at a bullet or keeps one, so
        // a spent one may fly again as soon as its contacts have ended.
        return new Template(name, root =>
        {
            // Ordinary bullets pass an empty tag and leave the root's tag as it was.
            if (tag.Length > 0) root.Tag = tag;
            // The collider lets the bullet feel the shield volumes it flies into.
            root.AddComponent<SphereCollider>(c => { c.Radius = 0.08f; c.IsTrigger = true; });
            model(Pivot(root, "Model", Vector3.Zero));
            root.AddComponent<Bullet>(b =>
            {
                b.impactEFX = impact;
                b.speed = values.bullet_speed;
                b.explosionRadius = explosionRadius;
                // An anti-shield bullet carries no ordinary damage; what it does comes from
                // bullet_ShieldDamage below.
                b.damage = antiShield ? 0f : values.bullet_damage;
                b.useAntiShieldBullets = antiShield;
                b.bulletTags = soundKind;
                if (antiShield)
                {
                    // The three shield fields get the same value, so the amount does not depend on
                    // which of them the bullet's tag leads to.
                    b.turret_AS_Damage = values.bullet_ShieldDamage;
                    b.autoTurret_AS_Damage = values.bullet_ShieldDamage;
                    b.shieldDestroyer_AS_Damage = values.bullet_ShieldDamage;
                }
            });
            UnitTemplates.AddLevelStats(root, item);
        })
        { Pooled = true, ReuseAfterSeconds = 0f };
    }

    private static void Trail(SceneObject model, Color smoke, Color flame)
    {
        var back = Pivot(model, "Trail", V(0, 0, -0.2f));
        // Turns the pivot's forward axis to the model's -Z, away from the nose, so the cone points
        // backwards.
        back.Transform.LocalRotation = MathX.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        back.AddComponent<ParticleEffect>(p =>
        {
            // At 40 particles a second, each living 0.35 s, about 14 are alive at once, which
            // stays under the cap of 20. A rate above about 57 would reach the cap.
            p.PlayOnEnable = true; p.Loop = true; p.Duration = 0; p.Rate = 40; p.Lifetime = 0.35f; p.Speed = 0.4f;
            // Particles run from the flame colour to the smoke colour at alpha 0, so they fade out
            // instead of vanishing; only the red, green and blue of smoke count here.
            p.Size = 0.1f; p.EndSize = 0.22f; p.ConeAngle = 12; p.StartColor = flame; p.EndColor = smoke.WithAlpha(0); p.MaxParticles = 20;
        });
    }
}
