/*
 * Checks that the Stats_ components copy the record of an item's current level onto the unit
 * component beside them. Each entry of Cases knows how to build one such pair and which record
 * fields it should show; the theories put it into the world with Place, step frames and compare
 * the two arrays. The level comes from a Units_Data_Handler, which several units may share, and
 * the records from one item entry. The remaining tests build their objects by hand to cover a
 * missing unit, the order of two scale writes, range buffs and gold payment.
 */
using System.Numerics;
using ShopSystem;
using Siegeline.Engine;

public sealed class ApplierTests : GameTest
{
    /// <summary>
    /// One applier on a unit of its kind: <c>Build</c> puts both on an object and returns what
    /// the unit carries now, in the applier's order; <c>Expected</c> is what a level's record
    /// says it should carry.
    /// </summary>
    public sealed record Case(string Name, Func<SceneObject, ShopItemsScriptable, Units_Data_Handler, Func<object[]>> Build, Func<UnitItemInfo, object[]> Expected)
    {
        /// <summary>
        /// Replaces the record's generated listing of its members, so a case is shown by its
        /// applier's name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Vector3 Scale(SceneObject o) => o.Transform.LocalScale;

    /// <summary>
    /// The arrays from Build and Expected are compared position by position, so a value added to
    /// one needs its partner at the same place in the other.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        yield return new object[] { new Case("Stats_NormalTurrets", (root, entry, holder) =>
        {
            var los = root.AddChild("LOS");
            var t = root.AddComponent<D_Unit_Turret>(u => u.LOS = los);
            root.AddComponent<Stats_NormalTurrets>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            // The values are read when the delegate is called, not when the unit is built, so one
            // delegate can report the state before a step, after it and after an upgrade.
            return () => new object[] { t.turnSpeed, t.fireRate, Scale(los), t.range };
        }, r => new object[] { r.turnSpeed, r.FireRate, r.quad_Scale, r.radius }) };

        yield return new object[] { new Case("Stats_LaserBeamer", (root, entry, holder) =>
        {
            var los = root.AddChild("LOS");
            var l = root.AddComponent<D_Unit_Turret_LaserBeamer>(u => u.LOS = los);
            root.AddComponent<Stats_LaserBeamer>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            return () => new object[] { l.turnSpeed, l.damageOverTime, l.laserHitSlowPct, Scale(los), l.range };
        }, r => new object[] { r.turnSpeed, r.damageOverTime, r.slowingPercentage, r.quad_Scale, r.radius }) };

        yield return new object[] { new Case("Stats_Buffer", (root, entry, holder) =>
        {
            var los = root.AddChild("LOS");
            root.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            var b = root.AddComponent<D_Unit_Buffer>(u => u.LOS = los);
            root.AddComponent<Stats_Buffer>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            return () => new object[] { Scale(los), b.rangeRadius };
        }, r => new object[] { r.quad_Scale, r.radius }) };

        yield return new object[] { new Case("Stats_Mine", (root, entry, holder) =>
        {
            var (tgr, exp) = (root.AddChild("TGR"), root.AddChild("EXP"));
            var m = root.AddComponent<D_Trap_Mine>(u => { u.TGR_Quad = tgr; u.EXP_Quad = exp; });
            root.AddComponent<Stats_Mine>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            return () => new object[] { m.triggerRadius, m.explosionRadius, m.explosionDamage, Scale(tgr), Scale(exp) };
        }, r => new object[] { r.triggerRadius, r.explosionRadius, r.damage, r.triggerQuad_Scale, r.explosionQuad_Scale }) };

        yield return new object[] { new Case("Stats_AntiMine", (root, entry, holder) =>
        {
            var (tgr, exp) = (root.AddChild("TGR"), root.AddChild("EXP"));
            var m = root.AddComponent<D_Trap_AntiShield>(u => { u.TGR_Quad = tgr; u.EXP_Quad = exp; });
            root.AddComponent<Stats_AntiMine>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            // Compared with damage_AS, not with the damage the plain mine takes. At level 2 these
            // are 270 and 300, so an applier that mixed up the two fields would fail.
            return () => new object[] { m.triggerRadius, m.explosionRadius, m.explosionDamage, Scale(tgr), Scale(exp) };
        }, r => new object[] { r.triggerRadius, r.explosionRadius, r.damage_AS, r.triggerQuad_Scale, r.explosionQuad_Scale }) };

        yield return new object[] { new Case("Stats_Binder", (root, entry, holder) =>
        {
            var (tgr, bind) = (root.AddChild("TGR"), root.AddChild("Bind"));
            root.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            var b = root.AddComponent<D_Trap_Binder>(u => { u.TGR_Quad = tgr; u.Bind_Quad = bind; });
            root.AddComponent<Stats_Binder>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            // The radius of the second indicator has its own field, bindRadius, but its scale
            // comes from explosionQuad_Scale, the same field the mines use.
            return () => new object[] { b.triggerRadius, b.bindRadius, b.bindingDuration, Scale(tgr), Scale(bind) };
        }, r => new object[] { r.triggerRadius, r.bindRadius, r.bindDuration, r.triggerQuad_Scale, r.explosionQuad_Scale }) };

        yield return new object[] { new Case("Stats_GoldGenerator", (root, entry, holder) =>
        {
            var g = root.AddComponent<D_Trap_GoldGenerator>();
            root.AddComponent<Stats_GoldGenerator>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            return () => new object[] { g.goldToEarn, g.gold_DelayTime };
        }, r => new object[] { r.goldToEarn, r.gold_DelayTime }) };

        // A bullet keeps the template values of what its applier does not write.
        yield return new object[] { new Case("Stats_Bullet", (root, entry, holder) =>
        {
            var b = root.AddComponent<Bullet>(u => u.target = FarTarget(root));
            root.AddComponent<Stats_Bullet>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            return () => new object[] { b.damage, b.speed, b.turret_AS_Damage, b.autoTurret_AS_Damage, b.shieldDestroyer_AS_Damage };
        }, r => new object[] { r.bullet_damage, r.bullet_speed, 25f, 20f, 50f }) };

        // The reverse of the case before: the three _AS_Damage fields all take the single
        // bullet_ShieldDamage, 3 * 20 = 60 at level 2, while damage keeps its template value of
        // 50.
        yield return new object[] { new Case("Stats_Bullet_AS", (root, entry, holder) =>
        {
            root.Tag = "AS_Auto_Bullet";
            var b = root.AddComponent<Bullet>(u => { u.target = FarTarget(root); u.useAntiShieldBullets = true; });
            root.AddComponent<Stats_Bullet_AS>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
            return () => new object[] { b.speed, b.turret_AS_Damage, b.autoTurret_AS_Damage, b.shieldDestroyer_AS_Damage, b.damage };
        }, r => new object[] { r.bullet_speed, r.bullet_ShieldDamage, r.bullet_ShieldDamage, r.bullet_ShieldDamage, 50f }) };
    }

    /// <summary>
    /// Gives a bullet a target 10000 units away, a distance that dwarfs the highest bullet_speed in
    /// the shared entry, 4 * 4 = 16, so the bullet is still under way when its values are read. The
    /// method is static because Cases is, and so takes the world from World.Require() instead of
    /// from a test instance.
    /// </summary>
    private static Transform FarTarget(SceneObject bullet)
    {
        var target = new SceneObject("Far target");
        target.Transform.Position = new Vector3(10000, 0, 0);
        World.Require().Add(target);
        return target.Transform;
    }

    /// <summary>
    /// Four levels, indices 0 to 3. The records differ in each compared statistic (radius is 1.5,
    /// 2.5, 3.5 and 4.5), so a value taken from the wrong level shows up.
    /// </summary>
    private readonly ShopItemsScriptable _entry = Progression.Item("Item", 0, 10, 20, 30);

    /// <summary>
    /// Builds the case on a root outside the world and adds the root only once unit, children and
    /// applier are all on it, so that they enter together. Without a holder it makes one at the
    /// given level; a holder passed in is used as it stands and the level is ignored.
    /// </summary>
    private (Units_Data_Handler Holder, Func<object[]> Actual) Place(Case c, int level, Units_Data_Handler holder = null)
    {
        holder ??= Progression.Holder(World, "Holder", level);
        var root = new SceneObject(c.Name + " unit");
        var actual = c.Build(root, _entry, holder);
        World.Add(root);
        return (holder, actual);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_unit_has_its_levels_values_from_the_moment_it_exists(Case c)
    {
        // Index 2 is the third record, where turnSpeed is 6, FireRate 0.75 and radius 3.5.
        var (_, actual) = Place(c, 2);
        // Before any frame has run: nothing the unit does first may use its template's values.
        Assert.Equal(c.Expected(_entry.unit_Level[2]), actual());

        // Reading again after a frame shows that nothing the unit does in its first frame puts
        // other values back.
        Step();

        Assert.Equal(c.Expected(_entry.unit_Level[2]), actual());
        Assert.Empty(LogSink.Errors);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_new_level_reaches_every_unit_of_the_item_in_the_next_frame_even_while_paused(Case c)
    {
        var (holder, first) = Place(c, 0);
        // Takes over the first unit's holder, so the single upgrade below has to reach both units.
        var (_, second) = Place(c, 0, holder);
        Step();
        // Pins the starting point: without it, a unit that had level 1 from the beginning would
        // pass as well.
        Assert.Equal(c.Expected(_entry.unit_Level[0]), first());

        // The pause comes before the upgrade, so an applier that waited for scaled time to pass
        // would still show level 0 after the step.
        World.TimeScale = 0f;
        holder.UpgradeUnitLevel();
        Step();

        Assert.Equal(c.Expected(_entry.unit_Level[1]), first());
        Assert.Equal(first(), second());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_past_the_items_last_gives_the_last_levels_values(Case c)
    {
        // One past the last: the first level a damaged save could hold that the item lacks.
        var (_, actual) = Place(c, _entry.unit_Level.Length);
        // The holder now says 4 while the last record is index 3, so the unit must end up with
        // that record's values, such as radius 4.5 and turnSpeed 8.
        Step(2);

        Assert.Equal(c.Expected(_entry.unit_Level[^1]), actual());
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void Without_its_unit_an_applier_does_nothing()
    {
        var holder = Progression.Holder(World, "Holder", 1);
        var obj = World.CreateObject("Lonely");
        // The entry and the holder are both set, so the turret component is the one thing the
        // applier lacks.
        var applier = obj.AddComponent<Stats_NormalTurrets>(s => { s.shopItemSO = _entry; s.unitLevelHandler = holder; });

        Step(3);

        Assert.Null(applier.normalTurret);
        Assert.Empty(LogSink.Errors);
    }

    [Theory]
    [InlineData("mine")]
    [InlineData("anti-shield mine")]
    [InlineData("binder")]
    public void A_trap_scales_its_trigger_indicator_before_its_second_indicator(string kind)
    {
        // With both indicators on one object, the second scale is the one that stays.
        var quad = World.CreateObject("Shared quad");
        var holder = Progression.Holder(World, "Holder", 1);
        var root = new SceneObject(kind);
        switch (kind)
        {
            case "mine":
                root.AddComponent<D_Trap_Mine>(m => { m.TGR_Quad = quad; m.EXP_Quad = quad; });
                root.AddComponent<Stats_Mine>(s => { s.shopItemSO = _entry; s.unitLevelHandler = holder; });
                break;
            case "anti-shield mine":
                root.AddComponent<D_Trap_AntiShield>(m => { m.TGR_Quad = quad; m.EXP_Quad = quad; });
                root.AddComponent<Stats_AntiMine>(s => { s.shopItemSO = _entry; s.unitLevelHandler = holder; });
                break;
            default:
                root.AddComponent<SphereCollider>(c => c.IsTrigger = true);
                root.AddComponent<D_Trap_Binder>(m => { m.TGR_Quad = quad; m.Bind_Quad = quad; });
                root.AddComponent<Stats_Binder>(s => { s.shopItemSO = _entry; s.unitLevelHandler = holder; });
                break;
        }
        World.Add(root);

        Step();

        // At level 1 the trigger scale is (2, 2, 2) and the explosion scale (2, 3, 2), so Y alone
        // tells which write came last.
        Assert.Equal(_entry.unit_Level[1].explosionQuad_Scale, quad.Transform.LocalScale);
    }

    [Fact]
    public void Each_buffer_in_reach_adds_its_range_on_top_of_the_levels_radius_and_the_disc_grows_with_it()
    {
        var holder = Progression.Holder(World, "Holder", 1);
        var level = _entry.unit_Level[1];
        // Level 1 has radius 2.5 and quad_Scale (2, 1, 2); the expected ranges below are this
        // radius plus 1 for each buffer in reach.
        var radius = level.radius;
        // Both turrets start at the level's radius and carry a BuffAction. The one without an
        // applier is the control: it shows what the buff does by itself, and the other must reach
        // the same range although its applier also writes it.
        SceneObject Turret(string name, bool withApplier, float x)
        {
            var root = new SceneObject(name);
            root.Transform.Position = new Vector3(x, 0, 0);
            root.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            var los = root.AddChild("LOS");
            root.AddComponent<D_Unit_Turret>(t => { t.range = radius; t.LOS = los; });
            root.AddComponent<BuffAction>();
            if (withApplier) root.AddComponent<Stats_NormalTurrets>(s => { s.shopItemSO = _entry; s.unitLevelHandler = holder; });
            return World.Add(root);
        }
        // A bare trigger volume with the Buffer tag and no unit on it. Its radius of 2 and the
        // turret's 0.5 overlap when the volume sits at the origin, and are far apart at 100 or
        // -100.
        SceneObject Buffer(float x)
        {
            var b = World.CreateObject("Buffer volume");
            b.Tag = "Buffer";
            b.Transform.Position = new Vector3(x, 0, 0);
            b.AddComponent<SphereCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
            return b;
        }
        var upgraded = Turret("With applier", true, 0).GetComponent<D_Unit_Turret>();
        var plain = Turret("Without applier", false, 0.5f).GetComponent<D_Unit_Turret>();
        var first = Buffer(100);
        var second = Buffer(-100);
        Step(2);
        Assert.Equal(radius, upgraded.range);

        first.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.Equal(radius + 1f, plain.range);
        Assert.Equal(radius + 1f, upgraded.range);   // the level's write keeps the buff
        // 3.5 / 2.5 = 1.4, so the disc widens from 2 to 2.8 in X while its Y stays at 1.
        var f = (radius + 1f) / radius;
        Assert.Equal(level.quad_Scale.X * f, upgraded.LOS.Transform.LocalScale.X, 4);
        Assert.Equal(level.quad_Scale.Y, upgraded.LOS.Transform.LocalScale.Y, 4);

        second.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.Equal(radius + 2f, upgraded.range);
        Assert.Equal(2, upgraded.GetComponent<BuffAction>().buffCount);

        // One buffer leaves by being destroyed and the other by moving away, so both ways out must
        // give back their share: the range goes from 4.5 to 3.5 and then to 2.5.
        World.Destroy(first);
        Step(3);
        Assert.Equal(radius + 1f, upgraded.range);
        second.Transform.Position = new Vector3(-100, 0, 0);
        Step(3);
        Assert.Equal(radius, plain.range);
        Assert.Equal(radius, upgraded.range);
        // This comparison has no tolerance: the scale must return exactly to the level's, with no
        // rounding left over from growing and shrinking.
        Assert.Equal(level.quad_Scale, upgraded.LOS.Transform.LocalScale);
    }

    [Fact]
    public void The_gold_generator_pays_the_levels_whole_amount_on_the_levels_cycle()
    {
        var entry = Progression.Item("Gold Generator", 0, 10);
        // Item would give index 1 an amount of 10 and a delay of 5 s; these two lines shorten the
        // cycle so that it fits into a brief run.
        entry.unit_Level[1].goldToEarn = 7;
        entry.unit_Level[1].gold_DelayTime = 1f;
        var holder = Progression.Holder(World, "Holder", 1);
        var obj = new SceneObject("Generator");
        // Even the first cycle is the level's, not the template's.
        var generator = obj.AddComponent<D_Trap_GoldGenerator>(g => { g.gold_DelayTime = 0.5f; g.goldToEarn = 1000; });
        obj.AddComponent<Stats_GoldGenerator>(s => { s.shopItemSO = entry; s.unitLevelHandler = holder; });
        PlayerStats.Gold = 0;
        // The object enters the world only after its applier is attached and the static gold
        // counter is zeroed, so the level's values are there for the first cycle and the total
        // holds this generator's payments alone.
        World.Add(obj);

        Step(110); // paid at about 1 s, not at 0.5 s and again at 1.5 s

        Assert.Equal(7, generator.goldToEarn);
        Assert.Equal(7, PlayerStats.Gold);
    }
}
