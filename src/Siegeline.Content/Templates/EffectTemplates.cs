using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content;

/// <summary>
/// One-off effects: the burst where an enemy dies, the sparks where a bullet lands. Each
/// removes itself once it has played (<see cref="EffectLifetime"/>), but for the death burst,
/// which the dying enemy removes.
/// </summary>
public static class EffectTemplates
{
    // Every effect is pooled: a battle makes one at every hit and every death. Nothing aims at
    // an effect or keeps one, so a finished one may play again at once.
    private static readonly Dictionary<string, Template> s_cache = new();

    private static Template Cached(string key, Func<Template> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var t)) s_cache[key] = t = make();
            return t;
        }
    }

    /// <summary>Sparks in the enemy's colour, a puff of smoke and a short flash.</summary>
    public static Template EnemyDeath(string kind) => Cached("Death_" + kind, () =>
    {
        var colour = kind switch
        {
            EnemyTemplates.Runner => Color.FromHex("#ffd54a"),
            EnemyTemplates.Brute => Color.FromHex("#c8b8ff"),
            EnemyTemplates.Carrier => Color.FromHex("#d38cff"),
            _ => Color.FromHex("#ff6a3d"),
        };
        var big = kind == EnemyTemplates.Brute;
        // No lifetime of its own: the dying enemy removes the burst after its 2 s, the one owner of that time.
        return new Template("Enemy_DeathEFX", root =>
        {
            var sparks = Pivot(root, "Sparks", V(0, 0.45f, 0));
            sparks.AddComponent<ParticleEffect>(p =>
            {
                p.PlayOnEnable = true; p.Burst = big ? 34 : 24; p.Rate = 0; p.Duration = 0.05f;
                p.Lifetime = 0.7f; p.Speed = big ? 3.4f : 2.8f; p.Size = 0.16f; p.EndSize = 0.03f;
                p.StartColor = colour; p.EndColor = Color.FromHex("#ffdd88").WithAlpha(0);
                p.Gravity = V(0, -4f, 0); p.MaxParticles = 40;
            });
            var smoke = Pivot(root, "Smoke", V(0, 0.35f, 0));
            smoke.AddComponent<ParticleEffect>(p =>
            {
                p.PlayOnEnable = true; p.Burst = 10; p.Rate = 12; p.Duration = 0.3f; p.Lifetime = 1.1f;
                p.Speed = 0.6f; p.Size = 0.3f; p.EndSize = 0.6f; p.ConeAngle = 35f;
                p.StartColor = Color.FromHex("#3a3a3ab0"); p.EndColor = Color.FromHex("#5a5a5a00");
                p.Gravity = V(0, 0.8f, 0); p.MaxParticles = 20;
            });
            smoke.Transform.LocalRotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            var flash = Pivot(root, "Flash", V(0, 0.5f, 0));
            flash.AddComponent<PointLight>(l => { l.Color = colour; l.Intensity = 2.2f; l.Range = 2.4f; });
            root.AddComponent<Animator>(a => a.Controller = FlashController);
        })
        { Pooled = true, ReuseAfterSeconds = 0f };
    });

    /// <summary>Sparks where a bullet lands, in the colour of its kind.</summary>
    public static Template Impact(string name, Color colour, float size = 1f, bool fire = false) => Cached("Impact_" + name, () =>
        new Template(name, root =>
        {
            root.AddComponent<EffectLifetime>(l => l.Seconds = 0.9f);
            root.AddComponent<ParticleEffect>(p =>
            {
                p.PlayOnEnable = true; p.Burst = (int)(14 * size); p.Rate = 0; p.Duration = 0.05f;
                p.Lifetime = 0.35f * MathF.Max(1f, size * 0.8f); p.Speed = 2.2f * size; p.Size = 0.1f * size; p.EndSize = 0.02f;
                p.StartColor = colour; p.EndColor = colour.WithAlpha(0); p.MaxParticles = 32;
            });
            if (fire)
            {
                var ball = Pivot(root, "Fireball", Vector3.Zero);
                ball.AddComponent<ParticleEffect>(p =>
                {
                    p.PlayOnEnable = true; p.Burst = 12; p.Rate = 0; p.Duration = 0.05f; p.Lifetime = 0.5f;
                    p.Speed = 1.0f * size; p.Size = 0.35f * size; p.EndSize = 0.1f;
                    p.StartColor = Color.FromHex("#ffb347"); p.EndColor = Color.FromHex("#40302000"); p.MaxParticles = 16;
                });
            }
            var flash = Pivot(root, "Flash", Vector3.Zero);
            flash.AddComponent<PointLight>(l => { l.Color = colour; l.Intensity = 1.4f * size; l.Range = 1.4f * size; });
            root.AddComponent<Animator>(a => a.Controller = FlashController);
        })
        { Pooled = true, ReuseAfterSeconds = 0f });

    /// <summary>
    /// The plasma burst: two green clouds that swell for a second (<see cref="Plasma_EFX"/>
    /// grows them and removes the effect when its timer runs out).
    /// </summary>
    public static Template Plasma() => Cached("Plasma", () => new Template("Plasma_EFX", root =>
    {
        var inner = Pivot(root, "Plasma_Inner", Vector3.Zero, S(0.6f));
        var innerFx = inner.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnEnable = true; p.Burst = 18; p.Rate = 24; p.Duration = 0.5f; p.Lifetime = 0.5f; p.Speed = 0.9f;
            p.Size = 0.28f; p.EndSize = 0.08f; p.StartColor = Color.FromHex("#c8ff9a"); p.EndColor = Color.FromHex("#3cff5a00"); p.MaxParticles = 40;
        });
        var outer = Pivot(root, "Plasma_Outer", Vector3.Zero, S(0.8f));
        var outerFx = outer.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnEnable = true; p.Burst = 26; p.Rate = 0; p.Duration = 0.05f; p.Lifetime = 0.8f; p.Speed = 1.8f;
            p.Size = 0.18f; p.EndSize = 0.04f; p.StartColor = Color.FromHex("#6dff6d"); p.EndColor = Color.FromHex("#20c04000"); p.MaxParticles = 32;
        });
        var light = Pivot(root, "Flash", Vector3.Zero);
        light.AddComponent<PointLight>(l => { l.Color = Color.FromHex("#7dff6a"); l.Intensity = 2f; l.Range = 2.2f; });
        root.AddComponent<Animator>(a => a.Controller = FlashController);
        root.AddComponent<Plasma_EFX>(f =>
        {
            f.plasmaEFX = innerFx;
            f.plasmaEFX_2 = outerFx;
            f.efx_ScaleChange = new Vector3(0.9f);
            f.timeThreshold = 1.1f;
            f.endTimer = 0f;
        });
    })
    { Pooled = true, ReuseAfterSeconds = 0f });

    /// <summary>A trap going off: a ground flash and a ring of sparks the size of its blast.</summary>
    public static Template TrapBlast(string name, Color colour, Color core) => Cached("Blast_" + name, () => new Template(name, root =>
    {
        root.AddComponent<EffectLifetime>(l => l.Seconds = 1.4f);
        root.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnEnable = true; p.Burst = 36; p.Rate = 0; p.Duration = 0.05f; p.Lifetime = 0.6f; p.Speed = 3.2f;
            p.Size = 0.2f; p.EndSize = 0.04f; p.StartColor = core; p.EndColor = colour.WithAlpha(0); p.Gravity = V(0, -3f, 0); p.MaxParticles = 40;
        });
        var smoke = Pivot(root, "Smoke", V(0, 0.1f, 0));
        smoke.Transform.LocalRotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        smoke.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnEnable = true; p.Burst = 14; p.Rate = 0; p.Duration = 0.05f; p.Lifetime = 1.2f; p.Speed = 0.9f; p.ConeAngle = 50;
            p.Size = 0.4f; p.EndSize = 0.8f; p.StartColor = Color.FromHex("#404040b0"); p.EndColor = Color.FromHex("#60606000"); p.MaxParticles = 16;
        });
        var flash = Pivot(root, "Flash", V(0, 0.4f, 0));
        flash.AddComponent<PointLight>(l => { l.Color = colour; l.Intensity = 3f; l.Range = 3.5f; });
        root.AddComponent<Animator>(a => a.Controller = FlashController);
    })
    { Pooled = true, ReuseAfterSeconds = 0f });

    // The flash fades out in a fifth of a second, then switches off.
    private static readonly AnimatorController FlashController = new AnimatorController()
        .State("Flash", new AnimationClip("Flash_Fade", 0.25f)
            .Opacity("Flash", (0f, 1f), (0.2f, 0f))
            .Active("Flash", (0f, true), (0.24f, false)));
}
