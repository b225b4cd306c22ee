/*
 * Builds the inputs that the progression tests share. Holder creates a Units_Data_Handler in the
 * given world and passes its level to SetLevel, while Item turns a list of costs into an entry
 * with one Level record per cost. TempDirectory and DeleteDirectory belong together: whoever asks
 * for a directory has to remove it.
 */
using System.Numerics;
using ShopSystem;
using Siegeline.Engine;

/// <summary>Small catalogues, holders and data directories for the progression tests.</summary>
public static class Progression
{
    /// <summary>Puts a level into a holder the way authored data does: through its serialized field.</summary>
    public static void SetLevel(Units_Data_Handler holder, int level)
        => JsonRecord.FromJsonOverwrite("{\"_ThisUnitLevel\":" + level + "}", holder);

    public static Units_Data_Handler Holder(World world, string name, int level = 0)
    {
        var h = world.CreateObject(name).AddComponent<Units_Data_Handler>();
        SetLevel(h, level);
        return h;
    }

    /// <summary>An item whose level k costs costs[k] and carries k + 1 in every statistic, so each level is told apart.</summary>
    public static ShopItemsScriptable Item(string name, params int[] costs)
    {
        var levels = new UnitItemInfo[costs.Length];
        for (var k = 0; k < costs.Length; k++) levels[k] = Level(k, costs[k]);
        return new ShopItemsScriptable { itemName = name, unit_Level = levels };
    }

    /// <summary>
    /// For k = 1, b is 2, which gives radius 2.5, damage 200 and goldToEarn 10. The three quad
    /// scales share X and Z and differ only in Y (1, 2, 3). gold_DelayTime falls as levels rise and
    /// reaches 0 at k = 11, so keep k below that.
    /// </summary>
    public static UnitItemInfo Level(int k, int cost = 0)
    {
        var b = k + 1;
        return new UnitItemInfo
        {
            unlockCost = cost,
            unit_LevelIndex = k,
            radius = b + 0.5f,
            quad_Scale = new Vector3(b, 1, b),
            turnSpeed = b * 2,
            FireRate = b * 0.25f,
            damageOverTime = b * 10,
            slowingPercentage = b * 0.1f,
            triggerRadius = b * 0.5f,
            triggerQuad_Scale = new Vector3(b, 2, b),
            explosionRadius = b * 1.5f,
            explosionQuad_Scale = new Vector3(b, 3, b),
            bindRadius = b * 0.75f,
            bindDuration = b + 1,
            damage = b * 100,
            damage_AS = b * 90,
            goldToEarn = b * 5,
            gold_DelayTime = 6 - b * 0.5f,
            bullet_speed = b * 4,
            bullet_damage = b * 30,
            bullet_ShieldDamage = b * 20,
        };
    }

    public static string TempDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "siegeline-progression-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteDirectory(string dir)
    {
        // A directory that is missing, still in use or refused is left as it is, so cleanup cannot
        // fail a finished test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
