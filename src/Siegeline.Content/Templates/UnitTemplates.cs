/*
 * Maps a catalogue item to one cached unit template. For takes it from the cache or has Make
 * choose a builder; the builder reads the item's level 0 values, prepares the clips and the
 * animator controller, and leaves the scene object to a callback. That callback puts together the
 * model, the animator, the unit's component and, through AddLevelStats, its level applier. Clips
 * find objects by path, such as "Model/Head/Barrel", and raise events by method name, so a pivot
 * renamed in a callback must be renamed in its clip too.
 */
using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content;

/// <summary>
/// The thirteen buildable units. Each rises out of its pad when built (the build clip raises
/// the construction sounds and declares the unit ready), sinks back into it when sold (the
/// removal clip removes the object), and recoils when it fires. Ordinary turrets are warm or
/// dark colours, the anti-shield family is white and cyan, traps sit low on their pads.
/// </summary>
public static class UnitTemplates
{
    /// <summary>
    /// Controller registers its states under these names and the builders hand the same constants
    /// to the unit's anim_ fields, so both sides agree on what to play.
    /// </summary>
    public const string Idle = "Idle", Fire = "Fire", Build = "Build", Remove = "Remove";

    /// <summary>Where a unit's root stands above its node: at the height of an enemy's body, so traps feel enemies walking past.</summary>
    public static readonly Vector3 NodeOffset = new(0, 0.4f, 0);
    /// <summary>The model sits on the pad's top, below the raised root.</summary>
    private const float ModelLift = -0.265f;
    /// <summary>Models are drawn at this size, so they read from the default camera; clips scale around it.</summary>
    private const float UnitScale = 1.25f;
    /// <summary>
    /// Gives a uniform scale with UnitScale worked in: U(1f) is 1.25 on each axis and U(0.3f) is
    /// 0.375. Scale keys on "Model" must go through it, because they set the same scale the pivot
    /// starts with; a plain 1 would shrink the unit as soon as the clip played.
    /// </summary>
    private static Vector3 U(float s) => new(s * UnitScale);

    /// <summary>
    /// Keyed by catalogue item and kept for the life of the process. UnitInfo.KindOf recognises a
    /// blueprint by comparing its prefab with what For returns, so an item must go on yielding the
    /// same template.
    /// </summary>
    private static readonly Dictionary<int, Template> s_cache = new();

    public static Template For(UnitKind kind) => For(kind.Item);

    /// <summary>The template of catalogue item <paramref name="item"/> (0 to 12).</summary>
    public static Template For(int item)
    {
        // The lock is held while Make runs, so two threads asking for the same item cannot build
        // it twice and end up with different templates.
        lock (s_cache)
        {
            // Make runs before anything is stored: if it throws, as for item 13, the cache stays
            // as it was and the next call tries again.
            if (!s_cache.TryGetValue(item, out var t)) s_cache[item] = t = Make(item);
            return t;
        }
    }

    /// <summary>Every unit as a blueprint, in catalogue order: the build panel's list.</summary>
    public static D_Unit_Blueprint[] Blueprints() => UnitKinds.All.Select(k => new D_Unit_Blueprint { prefab = For(k), cost = k.Cost, padKind = k.Pads }).ToArray();

    /// <summary>
    /// Gives a unit or bullet template the applier of its catalogue item, so its upgrade level
    /// reaches it every frame.
    /// </summary>
    internal static void AddLevelStats(SceneObject root, int item) => UnitStats.Add(root, item);

    /// <summary>
    /// The first entry of the item's level list, used for the values a unit is built with. The
    /// level applier then brings in the level that was bought, so these numbers matter as a
    /// starting point and not as the final statistics.
    /// </summary>
    private static ShopSystem.UnitItemInfo Level0(int item) => Catalogue.Shipped[item].unit_Level[0];

    /// <summary>The catalogue item of the bullets a turret fires, or -1 for a unit that fires none.</summary>
    public static int BulletOf(int item) => item switch
    {
        Catalogue.Cannon => Catalogue.CannonShells,
        Catalogue.AutoTurret => Catalogue.AutoTurretRounds,
        Catalogue.MissileLauncher => Catalogue.Missiles,
        Catalogue.PlasmaCannon => Catalogue.PlasmaCharges,
        Catalogue.AntiShieldCannon => Catalogue.AntiShieldShells,
        Catalogue.AntiShieldAuto => Catalogue.AntiShieldRounds,
        Catalogue.ShieldDestroyer => Catalogue.ShieldBreakerRockets,
        _ => -1,
    };

    /// <summary>
    /// The turrets differ in colour, head and kick, and those that name no recoil or fireLength
    /// take Turret's defaults of 0.12 and 0.3 s. Bullet items are in the catalogue as well but have
    /// no unit, so they end in the exception like any other number outside 0 to 12.
    /// </summary>
    private static Template Make(int item) => item switch
    {
        Catalogue.Cannon => Turret(UnitKinds.Cannon, BulletOf(Catalogue.Cannon), false, Color.FromHex("#ffb347"), CannonHead),
        Catalogue.AutoTurret => Turret(UnitKinds.AutoTurret, BulletOf(Catalogue.AutoTurret), false, Color.FromHex("#ffe066"), AutoHead, recoil: 0.06f, fireLength: 0.12f),
        Catalogue.MissileLauncher => Turret(UnitKinds.MissileLauncher, BulletOf(Catalogue.MissileLauncher), false, Color.FromHex("#ff8a3d"), MissileHead, recoil: 0.05f, fireLength: 0.4f),
        Catalogue.PlasmaCannon => Turret(UnitKinds.PlasmaCannon, BulletOf(Catalogue.PlasmaCannon), false, Color.FromHex("#7dff6a"), PlasmaHead, recoil: 0.14f, fireLength: 0.45f),
        Catalogue.AntiShieldCannon => Turret(UnitKinds.AntiShieldCannon, BulletOf(Catalogue.AntiShieldCannon), true, BulletTemplates.ShieldCyan, AntiShieldCannonHead),
        Catalogue.AntiShieldAuto => Turret(UnitKinds.AntiShieldAuto, BulletOf(Catalogue.AntiShieldAuto), true, BulletTemplates.ShieldCyan, AntiShieldAutoHead, recoil: 0.06f, fireLength: 0.12f),
        Catalogue.ShieldDestroyer => Turret(UnitKinds.ShieldDestroyer, BulletOf(Catalogue.ShieldDestroyer), true, BulletTemplates.ShieldCyan, ShieldDestroyerHead, recoil: 0.08f, fireLength: 0.5f),
        Catalogue.LaserBeamer => Laser(),
        Catalogue.Buffer => BufferUnit(),
        Catalogue.Mine => MineTrap(UnitKinds.Mine, Color.FromHex("#e0402a"), false),
        Catalogue.AntiShieldMine => MineTrap(UnitKinds.AntiShieldMine, BulletTemplates.ShieldCyan, true),
        Catalogue.Binder => BinderTrap(),
        Catalogue.GoldGenerator => GoldGeneratorTrap(),
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "buildable units are catalogue items 0 to 12"),
    };

    // ---- Shared parts ----

    private static readonly Color Stone = Color.FromHex("#5a5f6b");
    private static readonly Color StoneDark = Color.FromHex("#3d414a");

    /// <summary>The root every unit shares: its raised place on the node, the collider the buffer's volume feels, and the model's pivot.</summary>
    private static SceneObject Root(SceneObject root, out SceneObject model)
    {
        // Turret and Laser get this collider by calling Root. BufferUnit and the traps place their
        // own "Model" pivot instead, so a collider added here does not reach them.
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.35f; c.Center = V(0, 0.1f, 0); });
        // NodeOffset lifts the root 0.4 above the node and ModelLift takes 0.265 back, which
        // leaves the model's origin 0.135 above the node. The name "Model" begins the paths used
        // by the shared clips.
        model = Pivot(root, "Model", V(0, ModelLift, 0), U(1f));
        return root;
    }

    /// <summary>
    /// The fixed foot of a unit. It hangs from the model and not from the head, so it stays still
    /// while the head turns.
    /// </summary>
    private static SceneObject Plinth(SceneObject model, Color trim)
    {
        // Positions are centres: 0.12 high and centred at 0.06, the plinth rests exactly on the
        // model's origin. The trim and the column are stacked above it with a slight overlap, so
        // no gap shows between them.
        Mesh(model, "Plinth", MeshShape.Cylinder, StoneDark, V(0, 0.06f, 0), V(0.8f, 0.12f, 0.8f));
        Mesh(model, "Trim", MeshShape.Cylinder, trim, V(0, 0.13f, 0), V(0.66f, 0.03f, 0.66f), emission: 0.3f);
        Mesh(model, "Column", MeshShape.Cylinder, Stone, V(0, 0.25f, 0), V(0.42f, 0.22f, 0.42f));
        return model;
    }

    /// <summary>The names of the objects that show a unit's ranges on the ground.</summary>
    public static readonly string[] RangeIndicators = { "Range", "Trigger_Range", "Blast_Range", "Bind_Range" };

    /// <summary>
    /// An exact, case-sensitive match; IndexOf gives -1 for a name that is not listed. A new kind
    /// of range disc needs its name in the list above as well as in its RangeQuad call.
    /// </summary>
    public static bool IsRangeIndicator(string name) => Array.IndexOf(RangeIndicators, name) >= 0;

    /// <summary>
    /// A ground disc showing a radius with a solid ring at its edge (a faint disc alone vanishes
    /// on grass); hidden until the node menu's range button shows it.
    /// </summary>
    private static SceneObject RangeQuad(SceneObject root, string name, Color colour, Vector3 scale, float height = -0.34f)
    {
        // The disc hangs from the root and not from the model, so the build and removal clips,
        // which move and scale "Model", leave the range circle alone.
        var o = root.AddChild(name);
        // With the root 0.4 above its node, the default height of -0.34 puts the disc 0.06 above
        // the node. Traps with two discs pass -0.33 for the trigger disc, which keeps the two from
        // lying in the same plane.
        o.Transform.LocalPosition = V(0, height, 0);
        o.Transform.LocalScale = scale;
        // The applier scales this object to the range (quad scale = 2 x radius, 1 high); the disc
        // under it is a flat cylinder of diameter 1, so the circle on the ground is the range.
        Mesh(o, "Disc", MeshShape.Cylinder, colour.WithAlpha(0.2f), Vector3.Zero, V(1f, 0.015f, 1f), emission: 0.6f);
        // Raised by 0.012 so that its top face clears the disc's; at equal heights the two
        // surfaces would fight for the same pixels.
        Mesh(o, "Outline", MeshShape.Ring, colour.WithAlpha(1f), V(0, 0.012f, 0), V(1f, 0.03f, 1f), emission: 1f);
        // Sizes under this object are shares of the diameter, since the parent's scale multiplies
        // them. At a range of 3 the parent's scale is 6, so this centre dot is 0.06 x 6 = 0.36
        // wide.
        Mesh(o, "Core", MeshShape.Cylinder, colour.WithAlpha(0.25f), V(0, 0.004f, 0), V(0.06f, 0.02f, 0.06f), emission: 1f);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The effect sits on the muzzle object itself, so it follows the turning head and the
    /// recoiling barrel. With a rate of 0 the particles come from the burst alone.
    /// </summary>
    private static ParticleEffect MuzzleFlash(SceneObject muzzle, Color colour, float size = 1f) => muzzle.AddComponent<ParticleEffect>(p =>
    {
        // The cast drops the fraction: size 0.9 gives 8 x 0.9 = 7.2, so 7 particles. The cap of 16
        // leaves room for two full bursts of 8 at size 1, in case one shot follows before the last
        // flash has faded.
        p.Burst = (int)(8 * size); p.Rate = 0; p.Duration = 0.02f; p.Lifetime = 0.18f; p.Speed = 1.6f * size; p.ConeAngle = 22;
        p.Size = 0.12f * size; p.EndSize = 0.02f; p.StartColor = colour; p.EndColor = colour.WithAlpha(0); p.MaxParticles = 16;
    });

    /// <summary>
    /// The clips every unit shares: it rises out of the pad (construction sounds on the way up,
    /// ready at the top), sinks back when sold (and removes itself at the bottom).
    /// </summary>
    private static readonly string[] s_bufferBuildEvents = ["PlayTurretConstructionSFX_1"];

    /// <summary>
    /// Makes the controller for the units that share the standard rise and fall. A null idle leaves
    /// the unit still between actions, and a null fire leaves out the Fire state. buildEvents may
    /// hold at most two names, one for each time listed below.
    /// </summary>
    private static AnimatorController Controller(string name, string[] buildEvents, AnimationClip? idle, AnimationClip? fire)
    {
        // The resting height must equal the one the "Model" pivot is created with, or the model
        // would jump when a clip takes over.
        var top = V(0, ModelLift, 0);
        // 0.6 under the resting height, so -0.865 from the root: far enough down for the shrunken
        // model to start and end inside the pad.
        var below = V(0, ModelLift - 0.6f, 0);
        // The model overshoots and settles: at 0.55 s it is 0.08 too high and at 1.08 of its size
        // (1.35 in scale), and by 0.75 s it is at rest at 1.25. The last 0.15 s hold still before
        // the unit is declared ready.
        var build = new AnimationClip(name + "_Build", 0.9f)
            .Position("Model", (0f, below), (0.55f, top + V(0, 0.08f, 0)), (0.75f, top))
            .Scale("Model", (0f, U(0.3f)), (0.55f, U(1.08f)), (0.75f, U(1f)));
        // The sound slots, paired with buildEvents by index. A third name would run past this
        // array and throw; the buffer passes a single name and so uses just the first slot.
        var times = new[] { 0.05f, 0.55f };
        for (var i = 0; i < buildEvents.Length; i++) build.Event(times[i], buildEvents[i]);
        // Raised at the clip's full length, so the unit becomes ready after the rise has ended. If
        // the clip's length changes, this time must change with it.
        build.Event(0.9f, "EnableDefendingUnit");
        // A small hop of 0.06 comes before the sinking. The destroying event sits on the last key
        // at 0.7 s; any earlier and the object would vanish while still in view.
        var remove = new AnimationClip(name + "_Remove", 0.7f)
            .Position("Model", (0f, top), (0.15f, top + V(0, 0.06f, 0)), (0.7f, below))
            .Scale("Model", (0f, U(1f)), (0.7f, U(0.3f)))
            .Event(0.7f, "DestroyDefendingUnit");
        // Build names Idle as the state that follows it. Remove names none, since its last event
        // takes the object away.
        var c = new AnimatorController()
            .State(Build, build, Idle)
            .State(Idle, idle)
            .State(Remove, remove);
        // The laser, the buffer and the mines pass null here and get no Fire state. Where there is
        // one, it leads back to Idle, so a turret is ready to play its recoil again at the next
        // shot.
        if (fire != null) c.State(Fire, fire, Idle);
        return c;
    }

    /// <summary>
    /// Matched by position with Controller's times: the first sound at 0.05 s, as the unit starts
    /// to rise, and the second at 0.55 s, at the top of the overshoot.
    /// </summary>
    private static readonly string[] TurretBuildEvents = { "PlayTurretConstructionSFX_1", "PlayTurretConstructionSFX_2" };

    // ---- Projectile turrets ----

    private sealed record Head(SceneObject HeadPivot, SceneObject Barrel, SceneObject Muzzle);

    /// <summary>
    /// Builds any turret that fires bullets. buildHead supplies the model above the model's origin
    /// and returns the three objects the rest needs: what turns, what recoils and where shots
    /// leave. For the anti-shield family the flash colour serves the muzzle alone, as their range
    /// disc takes the shield colour.
    /// </summary>
    private static Template Turret(UnitKind kind, int bulletItem, bool antiShield, Color flash, Func<SceneObject, Head> buildHead,
        float recoil = 0.12f, float fireLength = 0.3f)
    {
        var values = Level0(kind.Item);
        // The highest rate over the item's levels and not the current one, because ShotReserve
        // builds its pool once, when the turret awakes. At 2 shots a second it would reserve
        // ceil(2 x 1.5) + 1 = 4 bullets and as many impacts.
        var fastest = Catalogue.Shipped[kind.Item].unit_Level.Max(l => l.FireRate);
        var name = kind.Name;
        // The barrel is thrown back by the full recoil on the first frame and slides forward over
        // the clip. The keys are local to the head, so the kick goes straight back whichever way
        // the turret faces. HeadPivot creates the objects on this path.
        var fire = new AnimationClip(name + "_Fire", fireLength)
            .Position("Model/Head/Barrel", (0f, V(0, 0, -recoil)), (fireLength, V(0, 0, 0)));
        // Made outside the callback, so what the callback builds shares this controller and its
        // clips instead of making new ones.
        var controller = Controller(name, TurretBuildEvents, null, fire);
        return new Template(name, root =>
        {
            Root(root, out var model);
            var head = buildHead(model);
            var muzzleFx = MuzzleFlash(head.Muzzle, flash, antiShield ? 0.9f : 1f);
            // The same disc goes to the turret and to Units_LineOfSight below, so both act on one
            // object.
            var los = RangeQuad(root, "Range", antiShield ? BulletTemplates.ShieldCyan : flash, values.quad_Scale);
            root.AddComponent<Animator>(a => a.Controller = controller);
            root.AddComponent<D_Unit_Turret>(t =>
            {
                t.anim_IdleName = Idle; t.anim_FireName = Fire; t.anim_BuildName = Build; t.anim_RemoveName = Remove;
                t.isAntiShield = antiShield;
                t.statsIdentifierTag = name;
                // Starting values from level 0; the applier added below replaces them with those
                // of the level bought.
                t.range = values.radius;
                t.fireRate = values.FireRate;
                t.turnSpeed = values.turnSpeed;
                // The head alone turns, so the plinth stays put. Barrel and muzzle are its
                // descendants and turn with it.
                t.partToRotate = head.HeadPivot.Transform;
                t.bulletPrefab = BulletTemplates.For(bulletItem);
                // The muzzle hangs from the barrel, so shots leave from the tip wherever the aim
                // and the recoil have put it.
                t.firingPosition = head.Muzzle.Transform;
                t.muzzleEFX = muzzleFx;
                t.LOS = los;
            });
            root.AddComponent<BuffAction>();
            root.AddComponent<Units_LineOfSight>(l => l.LOS = los);
            // The applier goes on the root because that object carries the turret's own component,
            // as UnitStats.Add requires.
            AddLevelStats(root, kind.Item);
            root.AddComponent<ShotReserve>(r =>
            {
                // Must be the same bullet as bulletPrefab above; otherwise the pool built ahead
                // would fill with bullets this turret does not fire.
                r.Bullet = BulletTemplates.For(bulletItem);
                r.Impact = BulletTemplates.ImpactOf(bulletItem);
                r.MostShotsPerSecond = fastest;
            });
        });
    }

    /// <summary>
    /// Builds what the projectile heads have in common: the plinth, a head 0.5 up that turns, and a
    /// barrel inside it that recoils. The names "Head" and "Barrel" are part of the fire clip's
    /// path.
    /// </summary>
    private static Head HeadPivot(SceneObject model, Color trim, out SceneObject head)
    {
        Plinth(model, trim);
        head = Pivot(model, "Head", V(0, 0.5f, 0));
        var barrel = Pivot(head, "Barrel", V(0, 0, 0));
        // The record starts with the barrel as its muzzle too; each head function ends by calling
        // WithMuzzle, which puts a real muzzle point there.
        return new Head(head, barrel, barrel);
    }

    /// <summary>
    /// The position is local to the barrel. The record is copied and not changed, so the caller
    /// must return the result; the old one still has the barrel as its muzzle.
    /// </summary>
    private static Head WithMuzzle(Head h, Vector3 at)
    {
        var muzzle = Pivot(h.Barrel, "Muzzle", at);
        return h with { Muzzle = muzzle };
    }

    /// <summary>
    /// Sets the pattern for the other heads: parts placed on the head only turn, while parts placed
    /// on the barrel turn and also kick back when the turret fires.
    /// </summary>
    private static Head CannonHead(SceneObject model)
    {
        var h = HeadPivot(model, Color.FromHex("#e07b39"), out var head);
        Mesh(head, "Housing", MeshShape.Cube, Color.FromHex("#7d8ca3"), V(0, 0.02f, -0.04f), V(0.46f, 0.3f, 0.5f));
        // Larger than the housing by 0.01 in width and depth, so the stripe's sides stand just
        // outside it and stay visible.
        Mesh(head, "Stripe", MeshShape.Cube, Color.FromHex("#e07b39"), V(0, 0.18f, -0.04f), V(0.47f, 0.04f, 0.51f));
        // Turned 90 degrees about x, the cylinder lies along the firing direction and its y scale
        // becomes its length: 0.46 centred at 0.38 reaches from 0.15 to 0.61.
        Mesh(h.Barrel, "Tube", MeshShape.Cylinder, Color.FromHex("#4b5566"), V(0, 0.03f, 0.38f), V(0.15f, 0.46f, 0.15f), euler: V(90, 0, 0));
        Mesh(h.Barrel, "Mouth", MeshShape.Cylinder, Color.FromHex("#2f3540"), V(0, 0.03f, 0.6f), V(0.2f, 0.06f, 0.2f), euler: V(90, 0, 0));
        // Just in front of the mouth, which ends at 0.63, so the flash and the bullet do not start
        // inside the mesh.
        return WithMuzzle(h, V(0, 0.03f, 0.66f));
    }

    private static Head AutoHead(SceneObject model)
    {
        var h = HeadPivot(model, Color.FromHex("#e0c13a"), out var head);
        Mesh(head, "Dome", MeshShape.Sphere, Color.FromHex("#c9b037"), V(0, 0.02f, 0), V(0.42f, 0.34f, 0.42f));
        Mesh(head, "Sight", MeshShape.Cube, Color.FromHex("#2e2e2e"), V(0, 0.16f, 0.1f), V(0.14f, 0.06f, 0.12f));
        Mesh(h.Barrel, "TubeL", MeshShape.Cylinder, Color.FromHex("#3a3a3a"), V(-0.07f, 0.02f, 0.36f), V(0.06f, 0.4f, 0.06f), euler: V(90, 0, 0));
        Mesh(h.Barrel, "TubeR", MeshShape.Cylinder, Color.FromHex("#3a3a3a"), V(0.07f, 0.02f, 0.36f), V(0.06f, 0.4f, 0.06f), euler: V(90, 0, 0));
        // One muzzle midway between the two tubes, and just past their ends at 0.56, serves both;
        // shots do not alternate between the tubes.
        return WithMuzzle(h, V(0, 0.02f, 0.58f));
    }

    private static Head MissileHead(SceneObject model)
    {
        var h = HeadPivot(model, Color.FromHex("#9bd14a"), out var head);
        Mesh(head, "Rack", MeshShape.Cube, Color.FromHex("#4f6b3a"), V(0, 0.08f, 0), V(0.56f, 0.34f, 0.46f));
        for (var i = 0; i < 4; i++)
        {
            // The index runs through a 2 x 2 grid: its parity picks the column and its half the
            // row. Tubes 0 and 1 are the lower left and right, 2 and 3 the upper.
            var x = i % 2 == 0 ? -0.13f : 0.13f;
            var y = i < 2 ? 0.0f : 0.16f;
            Mesh(h.Barrel, $"Tube_{i}", MeshShape.Cylinder, Color.FromHex("#2f3b27"), V(x, y, 0.25f), V(0.13f, 0.1f, 0.13f), euler: V(90, 0, 0));
            Mesh(h.Barrel, $"Tip_{i}", MeshShape.Cone, Color.FromHex("#d83a2e"), V(x, y, 0.32f), V(0.09f, 0.1f, 0.09f), euler: V(90, 0, 0));
        }
        // The height of 0.08 is halfway between the rows at 0 and 0.16, so missiles start from the
        // middle of the rack and not from one tube.
        return WithMuzzle(h, V(0, 0.08f, 0.4f));
    }

    private static Head PlasmaHead(SceneObject model)
    {
        var h = HeadPivot(model, Color.FromHex("#7dff6a"), out var head);
        Mesh(head, "Core", MeshShape.Sphere, Color.FromHex("#2e3a4f"), V(0, 0.05f, -0.02f), S(0.5f));
        Mesh(head, "Coil1", MeshShape.Cylinder, Color.FromHex("#7dff6a"), V(0, 0.05f, -0.02f), V(0.54f, 0.04f, 0.54f), emission: 1f);
        // Squashed on x where the other coil is squashed on y, and not rotated. That leaves a thin
        // upright plate, 0.54 high and deep, whose edge shows past the 0.5 core.
        Mesh(head, "Coil2", MeshShape.Cylinder, Color.FromHex("#7dff6a"), V(0, 0.05f, -0.02f), V(0.04f, 0.54f, 0.54f), emission: 1f);
        Mesh(h.Barrel, "Emitter", MeshShape.Cylinder, Color.FromHex("#3d4b63"), V(0, 0.05f, 0.3f), V(0.26f, 0.24f, 0.26f), euler: V(90, 0, 0));
        Mesh(h.Barrel, "Lens", MeshShape.Cylinder, Color.FromHex("#b6ff8a"), V(0, 0.05f, 0.43f), V(0.2f, 0.02f, 0.2f), euler: V(90, 0, 0), emission: 1f);
        return WithMuzzle(h, V(0, 0.05f, 0.48f));
    }

    /// <summary>
    /// The pale tone of the anti-shield family, used with AsDark by its three heads and by the
    /// anti-shield mine, so a change here recolours them together.
    /// </summary>
    private static readonly Color AsBody = Color.FromHex("#e6f4fb");
    private static readonly Color AsDark = Color.FromHex("#7fa7bd");

    private static Head AntiShieldCannonHead(SceneObject model)
    {
        var h = HeadPivot(model, BulletTemplates.ShieldCyan, out var head);
        Mesh(head, "Housing", MeshShape.Cube, AsBody, V(0, 0.02f, -0.04f), V(0.44f, 0.3f, 0.46f));
        Mesh(head, "Fin", MeshShape.Cube, AsDark, V(0, 0.2f, -0.12f), V(0.06f, 0.12f, 0.3f));
        Mesh(h.Barrel, "Tube", MeshShape.Cylinder, AsDark, V(0, 0.03f, 0.36f), V(0.14f, 0.42f, 0.14f), euler: V(90, 0, 0));
        // Placed on the barrel and not on the head, so the glowing ring slides back with the tube
        // it surrounds.
        Mesh(h.Barrel, "Ring", MeshShape.Cylinder, BulletTemplates.ShieldCyan, V(0, 0.03f, 0.5f), V(0.22f, 0.05f, 0.22f), euler: V(90, 0, 0), emission: 1f);
        return WithMuzzle(h, V(0, 0.03f, 0.6f));
    }

    private static Head AntiShieldAutoHead(SceneObject model)
    {
        var h = HeadPivot(model, BulletTemplates.ShieldCyan, out var head);
        Mesh(head, "Dome", MeshShape.Sphere, AsBody, V(0, 0.02f, 0), V(0.42f, 0.34f, 0.42f));
        Mesh(head, "Band", MeshShape.Cylinder, BulletTemplates.ShieldCyan, V(0, 0.02f, 0), V(0.44f, 0.05f, 0.44f), emission: 1f);
        Mesh(h.Barrel, "TubeL", MeshShape.Cylinder, AsDark, V(-0.07f, 0.02f, 0.34f), V(0.06f, 0.38f, 0.06f), euler: V(90, 0, 0));
        Mesh(h.Barrel, "TubeR", MeshShape.Cylinder, AsDark, V(0.07f, 0.02f, 0.34f), V(0.06f, 0.38f, 0.06f), euler: V(90, 0, 0));
        Mesh(h.Barrel, "TubeT", MeshShape.Cylinder, AsDark, V(0, 0.12f, 0.32f), V(0.06f, 0.34f, 0.06f), euler: V(90, 0, 0));
        // The tubes lie at heights 0.02, 0.02 and 0.12; their mean is about 0.05, which puts the
        // shared muzzle in the middle of the three.
        return WithMuzzle(h, V(0, 0.05f, 0.55f));
    }

    private static Head ShieldDestroyerHead(SceneObject model)
    {
        var h = HeadPivot(model, BulletTemplates.ShieldCyan, out var head);
        Mesh(head, "Cradle", MeshShape.Cube, AsDark, V(0, -0.02f, 0), V(0.5f, 0.14f, 0.5f));
        Mesh(head, "RailL", MeshShape.Cube, AsBody, V(-0.18f, 0.1f, 0.05f), V(0.06f, 0.16f, 0.62f));
        Mesh(head, "RailR", MeshShape.Cube, AsBody, V(0.18f, 0.1f, 0.05f), V(0.06f, 0.16f, 0.62f));
        // The rocket is part of the barrel, so the recoil clip slides the rocket along the rails
        // while the rails stay with the head.
        Mesh(h.Barrel, "Rocket", MeshShape.Capsule, AsBody, V(0, 0.12f, 0.08f), V(0.18f, 0.28f, 0.18f), euler: V(90, 0, 0));
        Mesh(h.Barrel, "Warhead", MeshShape.Cone, BulletTemplates.ShieldCyan, V(0, 0.12f, 0.38f), V(0.18f, 0.2f, 0.18f), euler: V(90, 0, 0), emission: 1f);
        return WithMuzzle(h, V(0, 0.12f, 0.5f));
    }

    // ---- Laser beamer ----

    private static Template Laser()
    {
        var kind = UnitKinds.LaserBeamer;
        var values = Level0(kind.Item);
        var beamColour = Color.FromHex("#ff3b3b");
        // The first and last keys are equal, so the pulse loops without a jump. The sizes carry no
        // UnitScale because the crystal lies under "Model", which already applies it.
        var idle = new AnimationClip("Laser_Idle", 1.6f, loop: true)
            .Scale("Model/Head/Crystal", (0f, S(0.2f)), (0.8f, S(0.24f)), (1.6f, S(0.2f)));
        // No fire clip: the laser shows its attack with the beam, sparks and light below, and
        // nothing recoils.
        var controller = Controller(kind.Name, TurretBuildEvents, idle, null);
        return new Template(kind.Name, root =>
        {
            Root(root, out var model);
            Plinth(model, Color.FromHex("#ff5a4a"));
            Mesh(model, "Mast", MeshShape.Cylinder, Color.FromHex("#a3202a"), V(0, 0.55f, 0), V(0.2f, 0.5f, 0.2f));
            var head = Pivot(model, "Head", V(0, 0.85f, 0));
            Mesh(head, "Collar", MeshShape.Cylinder, Color.FromHex("#5a1a20"), V(0, -0.04f, 0), V(0.34f, 0.08f, 0.34f));
            Mesh(head, "Lens", MeshShape.Cube, Color.FromHex("#3a3a44"), V(0, 0.02f, 0.14f), V(0.16f, 0.16f, 0.2f));
            // Starts at the size of the idle clip's first key. It carries its own renderer so that
            // the clip, which scales this object by path, changes the visible sphere directly.
            var crystal = Pivot(head, "Crystal", V(0, 0.16f, 0), S(0.2f));
            crystal.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Color = Color.FromHex("#ff8080"); m.Emission = 1f; });
            // Placed straight on the head, as this unit has no barrel to recoil.
            var muzzle = Pivot(head, "Muzzle", V(0, 0.02f, 0.26f));
            // Beam and impact hang from the root, so neither the head's turning nor the model's
            // scale distorts them. Beam and light start disabled, or they would show before the
            // laser has a target.
            var beamObj = root.AddChild("Beam");
            var beam = beamObj.AddComponent<LineRenderer>(l => { l.Color = beamColour; l.Width = 0.09f; l.Enabled = false; });
            var impact = root.AddChild("Impact");
            var sparks = impact.AddComponent<ParticleEffect>(p =>
            {
                // 40 particles a second living 0.3 s make about 12 alive at once, well under the
                // cap of 24, so the stream is not cut short.
                p.Loop = true; p.Duration = 0; p.Rate = 40; p.Lifetime = 0.3f; p.Speed = 1.4f; p.ConeAngle = 40;
                p.Size = 0.1f; p.EndSize = 0.02f; p.StartColor = Color.FromHex("#ffd0a0"); p.EndColor = beamColour.WithAlpha(0); p.MaxParticles = 24;
            });
            var light = impact.AddComponent<PointLight>(l => { l.Color = beamColour; l.Intensity = 1.5f; l.Range = 1.6f; l.Enabled = false; });
            var los = RangeQuad(root, "Range", beamColour, values.quad_Scale);
            root.AddComponent<Animator>(a => a.Controller = controller);
            root.AddComponent<D_Unit_Turret_LaserBeamer>(t =>
            {
                t.anim_IdleName = Idle; t.anim_FireName = ""; t.anim_BuildName = Build; t.anim_RemoveName = Remove;
                t.range = values.radius;
                t.turnSpeed = values.turnSpeed;
                t.damageOverTime = values.damageOverTime;
                t.laserHitSlowPct = values.slowingPercentage;
                t.partToRotate = head.Transform;
                t.firingPosition = muzzle.Transform;
                t.useLaser = true;
                t.lineRenderer = beam;
                t.laserImpactEffects = sparks;
                t.laserImpactLight = light;
                t.LOS = los;
            });
            root.AddComponent<BuffActionLaser>();
            root.AddComponent<Units_LineOfSight>(l => l.LOS = los);
            // From the item number UnitStats picks Stats_LaserBeamer, an applier apart from the
            // one the projectile turrets get.
            AddLevelStats(root, kind.Item);
        });
    }

    // ---- Buffer ----

    private static Template BufferUnit()
    {
        var kind = UnitKinds.Buffer;
        var values = Level0(kind.Item);
        var amber = Color.FromHex("#f0a830");
        // The ring turns 180 degrees in the first half and 179 in the second, so neither leg
        // passes half a turn and the loop closes with a step of one degree. The orb is largest at
        // 0.5 s, when the sound is raised, and rests from 1.2 s on.
        var idle = new AnimationClip("Buffer_Idle", 4f, loop: true)
            .Rotation("Model/Ring", (0f, V(0, 0, 0)), (2f, V(0, 180, 0)), (4f, V(0, 359, 0)))
            .Scale("Model/Orb", (0f, S(0.26f)), (0.5f, S(0.34f)), (1.2f, S(0.26f)), (4f, S(0.26f)))
            .Event(0.5f, "PlayBufferIdleSFX");
        var controller = Controller(kind.Name, s_bufferBuildEvents, idle, null);
        return new Template(kind.Name, root =>
        {
            root.Tag = "Buffer";
            // The buff volume: the buffer sets its radius every frame from its level.
            root.AddComponent<SphereCollider>(c => { c.Radius = values.radius; c.IsTrigger = true; });
            // Made here and not through Root, which would put its small collider on the same
            // object as the buff volume.
            var model = Pivot(root, "Model", V(0, ModelLift, 0), U(1f));
            Plinth(model, amber);
            Mesh(model, "Pylon", MeshShape.Cone, Color.FromHex("#8a6a3a"), V(0, 0.55f, 0), V(0.34f, 0.5f, 0.34f));
            var ring = Pivot(model, "Ring", V(0, 0.62f, 0));
            Mesh(ring, "Band", MeshShape.Cylinder, amber, Vector3.Zero, V(0.7f, 0.04f, 0.7f), emission: 0.7f);
            // No real hole but a dark disc 0.005 higher than the band. It covers the middle and
            // leaves an amber rim (0.7 - 0.56) / 2 = 0.07 wide when seen from above.
            Mesh(ring, "Hole", MeshShape.Cylinder, Color.FromHex("#5a4020"), V(0, 0.005f, 0), V(0.56f, 0.04f, 0.56f));
            Mesh(ring, "Node1", MeshShape.Sphere, Color.FromHex("#fff0c0"), V(0.33f, 0, 0), S(0.09f), emission: 1f);
            Mesh(ring, "Node2", MeshShape.Sphere, Color.FromHex("#fff0c0"), V(-0.33f, 0, 0), S(0.09f), emission: 1f);
            var orb = Pivot(model, "Orb", V(0, 0.88f, 0), S(0.26f));
            orb.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Color = Color.FromHex("#ffd56a"); m.Emission = 1f; });
            var glow = Pivot(model, "Glow", V(0, 0.9f, 0));
            glow.AddComponent<PointLight>(l => { l.Color = amber; l.Intensity = 0.8f; l.Range = 2f; });
            var los = RangeQuad(root, "Range", amber, values.quad_Scale);
            root.AddComponent<Animator>(a => a.Controller = controller);
            root.AddComponent<D_Unit_Buffer>(b =>
            {
                b.anim_IdleName = Idle; b.anim_FireName = ""; b.anim_BuildName = Build; b.anim_RemoveName = Remove;
                // The same value as the trigger collider's radius above, so component and volume
                // start out in agreement.
                b.rangeRadius = values.radius;
                b.LOS = los;
            });
            root.AddComponent<Units_LineOfSight>(l => l.LOS = los);
            AddLevelStats(root, kind.Item);
        });
    }

    // ---- Traps ----

    private static readonly string[] TrapBuildEvents = { "PlayTurretConstructionSFX_1", "PlayTurretConstructionSFX_2" };

    /// <summary>
    /// Builds both mines. The flag selects the component, the damage field and the colours, while
    /// kind.Item selects the level applier, so the two arguments must describe the same mine.
    /// </summary>
    private static Template MineTrap(UnitKind kind, Color light, bool antiShield)
    {
        var values = Level0(kind.Item);
        // A blink once a second: full colour for 0.1 s, down to a quarter by 0.15 s, then dim
        // until the loop starts again. The path needs the part named "Light" below.
        var idle = new AnimationClip(kind.Name + "_Idle", 1f, loop: true)
            .Tint("Model/Light", (0f, light), (0.1f, light), (0.15f, light.Scaled(0.25f)), (1f, light.Scaled(0.25f)));
        var controller = Controller(kind.Name, TrapBuildEvents, idle, null);
        var blast = antiShield
            ? EffectTemplates.TrapBlast("AS_Mine_Blast", BulletTemplates.ShieldCyan, Color.FromHex("#e8fbff"))
            : EffectTemplates.TrapBlast("Mine_Blast", Color.FromHex("#ff6a2a"), Color.FromHex("#ffe0a0"));
        return new Template(kind.Name, root =>
        {
            var model = Pivot(root, "Model", V(0, ModelLift, 0), U(1f));
            Mesh(model, "Casing", MeshShape.Cylinder, antiShield ? AsDark : Color.FromHex("#3b3f36"), V(0, 0.05f, 0), V(0.62f, 0.1f, 0.62f));
            Mesh(model, "Cap", MeshShape.Sphere, antiShield ? AsBody : Color.FromHex("#565c4e"), V(0, 0.1f, 0), V(0.48f, 0.16f, 0.48f));
            for (var i = 0; i < 4; i++)
            {
                // Quarter turns: the prongs stand at 0, 90, 180 and 270 degrees on a circle of
                // radius 0.2, so prong 1 is at x 0, z 0.2.
                var a = i * MathF.PI / 2f;
                Mesh(model, $"Prong_{i}", MeshShape.Cylinder, Color.FromHex("#9a9a90"), V(MathF.Cos(a) * 0.2f, 0.18f, MathF.Sin(a) * 0.2f), V(0.04f, 0.1f, 0.04f));
            }
            Mesh(model, "Light", MeshShape.Sphere, light, V(0, 0.2f, 0), S(0.11f), emission: 1f);
            var tgr = RangeQuad(root, "Trigger_Range", light, values.triggerQuad_Scale, -0.33f);
            var exp = RangeQuad(root, "Blast_Range", Color.FromHex("#ffd24a"), values.explosionQuad_Scale, -0.34f);
            root.AddComponent<Animator>(a => a.Controller = controller);
            if (antiShield)
            {
                root.AddComponent<D_Trap_AntiShield>(t =>
                {
                    t.anim_IdleName = Idle; t.anim_FireName = ""; t.anim_BuildName = Build; t.anim_RemoveName = Remove;
                    // Damage comes from damage_AS here and from damage in the ordinary mine; the
                    // two radii are read from the same fields in both.
                    t.triggerRadius = values.triggerRadius; t.explosionRadius = values.explosionRadius; t.explosionDamage = values.damage_AS;
                    t.TGR_Quad = tgr; t.EXP_Quad = exp;
                });
            }
            else
            {
                root.AddComponent<D_Trap_Mine>(t =>
                {
                    t.anim_IdleName = Idle; t.anim_FireName = ""; t.anim_BuildName = Build; t.anim_RemoveName = Remove;
                    t.triggerRadius = values.triggerRadius; t.explosionRadius = values.explosionRadius; t.explosionDamage = values.damage;
                    t.TGR_Quad = tgr; t.EXP_Quad = exp;
                });
            }
            // After the mine, so its frame step sees the detonation of the same frame.
            root.AddComponent<TrapDetonationEffect>(e => e.Blast = blast);
            root.AddComponent<Units_Traps_LineOfSight>(l => { l.trigger_LOS = tgr; l.explosion_LOS = exp; });
            AddLevelStats(root, kind.Item);
        });
    }

    private static Template BinderTrap()
    {
        var kind = UnitKinds.Binder;
        var values = Level0(kind.Item);
        var green = Color.FromHex("#6dffb0");
        var idle = new AnimationClip("Binder_Idle", 1.4f, loop: true)
            .Rotation("Model/Claws", (0f, V(0, 0, 0)), (1.4f, V(0, 359, 0)));
        // The field snaps open, holds while it glows, then the trap removes itself.
        var fire = new AnimationClip("Binder_Fire", 1.3f)
            .Active("FieldMount/Field", (0f, true))
            .Scale("FieldMount/Field", (0f, S(0.1f)), (0.2f, S(1.05f)), (0.35f, S(1f)), (1.3f, S(1f)))
            .Opacity("FieldMount/Field", (0f, 0.5f), (1.0f, 0.35f), (1.3f, 0f))
            .Scale("Model", (0f, U(1f)), (1.2f, U(0.6f)))
            .Event(0.05f, "PlayTrapBeepSFX")
            .Event(0.45f, "PlayTrapExplodeSFX")
            .Event(1.3f, "DestroyTrap");
        // Controller lets Idle follow Fire, but the binder's fire clip raises DestroyTrap on its
        // last key at 1.3 s, so the trap goes off once and does not return to waiting.
        var controller = Controller(kind.Name, TrapBuildEvents, idle, fire);
        return new Template(kind.Name, root =>
        {
            root.Tag = "Binder";
            // The binding volume: off until the trap goes off; its radius follows the level.
            root.AddComponent<SphereCollider>(c => { c.Radius = values.bindRadius; c.IsTrigger = true; c.Enabled = false; });
            var model = Pivot(root, "Model", V(0, ModelLift, 0), U(1f));
            Mesh(model, "Base", MeshShape.Cylinder, Color.FromHex("#2f4a40"), V(0, 0.05f, 0), V(0.6f, 0.1f, 0.6f));
            var claws = Pivot(model, "Claws", V(0, 0.1f, 0));
            for (var i = 0; i < 3; i++)
            {
                // Thirds of a full turn, so the claws stand 120 degrees apart. The rotation is
                // worked out from the same angle and tilts each claw 25 degrees away from the
                // centre: claw 0, at x 0.2, leans towards +x.
                var a = i * MathF.Tau / 3f;
                Mesh(claws, $"Claw_{i}", MeshShape.Cube, Color.FromHex("#8fb8a8"), V(MathF.Cos(a) * 0.2f, 0.12f, MathF.Sin(a) * 0.2f), V(0.07f, 0.26f, 0.07f),
                    euler: V(MathF.Sin(a) * 25f, 0, -MathF.Cos(a) * 25f));
            }
            Mesh(model, "Crystal", MeshShape.Sphere, green, V(0, 0.28f, 0), V(0.16f, 0.22f, 0.16f), emission: 1f);
            // The field has a mount of its own outside "Model", which the fire clip shrinks. That
            // clip also sets the scale of "Field", so a size that follows the bind radius has to
            // go on the mount, or the clip would overwrite it.
            var mount = Pivot(root, "FieldMount", V(0, -0.2f, 0));
            var field = mount.AddChild("Field");
            field.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Color = green.WithAlpha(0.4f); m.Emission = 0.8f; });
            // Hidden while the trap waits; the first key of the fire clip switches it on.
            field.SetActive(false);
            var tgr = RangeQuad(root, "Trigger_Range", Color.FromHex("#ff8a3d"), values.triggerQuad_Scale, -0.33f);
            // The binding disc takes its size from explosionQuad_Scale, the same catalogue field
            // that sizes a mine's blast disc.
            var bind = RangeQuad(root, "Bind_Range", green, values.explosionQuad_Scale, -0.34f);
            root.AddComponent<Animator>(a => a.Controller = controller);
            root.AddComponent<D_Trap_Binder>(t =>
            {
                t.anim_IdleName = Idle; t.anim_FireName = Fire; t.anim_BuildName = Build; t.anim_RemoveName = Remove;
                t.bindingDuration = values.bindDuration; t.triggerRadius = values.triggerRadius; t.bindRadius = values.bindRadius;
                t.TGR_Quad = tgr; t.Bind_Quad = bind;
            });
            root.AddComponent<BinderField>(f => f.Mount = mount.Transform);
            // The component is shared with the mines, so its explosion slot holds the binding disc
            // here.
            root.AddComponent<Units_Traps_LineOfSight>(l => { l.trigger_LOS = tgr; l.explosion_LOS = bind; });
            AddLevelStats(root, kind.Item);
        });
    }

    /// <summary>
    /// Makes its own clips instead of calling Controller, because its Fire state is a looping work
    /// cycle that must not fall back to Idle. The rise repeats Controller's keys, so a change of
    /// timing there has to be made here too if the units are to rise alike.
    /// </summary>
    private static Template GoldGeneratorTrap()
    {
        var kind = UnitKinds.GoldGenerator;
        var values = Level0(kind.Item);
        var gold = Palette.Gold;
        // The pump rises and turns while it works; its two sounds mark the stroke.
        var work = new AnimationClip("GoldGenerator_Work", 2.5f, loop: true)
            .Position("Model/Drill", (0f, V(0, 0.3f, 0)), (1.0f, V(0, 0.46f, 0)), (1.5f, V(0, 0.46f, 0)), (2.5f, V(0, 0.3f, 0)))
            .Rotation("Model/Drill", (0f, V(0, 0, 0)), (1.25f, V(0, 180, 0)), (2.5f, V(0, 359, 0)))
            .Event(0.2f, "PlayGoldGeneratorActivateSFX_1")
            .Event(1.5f, "PlayGoldGeneratorActivateSFX_2");
        var top = V(0, ModelLift, 0);
        var below = V(0, ModelLift - 0.6f, 0);
        // One construction sound instead of two, and readiness again at the clip's full length of
        // 0.9 s.
        var build = new AnimationClip("GoldGenerator_Build", 0.9f)
            .Position("Model", (0f, below), (0.55f, top + V(0, 0.08f, 0)), (0.75f, top))
            .Scale("Model", (0f, U(0.3f)), (0.55f, U(1.08f)), (0.75f, U(1f)))
            .Event(0.05f, "PlayTurretConstructionSFX_1")
            .Event(0.9f, "EnableDefendingUnit");
        var remove = new AnimationClip("GoldGenerator_Remove", 0.7f)
            .Position("Model", (0f, top), (0.7f, below))
            .Scale("Model", (0f, U(1f)), (0.7f, U(0.3f)))
            .Event(0.7f, "DestroyDefendingUnit");
        // Fire names no following state, so once started the pump keeps working. Idle has no clip,
        // which leaves the drill still until then.
        var controller = new AnimatorController()
            .State(Build, build, Idle)
            .State(Idle)
            .State(Fire, work)
            .State(Remove, remove);
        return new Template(kind.Name, root =>
        {
            var model = Pivot(root, "Model", top, U(1f));
            Mesh(model, "Frame", MeshShape.Cube, Color.FromHex("#6b5a3a"), V(0, 0.12f, 0), V(0.6f, 0.24f, 0.6f));
            Mesh(model, "Chest", MeshShape.Cube, gold.Scaled(0.8f), V(0, 0.26f, 0), V(0.4f, 0.06f, 0.4f), emission: 0.4f);
            // Starts at 0.3, the height of the work clip's first and last keys, so the drill does
            // not jump when work begins.
            var drill = Pivot(model, "Drill", V(0, 0.3f, 0));
            Mesh(drill, "Shaft", MeshShape.Cylinder, Color.FromHex("#8a8a8a"), V(0, 0.12f, 0), V(0.12f, 0.3f, 0.12f));
            Mesh(drill, "Top", MeshShape.Cone, gold, V(0, 0.36f, 0), V(0.3f, 0.22f, 0.3f), emission: 0.5f);
            Mesh(drill, "Coin", MeshShape.Cylinder, gold, V(0.18f, 0.2f, 0), V(0.14f, 0.03f, 0.14f), euler: V(0, 0, 90), emission: 0.8f);
            var burst = Pivot(root, "Coins", V(0, 0.3f, 0));
            // Points the emitter's forward axis straight up, so the coins fly upwards. The second
            // argument has to be another axis than Y, since an up direction parallel to forward
            // would leave the rotation undefined.
            burst.Transform.LocalRotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            var coins = burst.AddComponent<ParticleEffect>(p =>
            {
                // A coin going straight up at 2.2 under a pull of 5 climbs for 0.44 s to about
                // 0.48, and after its 0.8 s it has fallen back to 0.16 above its start, so it
                // fades near the chest.
                p.Burst = 10; p.Rate = 0; p.Duration = 0.05f; p.Lifetime = 0.8f; p.Speed = 2.2f; p.ConeAngle = 25;
                p.Size = 0.12f; p.EndSize = 0.06f; p.StartColor = gold; p.EndColor = gold.WithAlpha(0); p.Gravity = V(0, -5f, 0); p.MaxParticles = 12;
            });
            root.AddComponent<Animator>(a => a.Controller = controller);
            root.AddComponent<D_Trap_GoldGenerator>(g =>
            {
                g.anim_IdleName = Idle; g.anim_FireName = Fire; g.anim_BuildName = Build; g.anim_RemoveName = Remove;
                g.gold_DelayTime = values.gold_DelayTime; g.goldToEarn = values.goldToEarn;
            });
            root.AddComponent<GoldPayoutEffect>(e => e.Coins = coins);
            // Added on the root next to D_Trap_GoldGenerator, whose delay and payout start from
            // level 0 above; the item number makes this a Stats_GoldGenerator.
            AddLevelStats(root, kind.Item);
        });
    }
}
