/*
 * Builds small templates for enemies, bullets, turrets, traps, a buffer and a gold generator that
 * defence tests can spawn. A factory returns a Template whose callback puts child objects and
 * components on a root and copies the factory's arguments into their fields, so a test names just
 * the values it cares about. The unit factories take their animator controller from UnitClips and
 * pass the unit component to Names, which ties clip states and unit fields to the same constants.
 * Clip events then carry a unit through its life, so the build and removal lengths set how long a
 * test has to wait.
 */
using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Small enemy, unit and bullet templates for the defence tests. Every unit's clips call
/// the operations the game's templates call: the build clip its construction sounds and
/// EnableDefendingUnit, the removal clip DestroyDefendingUnit, the binder's fire clip its
/// beep, its burst and DestroyTrap.
/// </summary>
public static class DefenceKit
{
    /// <summary>
    /// Each constant serves as clip name, controller state name and, through Names, the value in
    /// the unit's own field, so a change here reaches all three together.
    /// </summary>
    public const string Build = "Build", Idle = "Idle", Fire = "Fire", Remove = "Remove";
    /// <summary>
    /// State names for a build node's animator; BuildLevel in DefenceTest registers them as states
    /// and also writes them into the node's fields.
    /// </summary>
    public const string Neutral = "Neutral", Highlight = "Highlight", Unaffordable = "Unaffordable";

    /// <summary>The controller of a unit: build (sounds, then ready), idle, fire and removal states.</summary>
    public static AnimatorController UnitClips(string[] buildSounds, float buildLength = 0.5f, float removeLength = 0.3f,
        AnimationClip fire = null, AnimationClip idle = null)
    {
        var build = new AnimationClip(Build, buildLength);
        // Dividing by the count plus one keeps the last sound ahead of the ready event: with 0.5 s
        // and two sounds they fall at 0 and about 0.17 s, and readiness follows at 0.5 s. An empty
        // array leaves the ready event alone on the clip.
        for (var i = 0; i < buildSounds.Length; i++) build.Event(buildLength * i / (buildSounds.Length + 1), buildSounds[i]);
        build.Event(buildLength, "EnableDefendingUnit");
        // The event sits at the very end of the clip, so a removed unit stays in the world for the
        // full removeLength first.
        var remove = new AnimationClip(Remove, removeLength).Event(removeLength, "DestroyDefendingUnit");
        // Build and Fire name Idle as the state to go on to, while Remove names none because its
        // closing event takes the unit away. The fallback fire clip lasts 0.1 s and has no events,
        // so a unit whose shot must call something has to pass its own.
        return new AnimatorController(Build)
            .State(Build, build, Idle)
            .State(Idle, idle ?? new AnimationClip(Idle, 1f, loop: true))
            .State(Fire, fire ?? new AnimationClip(Fire, 0.1f), Idle)
            .State(Remove, remove);
    }

    /// <summary>
    /// Used by the turret, laser, mine and binder templates; the buffer and gold generator use the
    /// single sound below.
    /// </summary>
    private static readonly string[] TwoBuildSounds = { "PlayTurretConstructionSFX_1", "PlayTurretConstructionSFX_2" };
    private static readonly string[] OneBuildSound = { "PlayTurretConstructionSFX_1" };

    /// <summary>
    /// The unit finds its animator states through these strings, so they must equal the names that
    /// UnitClips registers; both sides read the constants above.
    /// </summary>
    private static void Names(Anims_Template u)
    {
        u.anim_BuildName = Build;
        u.anim_IdleName = Idle;
        u.anim_FireName = Fire;
        u.anim_RemoveName = Remove;
    }

    /// <summary>
    /// Returns the child itself, so a caller can give the same object to the unit and to its
    /// line-of-sight component.
    /// </summary>
    private static SceneObject Indicator(SceneObject parent, string name)
    {
        var q = parent.AddChild(name);
        q.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Plane; m.Opacity = 0.3f; });
        return q;
    }

    // ---- Enemies ----

    public static Template Enemy(float health = 100f, int reward = 100, float speed = 2f, EnemyPaths route = null,
        float shieldHealth = 0f, float shieldRadius = 1.5f, string name = "Enemy")
        => new(name, root =>
        {
            root.Tag = "Attackers";
            root.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
            var enemy = root.AddComponent<Enemy>(e =>
            {
                e.enemyHealth = health;
                e.goldToEarn = reward;
                e.startSpeed = speed;
                // Uses the same test as the block that adds the Shield child, so the flag and the
                // child agree: zero or negative shield health gives neither.
                e.hasShield = shieldHealth > 0f;
            });
            // The hold's stop comes before the walk in each frame.
            root.AddComponent<EnemyBinded>();
            // Without a route there is no movement component, and speed merely fills startSpeed;
            // tests that need a target standing still rely on this.
            if (route != null) root.AddComponent<EnemyMovement>(m => m.pathing = route);
            if (shieldHealth > 0f)
            {
                var shield = root.AddChild("Shield");
                shield.Tag = "EnemyShields";
                shield.Transform.LocalScale = new Vector3(10f);
                // The radius is divided by the child's scale of 10 to undo it: a shieldRadius of
                // 1.5 is stored as 0.15 and scales back to 1.5, the value given unscaled to
                // Enemy_Shield.range. Change the scale and this divisor together.
                shield.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = shieldRadius / 10f; });
                shield.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Opacity = 0.3f; });
                shield.AddComponent<Enemy_Shield>(s => { s.shieldHealth = shieldHealth; s.range = shieldRadius; });
            }
        });

    // ---- Bullets ----

    public static Template Bullet(float speed = 10f, float damage = 50f, float explosionRadius = 0f, string bulletTags = "Bullet",
        bool antiShield = false, string ownTag = null, Template impact = null)
        => new("Bullet", root =>
        {
            // This tags the bullet object itself, whereas bulletTags goes into a field of the
            // Bullet component; the two are set independently, and null keeps the object's default
            // tag.
            if (ownTag != null) root.Tag = ownTag;
            // A trigger, so shield volumes (triggers themselves) meet it.
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.1f; });
            root.AddComponent<Bullet>(b =>
            {
                b.speed = speed;
                b.damage = damage;
                b.explosionRadius = explosionRadius;
                b.bulletTags = bulletTags;
                b.useAntiShieldBullets = antiShield;
                b.impactEFX = impact;
            });
        });

    /// <summary>
    /// PlayOnEnable makes the burst of 8 start by itself when the effect is enabled, so whoever
    /// spawns it need not call anything.
    /// </summary>
    public static Template ImpactEffect(string name = "Impact") => new(name, root =>
        root.AddComponent<ParticleEffect>(p => { p.Burst = 8; p.PlayOnEnable = true; }));

    // ---- Units ----

    public static Template Turret(string identifier = "Cannon", bool antiShield = false, float range = 5f, float fireRate = 1f,
        Template bullet = null, float turnSpeed = 10f, float buildLength = 0.5f, float removeLength = 0.3f)
        => new("Turret " + identifier, root =>
        {
            root.AddComponent<Animator>(a => a.Controller = UnitClips(TwoBuildSounds, buildLength, removeLength));
            var head = root.AddChild("Head");
            head.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            // The muzzle hangs under the head, so turning partToRotate carries the firing position
            // and flash round with it. Unturned, it sits 0.5 above and 0.4 in front of the root.
            var muzzle = head.AddChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
            var flash = muzzle.AddComponent<ParticleEffect>(p => p.Burst = 4);
            // One indicator is shared by D_Unit_Turret and Units_LineOfSight, so both act on the
            // same object.
            var los = Indicator(root, "Range");
            root.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            root.AddComponent<D_Unit_Turret>(t =>
            {
                Names(t);
                t.statsIdentifierTag = identifier;
                t.isAntiShield = antiShield;
                t.range = range;
                t.fireRate = fireRate;
                t.turnSpeed = turnSpeed;
                t.partToRotate = head.Transform;
                t.firingPosition = muzzle.Transform;
                // The fallback is an ordinary bullet with 10 speed and 50 damage. Setting
                // antiShield on the turret does not alter it, so an anti-shield turret needs a
                // bullet built with antiShield as well.
                t.bulletPrefab = bullet ?? Bullet();
                t.muzzleEFX = flash;
                t.LOS = los;
            });
            root.AddComponent<BuffAction>();
            root.AddComponent<Units_LineOfSight>(l => l.LOS = los);
        });

    public static Template Laser(float range = 5f, float dps = 30f, float slow = 0.4f, bool useLaser = true, float buildLength = 0.5f)
        => new("Laser", root =>
        {
            root.AddComponent<Animator>(a => a.Controller = UnitClips(TwoBuildSounds, buildLength));
            var head = root.AddChild("Head");
            head.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var muzzle = head.AddChild("Muzzle");
            muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
            // The impact object is a child of the root and not of the head, so the head's turning
            // does not move the sparks and light.
            var impact = root.AddChild("Impact");
            // A looping effect suits a beam that stays on its target, unlike the turret's single
            // burst of 4 per flash.
            var sparks = impact.AddComponent<ParticleEffect>(p => { p.Loop = true; p.Duration = 0f; });
            var light = impact.AddComponent<PointLight>();
            var line = root.AddComponent<LineRenderer>();
            root.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            root.AddComponent<D_Unit_Turret_LaserBeamer>(l =>
            {
                Names(l);
                l.range = range;
                l.damageOverTime = dps;
                l.laserHitSlowPct = slow;
                l.useLaser = useLaser;
                l.partToRotate = head.Transform;
                l.firingPosition = muzzle.Transform;
                l.lineRenderer = line;
                l.laserImpactEffects = sparks;
                l.laserImpactLight = light;
            });
            root.AddComponent<BuffActionLaser>();
        });

    public static Template Buffer(float radius = 2f, float buildLength = 0.5f)
        => new("Buffer", root =>
        {
            root.Tag = "Buffer";
            // The event lies halfway through a looping 1 s clip, so an idle buffer raises its
            // sound at 0.5 s, 1.5 s and so on.
            var idle = new AnimationClip(Idle, 1f, loop: true).Event(0.5f, "PlayBufferIdleSFX");
            root.AddComponent<Animator>(a => a.Controller = UnitClips(OneBuildSound, buildLength, idle: idle));
            // The trigger volume and rangeRadius below come from one argument, so the area that
            // detects units and the stated range cannot drift apart.
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
            root.AddComponent<D_Unit_Buffer>(b => { Names(b); b.rangeRadius = radius; });
        });

    public static Template Mine(float trigger = 0.5f, float explosion = 1f, float damage = 100f, float buildLength = 0.5f)
        => new("Mine", root =>
        {
            // No fire clip is passed, so the mine gets the short one without events, and
            // DestroyTrap is not called from its animation as it is for the binder.
            root.AddComponent<Animator>(a => a.Controller = UnitClips(TwoBuildSounds, buildLength));
            // Both quads go to the mine and to Units_Traps_LineOfSight, which therefore work on
            // the same two objects.
            var tgr = Indicator(root, "Trigger");
            var exp = Indicator(root, "Explosion");
            root.AddComponent<D_Trap_Mine>(m =>
            {
                Names(m);
                m.triggerRadius = trigger;
                m.explosionRadius = explosion;
                m.explosionDamage = damage;
                m.TGR_Quad = tgr;
                m.EXP_Quad = exp;
            });
            root.AddComponent<Units_Traps_LineOfSight>(l => { l.trigger_LOS = tgr; l.explosion_LOS = exp; });
        });

    public static Template AntiShieldMine(float trigger = 0.5f, float explosion = 1f, float damage = 100f, float buildLength = 0.5f)
        => new("Anti-shield mine", root =>
        {
            // Takes the same defaults as Mine but has no indicator quads and no line-of-sight
            // component, so tests of those displays need the ordinary mine.
            root.AddComponent<Animator>(a => a.Controller = UnitClips(TwoBuildSounds, buildLength));
            root.AddComponent<D_Trap_AntiShield>(m =>
            {
                Names(m);
                m.triggerRadius = trigger;
                m.explosionRadius = explosion;
                m.explosionDamage = damage;
            });
        });

    public static Template Binder(float trigger = 0.5f, float bindRadius = 2f, float duration = 2f, float fireLength = 0.8f,
        float buildLength = 0.5f)
        => new("Binder", root =>
        {
            root.Tag = "Binder";
            // Event times are fractions of fireLength and keep their order at any positive length:
            // 0.8 s gives the beep at 0.2 s, the burst at 0.48 s and DestroyTrap at 0.8 s.
            var fire = new AnimationClip(Fire, fireLength)
                .Event(fireLength * 0.25f, "PlayTrapBeepSFX")
                .Event(fireLength * 0.6f, "PlayTrapExplodeSFX")
                .Event(fireLength, "DestroyTrap");
            root.AddComponent<Animator>(a => a.Controller = UnitClips(TwoBuildSounds, buildLength, fire: fire));
            // This radius is fixed at 0.1 and does not follow the trigger argument, which reaches
            // the binder through triggerRadius.
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.1f; });
            root.AddComponent<D_Trap_Binder>(b =>
            {
                Names(b);
                b.triggerRadius = trigger;
                b.bindRadius = bindRadius;
                b.bindingDuration = duration;
            });
        });

    public static Template GoldGenerator(float interval = 5f, int gold = 10, float buildLength = 0.5f, float removeLength = 0.3f)
        => new("Gold generator", root =>
        {
            // The two sounds are 1 s apart in a 2 s loop, so they alternate evenly for as long as
            // the state plays. Their timing is independent of interval, which goes to
            // gold_DelayTime.
            var fire = new AnimationClip(Fire, 2f, loop: true)
                .Event(0.2f, "PlayGoldGeneratorActivateSFX_1")
                .Event(1.2f, "PlayGoldGeneratorActivateSFX_2");
            root.AddComponent<Animator>(a => a.Controller = UnitClips(OneBuildSound, buildLength, removeLength, fire: fire));
            root.AddComponent<D_Trap_GoldGenerator>(g =>
            {
                Names(g);
                g.gold_DelayTime = interval;
                g.goldToEarn = gold;
            });
        });
}
