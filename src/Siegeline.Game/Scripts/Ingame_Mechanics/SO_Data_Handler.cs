using System.Globalization;
using System.Text.Json;
using Siegeline.Engine;

namespace ShopSystem;

/// <summary>
/// Keeps the items' levels in save files, one per level holder, in the data directory:
/// loads them whenever it is enabled, and writes all of them after a purchase. Each file
/// stands on its own: one that is missing or damaged costs only its own item, a damaged one
/// is set aside rather than written over, and no save ever lowers a level a file holds.
/// </summary>
public class SO_Data_Handler : Behaviour
{
    // Meta
    public string persisterName;

    // Scriptable Objects: the catalogue entries in the order of the holders below. The
    // load uses them only to keep a level read from a file within its item's levels.
    public List<ShopItemsScriptable> objectsToPersist = new List<ShopItemsScriptable>();

    public List<Units_Data_Handler> objectsToPersist_Final = new List<Units_Data_Handler>();

    protected override void OnEnable() => Load_Final();

    /// <summary>The save file of the holder at a position, or null when the world keeps nothing on disk.</summary>
    public string GetFilePath(int position)
    {
        var dir = Application.DataDirectory;
        if (dir == null) return null;
        return dir + string.Format(CultureInfo.InvariantCulture, "/{0}_{1}.pso", persisterName, position);
    }

    /// <summary>Writes the file of every holder; a file that cannot be written is logged and the others are still written.</summary>
    public void Save_Final() => SaveAll(-1, out _);

    /// <summary>
    /// Writes the file of every holder, as <see cref="Save_Final"/> does, and says whether
    /// the file at <paramref name="position"/> now holds its holder's level (false, with why,
    /// when it does not).
    /// </summary>
    public bool TrySave_Final(int position, out string error) => SaveAll(position, out error);

    private bool SaveAll(int position, out string error)
    {
        error = null;
        if (objectsToPersist_Final == null || Application.DataDirectory == null) return true;
        string first = null, mine = null;
        for (var i = 0; i < objectsToPersist_Final.Count; i++)
        {
            if (WriteFile(i, mayLower: false, out var why)) continue;
            first ??= why;
            if (i == position) mine = why;
        }
        error = position < 0 ? first : mine;
        return error == null;
    }

    /// <summary>
    /// Writes one holder's file. A file already there is read first: one that cannot be
    /// read is set aside, and one that holds a higher level keeps it (unless
    /// <paramref name="mayLower"/>: a purchase taking back its own write).
    /// </summary>
    internal bool WriteFile(int position, bool mayLower, out string error)
    {
        error = null;
        var path = GetFilePath(position);
        if (path == null || position < 0 || position >= (objectsToPersist_Final?.Count ?? 0)) return true;
        var holder = objectsToPersist_Final[position];
        if (holder == null)
        {
            error = $"level holder {position} is missing";
            Log.Error($"The unit level file '{path}' was not written: level holder {position} is missing.");
            return false;
        }

        if (AppFiles.Exists(path))
        {
            var onDisk = ReadLevel(path, out var readError);
            // A level beyond the item's own was pulled into range when it was loaded.
            if (onDisk is { } raw) onDisk = WithinLevels(position, raw);
            if (readError != null)
            {
                if (!SetAside(path, readError))
                {
                    error = $"the file {Path.GetFileName(path)} could not be read, so it is not written over";
                    return false;
                }
            }
            else if (!mayLower && onDisk is { } stored && stored > holder.GetUnitLevel())
            {
                error = $"the file {Path.GetFileName(path)} holds level {stored.ToString(CultureInfo.InvariantCulture)}, higher than the game's";
                Log.Error($"The unit level file '{path}' holds level {stored}, more than the {holder.GetUnitLevel()} in the game; it keeps its level.");
                return false;
            }
        }

        var text = JsonRecord.ToJson(holder);
        try
        {
            // Written beside its final name and renamed over it: a save cut short
            // leaves each file either as it was or complete.
            AppFiles.WriteAtomic(path, s => NrbfString.Write(s, text));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"the file {Path.GetFileName(path)} cannot be written ({ex.Message})";
            Log.Error($"Could not write the unit level file '{path}': {ex.Message}. It keeps its previous level.");
            return false;
        }
    }

    public void Load_Final()
    {
        if (objectsToPersist_Final == null || Application.DataDirectory == null) return;
        // A new installation has no files at all, which is nothing to remark on.
        var anyFile = false;
        for (var i = 0; i < objectsToPersist_Final.Count && !anyFile; i++) anyFile = AppFiles.Exists(GetFilePath(i));
        if (!anyFile) return;
        for (var i = 0; i < objectsToPersist_Final.Count; i++)
        {
            var path = GetFilePath(i);
            // A missing file leaves its item where it is (its first level on a new
            // installation) and costs no other item anything.
            if (!AppFiles.Exists(path))
            {
                var level = objectsToPersist_Final[i]?.GetUnitLevel() ?? 0;
                Log.Info($"The unit level file '{path}' is missing; its item stays at level {level}.");
                continue;
            }

            var holder = objectsToPersist_Final[i];
            if (holder == null)
            {
                Log.Error($"The unit level file '{path}' was not loaded: level holder {i} is missing.");
                continue;
            }

            string text;
            try
            {
                using (var stream = AppFiles.OpenRead(path)) text = NrbfString.Read(stream);
                JsonRecord.FromJsonOverwrite(text, holder);
            }
            catch (Exception ex) when (ex is NrbfStringException or JsonException or IOException or UnauthorizedAccessException)
            {
                SetAside(path, ex.Message);
                continue;
            }

            KeepWithinLevels(i, holder, path);
        }
    }

    /// <summary>The level a file holds (null when it names none), or why it cannot be read.</summary>
    private static int? ReadLevel(string path, out string error)
    {
        error = null;
        try
        {
            string text;
            using (var stream = AppFiles.OpenRead(path)) text = NrbfString.Read(stream);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException($"expected a JSON object, found {doc.RootElement.ValueKind}");
            if (!doc.RootElement.TryGetProperty(LevelMember, out var member)) return null;
            if (member.ValueKind != JsonValueKind.Number || !member.TryGetInt32(out var level)) throw new JsonException($"{LevelMember} is not a whole number");
            return level;
        }
        catch (Exception ex) when (ex is NrbfStringException or JsonException or IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private const string LevelMember = "_ThisUnitLevel";

    private int WithinLevels(int position, int level)
    {
        var entry = objectsToPersist != null && position < objectsToPersist.Count ? objectsToPersist[position] : null;
        var last = entry?.unit_Level != null ? Math.Max(0, entry.unit_Level.Length - 1) : int.MaxValue;
        return Math.Clamp(level, 0, last);
    }

    /// <summary>Moves a file that could not be read out of the way, with one line naming it; false when it had to stay.</summary>
    private static bool SetAside(string path, string why)
    {
        try
        {
            var aside = AppFiles.SetAside(path);
            Log.Error($"The unit level file '{path}' could not be read ({why}); it was kept as '{aside}' and its item starts from its current level.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unit level file '{path}' could not be read ({why}) nor set aside ({ex.Message}); it is not written over, and its item keeps its current level.");
            return false;
        }
    }

    private void KeepWithinLevels(int position, Units_Data_Handler holder, string path)
    {
        var level = holder.GetUnitLevel();
        var entry = objectsToPersist != null && position < objectsToPersist.Count ? objectsToPersist[position] : null;
        var last = entry?.unit_Level != null ? entry.unit_Level.Length - 1 : int.MaxValue;
        if (last < 0) last = 0;
        if (level >= 0 && level <= last) return;

        var kept = Math.Clamp(level, 0, last);
        var name = entry?.itemName ?? "item " + position.ToString(CultureInfo.InvariantCulture);
        var range = last == int.MaxValue ? "0 and up" : "0 to " + last.ToString(CultureInfo.InvariantCulture);
        Log.Error($"The unit level file '{path}' holds level {level}, but {name} has levels {range}; level {kept} is used.");
        holder.SetUnitLevel(kept);
    }
}
