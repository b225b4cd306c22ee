/*
 * Turns the shop's JSON file into an array of ShopItemsScriptable and refuses whatever it does not
 * expect. Shipped loads the file on first use; Load reads the text, and Parse hands the document
 * to a Reader, which works down from the root to items, levels and single values. Each step passes
 * its path along, such as items[3].unit_Level[0], so an error names the exact place. Level fields
 * are matched by reflection, so their JSON names must equal the public field names of
 * UnitItemInfo.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using ShopSystem;

namespace Siegeline.Content;

/// <summary>
/// The catalogue of the upgrade shop: twenty items, each with its statistics per upgrade
/// level, read from Data/catalogue.json. The item index is the position in the file and
/// is what the shop, the statistics panel and the units agree on.
/// </summary>
public static class Catalogue
{
    /// <summary>
    /// The reader demands exactly this many items, so adding one means changing this number, the
    /// file, the index constants and the ranges together.
    /// </summary>
    public const int ItemCount = 20;
    public const string FileName = "catalogue.json";

    // Item indices. The statistics panel decides what to show by these ranges:
    // turrets 0-8, traps 9-12, bullets 13-16, anti-shield bullets 17-19.
    public const int Cannon = 0, AutoTurret = 1, MissileLauncher = 2, LaserBeamer = 3, PlasmaCannon = 4;
    public const int AntiShieldCannon = 5, AntiShieldAuto = 6, ShieldDestroyer = 7, Buffer = 8;
    public const int Mine = 9, Binder = 10, GoldGenerator = 11, AntiShieldMine = 12;
    public const int CannonShells = 13, AutoTurretRounds = 14, Missiles = 15, PlasmaCharges = 16;
    public const int AntiShieldShells = 17, AntiShieldRounds = 18, ShieldBreakerRockets = 19;

    /// <summary>
    /// Both ends are inclusive and the ranges join without a gap: 9 turrets, 4 traps and 7 bullets
    /// make the 20 items. BulletTemplates.Items counts on the bullet range.
    /// </summary>
    public const int FirstTurret = 0, LastTurret = 8, FirstTrap = 9, LastTrap = 12, FirstBullet = 13, LastBullet = 19;

    /// <summary>
    /// Null until Shipped is first read; a load that throws leaves it null, so the next read tries
    /// again.
    /// </summary>
    private static ShopItemsScriptable[]? s_shipped;

    /// <summary>
    /// Starts from the program's own directory, so the directory the game is launched from does not
    /// matter.
    /// </summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>
    /// The catalogue shipped with the game, read once: it does not change while the game
    /// runs, and every scene must see the same entries.
    /// </summary>
    public static ShopItemsScriptable[] Shipped => s_shipped ??= Load(ShippedPath);

    /// <summary>Reads a catalogue file; a malformed one throws <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static ShopItemsScriptable[] Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder ends up here too, as both exceptions derive from
            // IOException; callers then have one exception type to handle for bad and unreadable
            // files.
            throw new InvalidDataException($"{path}: the catalogue cannot be read: {ex.Message}", ex);
        }
        return Parse(json, path);
    }

    /// <summary>Reads catalogue text; <paramref name="source"/> names the file in errors.</summary>
    public static ShopItemsScriptable[] Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            // The parser refuses comments and trailing commas by default; both are allowed here.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from 0, so 1 is added to match what an editor shows.
            throw new InvalidDataException($"{source}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        // JsonElements are views into the document and cannot be read once it is disposed, so the
        // Reader must copy all values out inside this block.
        using (doc)
        {
            var reader = new Reader(source);
            return reader.Catalogue(doc.RootElement);
        }
    }

    private sealed class Reader(string source)
    {
        /// <summary>
        /// Looked up once for all levels. Only public instance fields count, so a property on
        /// UnitItemInfo cannot be set from the file.
        /// </summary>
        private static readonly FieldInfo[] s_levelFields = typeof(UnitItemInfo).GetFields(BindingFlags.Instance | BindingFlags.Public);

        /// <summary>
        /// Returns the exception rather than throwing it, so callers write throw and the compiler
        /// knows that the path ends there.
        /// </summary>
        private InvalidDataException Fail(string field, string problem) => new($"{source}: {field}: {problem}");

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a true/false value",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };

        private void Expect(JsonElement e, JsonValueKind kind, string field, string what)
        {
            if (e.ValueKind != kind) throw Fail(field, $"expected {what}, found {Kind(e)}");
        }

        public ShopItemsScriptable[] Catalogue(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "(root)", "an object with an \"items\" array");
            // Runs before the check for a missing "items", so a misspelt "item" is reported by its
            // own name.
            foreach (var m in root.EnumerateObject())
                if (m.Name != "items") throw Fail(m.Name, "unknown field (the root holds only \"items\")");
            if (!root.TryGetProperty("items", out var items)) throw Fail("items", "missing");
            Expect(items, JsonValueKind.Array, "items", "an array of items");
            var count = items.GetArrayLength();
            if (count != ItemCount)
                throw Fail("items", $"expected {ItemCount} items (indices 0 to {ItemCount - 1}), found {count}");
            var result = new ShopItemsScriptable[count];
            var i = 0;
            foreach (var item in items.EnumerateArray())
            {
                result[i] = Item(item, i);
                i++;
            }
            return result;
        }

        private ShopItemsScriptable Item(JsonElement e, int index)
        {
            var at = $"items[{index}]";
            Expect(e, JsonValueKind.Object, at, "an object");
            var item = new ShopItemsScriptable();
            // Only itemName and unit_Level are required; index and Item_LevelIndex may be left
            // out. A field given twice passes, and the later value wins.
            var seenName = false;
            var seenLevels = false;
            foreach (var m in e.EnumerateObject())
            {
                var field = $"{at}.{m.Name}";
                switch (m.Name)
                {
                    case "index":
                        // Written into the file so a designer sees which item a block is;
                        // checked so that moving a block cannot silently re-index the shop.
                        var n = Int(m.Value, field);
                        // A block marked 9 that has been moved to position 8 fails here.
                        if (n != index) throw Fail(field, $"says {n}, but the item stands at position {index}");
                        break;
                    case "itemName":
                        Expect(m.Value, JsonValueKind.String, field, "a string");
                        item.itemName = m.Value.GetString()!;
                        // A name of spaces alone is refused too, but an accepted name is stored
                        // untrimmed.
                        if (item.itemName.Trim().Length == 0) throw Fail(field, "is empty");
                        seenName = true;
                        break;
                    case "Item_LevelIndex":
                        item.Item_LevelIndex = Int(m.Value, field);
                        break;
                    case "unit_Level":
                        Expect(m.Value, JsonValueKind.Array, field, "an array of levels");
                        var levels = new List<UnitItemInfo>();
                        // levels.Count is evaluated before Add, so it is the position of the level
                        // being read: 0 for the first.
                        foreach (var level in m.Value.EnumerateArray()) levels.Add(Level(level, $"{field}[{levels.Count}]", levels.Count));
                        if (levels.Count == 0) throw Fail(field, "has no levels (an item needs at least its starting level)");
                        item.unit_Level = levels.ToArray();
                        seenLevels = true;
                        break;
                    default:
                        throw Fail(field, "unknown field");
                }
            }
            if (!seenName) throw Fail($"{at}.itemName", "missing");
            if (!seenLevels) throw Fail($"{at}.unit_Level", "missing");
            return item;
        }

        private UnitItemInfo Level(JsonElement e, string at, int index)
        {
            Expect(e, JsonValueKind.Object, at, "an object");
            // The level number is only for the author's orientation; it defaults to the position.
            var info = new UnitItemInfo { unit_LevelIndex = index };
            foreach (var m in e.EnumerateObject())
            {
                var field = $"{at}.{m.Name}";
                // The match is case-sensitive, and a misspelt name fails instead of leaving a
                // statistic at its default unnoticed.
                var f = Array.Find(s_levelFields, x => x.Name == m.Name) ?? throw Fail(field, "unknown field");
                // A level field of a type other than these three needs its own branch and reading
                // method here.
                if (f.FieldType == typeof(int)) f.SetValue(info, Int(m.Value, field));
                else if (f.FieldType == typeof(float)) f.SetValue(info, Float(m.Value, field));
                else if (f.FieldType == typeof(Vector3)) f.SetValue(info, Vector(m.Value, field));
            }
            // Checked after the loop, so the order of the fields does not matter; a cost of 0 is
            // allowed.
            if (info.unlockCost < 0) throw Fail($"{at}.unlockCost", $"is negative ({info.unlockCost})");
            return info;
        }

        private int Int(JsonElement e, string field)
        {
            Expect(e, JsonValueKind.Number, field, "a whole number");
            // Fails for a fraction such as 2.5 and for a number beyond the int range such as
            // 3000000000.
            if (!e.TryGetInt32(out var v)) throw Fail(field, $"expected a whole number, found {e.GetRawText()}");
            return v;
        }

        private float Float(JsonElement e, string field)
        {
            Expect(e, JsonValueKind.Number, field, "a number");
            var d = e.GetDouble();
            // 1e39 fits a double but exceeds the float maximum of about 3.4e38, and the cast below
            // would turn it into infinity.
            if (double.IsInfinity(d) || Math.Abs(d) > float.MaxValue)
                throw Fail(field, $"{e.GetRawText()} is out of range");
            return (float)d;
        }

        private Vector3 Vector(JsonElement e, string field)
        {
            Expect(e, JsonValueKind.Array, field, "an array of three numbers [x, y, z]");
            // The exact length is settled first, so the loop below cannot run past the three slots
            // or leave one unset.
            if (e.GetArrayLength() != 3) throw Fail(field, $"expected three numbers [x, y, z], found {e.GetArrayLength()}");
            var v = new float[3];
            var i = 0;
            foreach (var c in e.EnumerateArray()) { v[i] = Float(c, $"{field}[{i}]"); i++; }
            return new Vector3(v[0], v[1], v[2]);
        }
    }
}
