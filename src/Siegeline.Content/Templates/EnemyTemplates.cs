using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content;

/// <summary>
/// The four enemy kinds. Each has a silhouette and a colour of its own so a player tells
/// them apart at a glance from the default camera: the red walker, the small yellow runner
/// leaning into its sprint, the wide grey-violet brute, and the violet carrier under its
/// cyan shield bubble.
/// </summary>
public static class EnemyTemplates
{
    public const string Walker = "Walker";
    public const string Runner = "Runner";
    public const string Brute = "Brute";
    public const string Carrier = "Carrier";

    /// <summary>The names a level's spawners may use.</summary>
    public static IReadOnlyCollection<string> Names { get; } = new[] { Walker, Runner, Brute, Carrier };

    /// <summary>The tuning of one kind before anything changes it in play.</summary>
    public sealed record Stats(float Health, float Speed, int Gold, float ShieldHealth = 0f, float ShieldRange = 0f, float BarHeight = 1.1f);

    public static Stats StatsOf(string kind) => kind switch
    {
        Walker => new Stats(Health: 110f, Speed: 1.2f, Gold: 16, BarHeight: 1.6f),
        Runner => new Stats(Health: 55f, Speed: 2.3f, Gold: 12, BarHeight: 1.25f),
        Brute => new Stats(Health: 420f, Speed: 0.7f, Gold: 45, BarHeight: 1.8f),
        Carrier => new Stats(Health: 170f, Speed: 1.0f, Gold: 35, ShieldHealth: 140f, ShieldRange: 1.2f, BarHeight: 1.85f),
        _ => throw new ArgumentException($"'{kind}' is not an enemy kind.", nameof(kind)),
    };

    /// <summary>The models are drawn at this size, so they read from the default camera.</summary>
    private const float ModelScale = 1.45f;

    /// <summary>The local scale of a shield object; its hit pulse shrinks it to 9.75.</summary>
    public const float ShieldScale = 10f;
    /// <summary>The mount under a carrier that the shield hangs from: with the shield's scale of 10 it makes a bubble of radius 1.2.</summary>
    private const float ShieldMountScale = 0.24f;

    /// <summary>How high above the road the centre of an enemy's body collider sits.</summary>
    public const float BodyHeight = 0.45f;

    /// <summary>The radius of the body collider the base, the traps and the buffer's turrets feel.</summary>
    public static float BodyRadius(string kind) => kind == Brute ? 0.5f : kind == Runner ? 0.32f : 0.4f;

    private static readonly Color WalkerBody = Color.FromHex("#d8453b");
    private static readonly Color WalkerDark = Color.FromHex("#7a2420");
    private static readonly Color RunnerBody = Color.FromHex("#f2c230");
    private static readonly Color RunnerDark = Color.FromHex("#8a6a10");
    private static readonly Color BruteBody = Color.FromHex("#6f6586");
    private static readonly Color BruteDark = Color.FromHex("#3c3650");
    private static readonly Color BruteArmour = Color.FromHex("#a9a2bb");
    private static readonly Color CarrierBody = Color.FromHex("#9b4fd1");
    private static readonly Color CarrierDark = Color.FromHex("#4f2470");
    private static readonly Color Eye = Color.FromHex("#fff3b0");
    public static readonly Color ShieldColor = Color.FromHex("#5fd4ff").WithAlpha(0.28f);

    /// <summary>
    /// An enemy of one kind that walks <paramref name="route"/>: the model, the collider the
    /// base and the shields see, the bars, the walk and the binder's hold.
    /// </summary>
    public static Template Create(string kind, EnemyPaths? route)
    {
        var stats = StatsOf(kind);
        // Pooled: the waves bring them by the dozen. The turrets aim at them, so a dead one
        // only walks again after the engine's reuse delay has outlasted their searches.
        return new Template(kind, root =>
        {
            root.Tag = "Attackers";
            root.AddComponent<SphereCollider>(c => { c.Radius = BodyRadius(kind); c.Center = V(0, BodyHeight, 0); });
            var model = Pivot(root, "Model", Vector3.Zero, S(ModelScale));
            switch (kind)
            {
                case Walker: BuildWalker(model); break;
                case Runner: BuildRunner(model); break;
                case Brute: BuildBrute(model); break;
                case Carrier: BuildCarrier(model); break;
            }
            var (bars, healthFill, shieldFill) = BuildBars(root, stats);
            root.AddComponent<Enemy>(e =>
            {
                e.deathEFX = EffectTemplates.EnemyDeath(kind);
                e.goldToEarn = stats.Gold;
                e.startSpeed = stats.Speed;
                e.enemyHealth = stats.Health;
                e.hasShield = kind == Carrier;
                e.range = 0.5f;
                e._healthBar = bars;
                e._healthBar_Canvas_GO = healthFill.SceneObject.Parent!;
                e.healthBarDelay_Threshold = 4f;
            });
            if (kind == Carrier) BuildShield(root, bars, shieldFill.SceneObject.Parent!, stats);
            else shieldFill.SceneObject.Parent!.SetActive(false);
            root.AddComponent<EnemyMovement>(m => { m.pathing = route; m.distanceThreshold = 0.1f; });
            root.AddComponent<EnemyBinded>();
            // The walk plays on the model itself: the root's position belongs to the walking.
            model.AddComponent<Animator>(a => a.Controller = WalkController(kind));
        })
        { Pooled = true };
    }

    // ---- Models: the root stands on the ground and faces +Z, the way it walks. ----

    private static void BuildWalker(SceneObject m)
    {
        Mesh(m, "LegL", MeshShape.Cube, WalkerDark, V(-0.11f, 0.14f, 0), V(0.12f, 0.28f, 0.14f));
        Mesh(m, "LegR", MeshShape.Cube, WalkerDark, V(0.11f, 0.14f, 0), V(0.12f, 0.28f, 0.14f));
        Mesh(m, "Body", MeshShape.Capsule, WalkerBody, V(0, 0.5f, 0), V(0.42f, 0.46f, 0.32f));
        Mesh(m, "Head", MeshShape.Sphere, WalkerBody, V(0, 0.86f, 0.02f), S(0.26f));
        Mesh(m, "Visor", MeshShape.Cube, Eye, V(0, 0.88f, 0.12f), V(0.18f, 0.05f, 0.04f), emission: 0.8f);
        Mesh(m, "Pack", MeshShape.Cube, WalkerDark, V(0, 0.55f, -0.2f), V(0.26f, 0.28f, 0.12f));
    }

    private static void BuildRunner(SceneObject m)
    {
        var lean = Pivot(m, "Lean", V(0, 0, 0));
        lean.Transform.LocalRotation = MathX.FromEulerDegrees(18, 0, 0);
        Mesh(lean, "LegL", MeshShape.Cube, RunnerDark, V(-0.07f, 0.12f, 0), V(0.07f, 0.24f, 0.08f));
        Mesh(lean, "LegR", MeshShape.Cube, RunnerDark, V(0.07f, 0.12f, 0), V(0.07f, 0.24f, 0.08f));
        Mesh(lean, "Body", MeshShape.Cone, RunnerBody, V(0, 0.42f, 0), V(0.3f, 0.38f, 0.24f), euler: V(180, 0, 0));
        Mesh(lean, "Head", MeshShape.Sphere, RunnerBody, V(0, 0.66f, 0.04f), S(0.18f));
        Mesh(lean, "Eye", MeshShape.Cube, Eye, V(0, 0.67f, 0.12f), V(0.12f, 0.035f, 0.03f), emission: 0.9f);
        Mesh(lean, "Fin", MeshShape.Cube, RunnerDark, V(0, 0.62f, -0.12f), V(0.03f, 0.14f, 0.16f));
    }

    private static void BuildBrute(SceneObject m)
    {
        Mesh(m, "LegL", MeshShape.Cube, BruteDark, V(-0.2f, 0.15f, 0), V(0.2f, 0.3f, 0.24f));
        Mesh(m, "LegR", MeshShape.Cube, BruteDark, V(0.2f, 0.15f, 0), V(0.2f, 0.3f, 0.24f));
        Mesh(m, "Body", MeshShape.Cube, BruteBody, V(0, 0.58f, 0), V(0.74f, 0.52f, 0.5f));
        Mesh(m, "Plate", MeshShape.Cube, BruteArmour, V(0, 0.6f, 0.26f), V(0.6f, 0.38f, 0.06f));
        Mesh(m, "ShoulderL", MeshShape.Sphere, BruteArmour, V(-0.42f, 0.8f, 0), S(0.3f));
        Mesh(m, "ShoulderR", MeshShape.Sphere, BruteArmour, V(0.42f, 0.8f, 0), S(0.3f));
        Mesh(m, "Head", MeshShape.Cube, BruteDark, V(0, 0.95f, 0.06f), V(0.28f, 0.2f, 0.26f));
        Mesh(m, "Eye", MeshShape.Cube, Color.FromHex("#ff6b3d"), V(0, 0.96f, 0.2f), V(0.2f, 0.04f, 0.02f), emission: 0.9f);
    }

    private static void BuildCarrier(SceneObject m)
    {
        Mesh(m, "Base", MeshShape.Cylinder, CarrierDark, V(0, 0.12f, 0), V(0.5f, 0.24f, 0.5f));
        Mesh(m, "Body", MeshShape.Sphere, CarrierBody, V(0, 0.5f, 0), V(0.52f, 0.5f, 0.52f));
        Mesh(m, "Mast", MeshShape.Cylinder, CarrierDark, V(0, 0.88f, 0), V(0.06f, 0.3f, 0.06f));
        Mesh(m, "Emitter", MeshShape.Sphere, Color.FromHex("#8ff0ff"), V(0, 1.06f, 0), S(0.14f), emission: 1f);
        Mesh(m, "Eye", MeshShape.Cube, Eye, V(0, 0.55f, 0.25f), V(0.2f, 0.05f, 0.03f), emission: 0.8f);
    }

    private static void BuildShield(SceneObject root, Enemy_HealthBar bars, SceneObject shieldBarGo, Stats stats)
    {
        var mount = Pivot(root, "ShieldMount", V(0, 0.6f, 0), S(ShieldMountScale));
        var shield = mount.AddChild("Shield");
        shield.Tag = "EnemyShields";
        shield.Transform.LocalScale = S(ShieldScale);
        // The sphere mesh has diameter 1: at the shield's world scale of 2.4 it is a bubble of radius 1.2, the collider's size.
        shield.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Color = ShieldColor; r.Emission = 0.35f; });
        shield.AddComponent<SphereCollider>(c => { c.Radius = stats.ShieldRange / (ShieldMountScale * ShieldScale); c.IsTrigger = true; });
        shield.AddComponent<Enemy_Shield>(s =>
        {
            s.shieldHealth = stats.ShieldHealth;
            s.range = stats.ShieldRange;
            s._ShieldBar = bars;
            s._ShieldBar_Canvas_GO = shieldBarGo;
            s.shieldBarDelay_Threshold = 4f;
        });
    }

    /// <summary>
    /// The bars above the enemy: a world-space canvas with the health bar and, for carriers,
    /// the shield bar just above it. Each bar hides on its own timer.
    /// </summary>
    private static (Enemy_HealthBar Bars, Image Health, Image Shield) BuildBars(SceneObject root, Stats stats)
    {
        var canvas = UiKit.WorldCanvas(root, "Bars", new Vector2(56, 20), V(0, stats.BarHeight, 0));
        var health = Bar(canvas, "HealthBar", 14, Palette.Life);
        var shield = Bar(canvas, "ShieldBar", 5, Palette.Shield);
        var bars = canvas.AddComponent<Enemy_HealthBar>(b => { b._HealthBarSprite = health; b._ShieldBarSprite = shield; });
        return (bars, health, shield);
    }

    private static Image Bar(SceneObject canvas, string name, float y, Color fill)
    {
        var frame = canvas.AddChild(name);
        frame.AddComponent<UiRect>(r => r.At(UiKit.TopLeft, new Vector2(0, y - 4), new Vector2(56, 8), new Vector2(0, 0)));
        frame.AddComponent<Image>(i => { i.Color = Color.FromHex("#101418d0"); i.Shape = ImageShape.Rectangle; i.RaycastTarget = false; });
        var inner = frame.AddChild("Fill");
        inner.AddComponent<UiRect>(r => r.Stretch(1.5f, 1.5f, 1.5f, 1.5f));
        return inner.AddComponent<Image>(i => { i.Color = fill; i.Shape = ImageShape.Rectangle; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
    }

    // ---- The walk: a bob and sway on the model, looping for the enemy's whole life. ----

    private static readonly Dictionary<string, AnimatorController> s_walks = new();

    private static AnimatorController WalkController(string kind)
    {
        lock (s_walks)
        {
            if (s_walks.TryGetValue(kind, out var c)) return c;
            var (period, bob, sway) = kind switch
            {
                Runner => (0.32f, 0.06f, 6f),
                Brute => (0.9f, 0.05f, 4f),
                Carrier => (1.1f, 0.07f, 0f),
                _ => (0.55f, 0.05f, 5f),
            };
            var clip = new AnimationClip(kind + "_Walk", period, loop: true)
                .Position("", (0, V(0, 0, 0)), (period * 0.25f, V(0, bob, 0)), (period * 0.5f, V(0, 0, 0)), (period * 0.75f, V(0, bob, 0)), (period, V(0, 0, 0)))
                .Rotation("", (0, V(0, 0, -sway)), (period * 0.5f, V(0, 0, sway)), (period, V(0, 0, -sway)));
            c = new AnimatorController().State("Walk", clip);
            s_walks[kind] = c;
            return c;
        }
    }
}
