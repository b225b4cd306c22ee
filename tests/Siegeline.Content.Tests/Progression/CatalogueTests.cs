/*
 * Checks the item catalogue from two sides: the shipped file must be consistent in order, prices,
 * upgrades and indicator sizes, and a damaged file must be refused with a message that says where
 * the fault is. Gains gives, for an item's index, the values that have to rise with its level.
 * Damage gives single changes to the shipped JSON, each with the field path the error must name;
 * the changed copy is written to a temporary directory and loaded from there. xUnit builds a new
 * instance for each case, so no two cases share that directory.
 */
using System.Text.Json.Nodes;
using ShopSystem;
using Siegeline.Content;

public sealed class CatalogueTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-catalogue-" + Guid.NewGuid().ToString("N"));

    public CatalogueTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException is
        // dropped and the directory stays behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The position in this list is the item's index: turrets at 0 to 8, traps at 9 to 12,
    /// ammunition at 13 to 19. The comparison is ordered, so swapping two items fails even when
    /// both are present.
    /// </summary>
    private static readonly string[] Names =
    {
        "Cannon", "Auto Turret", "Missile Launcher", "Laser Beamer", "Plasma Cannon",
        "Anti-Shield Cannon", "Anti-Shield Auto Turret", "Shield Destroyer", "Buffer",
        "Mine", "Binder", "Gold Generator", "Anti-Shield Mine",
        "Cannon Shells", "Auto Turret Rounds", "Missiles", "Plasma Charges",
        "Anti-Shield Shells", "Anti-Shield Rounds", "Destroyer Rockets",
    };

    // What each kind of item gets better at with a level (higher is better, but for the cycle time).
    private static IEnumerable<(string Name, Func<UnitItemInfo, float> Value)> Gains(int index) => index switch
    {
        Catalogue.LaserBeamer => new (string, Func<UnitItemInfo, float>)[]
            { ("radius", r => r.radius), ("turnSpeed", r => r.turnSpeed), ("damageOverTime", r => r.damageOverTime), ("slowingPercentage", r => r.slowingPercentage) },
        Catalogue.Buffer => new (string, Func<UnitItemInfo, float>)[] { ("radius", r => r.radius) },
        <= Catalogue.LastTurret => new (string, Func<UnitItemInfo, float>)[]
            { ("radius", r => r.radius), ("turnSpeed", r => r.turnSpeed), ("FireRate", r => r.FireRate) },
        Catalogue.Mine => new (string, Func<UnitItemInfo, float>)[]
            { ("triggerRadius", r => r.triggerRadius), ("explosionRadius", r => r.explosionRadius), ("damage", r => r.damage) },
        Catalogue.AntiShieldMine => new (string, Func<UnitItemInfo, float>)[]
            { ("triggerRadius", r => r.triggerRadius), ("explosionRadius", r => r.explosionRadius), ("damage_AS", r => r.damage_AS) },
        Catalogue.Binder => new (string, Func<UnitItemInfo, float>)[]
            { ("triggerRadius", r => r.triggerRadius), ("bindRadius", r => r.bindRadius), ("bindDuration", r => r.bindDuration) },
        Catalogue.GoldGenerator => new (string, Func<UnitItemInfo, float>)[]
            { ("goldToEarn", r => r.goldToEarn), ("gold_DelayTime (shorter)", r => -r.gold_DelayTime) },
        <= Catalogue.PlasmaCharges => new (string, Func<UnitItemInfo, float>)[] { ("bullet_speed", r => r.bullet_speed), ("bullet_damage", r => r.bullet_damage) },
        _ => new (string, Func<UnitItemInfo, float>)[] { ("bullet_speed", r => r.bullet_speed), ("bullet_ShieldDamage", r => r.bullet_ShieldDamage) },
    };

    [Fact]
    public void The_shipped_catalogue_holds_the_twenty_items_in_their_layout()
    {
        var items = Catalogue.Load(Catalogue.ShippedPath);

        Assert.Equal(Names, items.Select(i => i.itemName).ToArray());
        Assert.All(items, i => Assert.InRange(i.unit_Level.Length, 4, 5));
    }

    [Fact]
    public void Every_upgrade_costs_more_than_the_last_and_improves_everything_its_kind_uses()
    {
        var items = Catalogue.Load(Catalogue.ShippedPath);
        for (var i = 0; i < items.Length; i++)
        {
            var levels = items[i].unit_Level;
            Assert.True(levels[0].unlockCost == 0, $"{items[i].itemName}: the starting level is never bought");
            for (var k = 1; k < levels.Length; k++)
            {
                // Level 0 costs 0 and the comparison is strict, so level 1 already has a price
                // above zero.
                Assert.True(levels[k].unlockCost > levels[k - 1].unlockCost, $"{items[i].itemName}: level {k} must cost more than level {k - 1}");
                // Gains tests its arms from the top, so the laser beamer and the buffer must stay
                // above the general turret arm, which would otherwise take them.
                foreach (var (name, value) in Gains(i))
                {
                    // Without this check a lower level with no value at all would pass, since any
                    // positive number beats zero.
                    Assert.True(value(levels[k - 1]) != 0, $"{items[i].itemName}: level {k - 1} has no {name}");
                    // The gold delay is compared negated: going from 10 to 8 seconds gives -10 to
                    // -8, which counts as a rise.
                    Assert.True(value(levels[k]) > value(levels[k - 1]), $"{items[i].itemName}: level {k} does not improve {name}");
                }
            }
        }
    }

    [Fact]
    public void The_area_indicators_match_the_radii_they_show()
    {
        // Indicators are unit planes: a radius r needs a scale of 2r across.
        static void Matches(float radius, System.Numerics.Vector3 scale, string what)
        {
            // A radius of 2.5 needs 5 in X and Z, within a small margin for float rounding. Y says
            // nothing about the radius and just has to be positive.
            Assert.True(Math.Abs(scale.X - 2 * radius) < 1e-4 && Math.Abs(scale.Z - 2 * radius) < 1e-4 && scale.Y > 0,
                $"{what}: scale {scale} does not match radius {radius}");
        }
        var items = Catalogue.Load(Catalogue.ShippedPath);
        for (var i = 0; i <= Catalogue.LastTurret; i++)
            foreach (var r in items[i].unit_Level) Matches(r.radius, r.quad_Scale, items[i].itemName);
        foreach (var i in new[] { Catalogue.Mine, Catalogue.AntiShieldMine })
            foreach (var r in items[i].unit_Level)
            {
                Matches(r.triggerRadius, r.triggerQuad_Scale, items[i].itemName + " trigger");
                Matches(r.explosionRadius, r.explosionQuad_Scale, items[i].itemName + " explosion");
            }
        // The binder has no scale named after its bind radius; explosionQuad_Scale carries it.
        foreach (var r in items[Catalogue.Binder].unit_Level)
        {
            Matches(r.triggerRadius, r.triggerQuad_Scale, "Binder trigger");
            Matches(r.bindRadius, r.explosionQuad_Scale, "Binder bind area");
        }
    }

    [Fact]
    public void The_shipped_catalogue_is_read_once_and_shared()
    {
        // The two reads must give the same array object, which a property loading the file on each
        // access would not.
        Assert.Same(Catalogue.Shipped, Catalogue.Shipped);
        Assert.Equal(Catalogue.ItemCount, Catalogue.Shipped.Length);
    }

    public static IEnumerable<object[]> Damage()
    {
        yield return Case("items[0].unit_Level[1].radius", j => j["items"]![0]!["unit_Level"]![1]!["radius"] = "far");
        // A missing field is reported under its own path, not under that of the item.
        yield return Case("items[4].itemName", j => j["items"]![4]!.AsObject().Remove("itemName"));
        // The correct radius stays in place, so the unknown key alone must be enough to refuse the
        // file.
        yield return Case("items[2].unit_Level[0].radus", j => j["items"]![2]!["unit_Level"]![0]!["radus"] = 3);
        // A scale needs three numbers; this one has two.
        yield return Case("items[0].unit_Level[2].quad_Scale", j => j["items"]![0]!["unit_Level"]![2]!["quad_Scale"] = new JsonArray(1, 2));
        // Gold is a whole number. The mine is not judged by this field in Gains, yet its type is
        // still checked.
        yield return Case("items[9].unit_Level[1].goldToEarn", j => j["items"]![9]!["unit_Level"]![1]!["goldToEarn"] = 2.5);
        yield return Case("items[3].unit_Level[1].unlockCost", j => j["items"]![3]!["unit_Level"]![1]!["unlockCost"] = -5);
        yield return Case("items[7].unit_Level", j => j["items"]![7]!["unit_Level"] = new JsonArray());
        // The stored index must equal the item's position, here 5.
        yield return Case("items[5].index", j => j["items"]![5]!["index"] = 6);
        // Removing the last of twenty items leaves each remaining one valid, so the fault belongs
        // to the list itself.
        yield return Case("items", j => j["items"]!.AsArray().RemoveAt(19));
        yield return Case("items[11]", j => j["items"]![11] = "Gold Generator");
    }

    /// <summary>
    /// A lambda without parameter types cannot go straight into an object array; the parameter
    /// gives it the type Action&lt;JsonNode&gt; first.
    /// </summary>
    private static object[] Case(string field, Action<JsonNode> damage) => new object[] { field, damage };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_malformed_catalogue_names_the_file_and_the_field(string field, Action<JsonNode> damage)
    {
        // Starting from the shipped file makes the applied change the one thing that is wrong.
        var json = JsonNode.Parse(File.ReadAllText(Catalogue.ShippedPath))!;
        damage(json);
        var path = Path.Combine(_dir, "catalogue.json");
        File.WriteAllText(path, json.ToJsonString());

        var ex = Assert.Throws<InvalidDataException>(() => Catalogue.Load(path));

        Assert.Contains(path, ex.Message);
        // The colon marks the end of the path: for "items", a message about "items[5].index:" does
        // not match.
        Assert.Contains(field + ":", ex.Message);
    }

    /// <summary>
    /// These texts give no single field to blame, so the message has to open with the path. "[]" is
    /// valid JSON, but its root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"items\": [ ")]
    [InlineData("")]
    [InlineData("[]")]
    public void A_file_that_is_not_a_catalogue_names_the_file(string text)
    {
        var path = Path.Combine(_dir, "catalogue.json");
        File.WriteAllText(path, text);

        var ex = Assert.Throws<InvalidDataException>(() => Catalogue.Load(path));

        Assert.StartsWith(path + ":", ex.Message);
    }

    [Fact]
    public void A_missing_catalogue_names_the_file()
    {
        var path = Path.Combine(_dir, "nowhere.json");
        // Assert.Throws wants exactly this type, so a FileNotFoundException let through by the
        // loader would fail the test.
        var ex = Assert.Throws<InvalidDataException>(() => Catalogue.Load(path));
        Assert.Contains(path, ex.Message);
    }
}
