using System.Globalization;
using System.Text.Json;
using Siegeline.Engine;

namespace ShopSystem;

/// <summary>
/// Keeps the items' levels in save files, one per level holder, in the data directory:
/// loads them whenever it is enabled, and writes all of them after a purchase.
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

    public void Save_Final()
    {
        if (objectsToPersist_Final == null || Application.DataDirectory == null) return;
        for (var i = 0; i < objectsToPersist_Final.Count; i++)
        {
            var path = GetFilePath(i);
            var holder = objectsToPersist_Final[i];
            if (holder == null)
            {
                Log.Error($"The unit levels were saved only up to '{path}': level holder {i} is missing.");
                return;
            }
            var text = JsonRecord.ToJson(holder);
            try
            {
                // Written beside its final name and renamed over it: a save cut short
                // leaves each file either as it was or complete.
                AppFiles.WriteAtomic(path, s => NrbfString.Write(s, text));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the unit level file '{path}': {ex.Message}. It and the files after it keep their previous levels.");
                return;
            }
        }
    }

    public void Load_Final()
    {
        if (objectsToPersist_Final == null || Application.DataDirectory == null) return;
        for (var i = 0; i < objectsToPersist_Final.Count; i++)
        {
            var path = GetFilePath(i);
            // A missing file ends the load: a new installation has none, and the files
            // are always written together, so nothing after a gap belongs to this list.
            if (!AppFiles.Exists(path)) return;

            var holder = objectsToPersist_Final[i];
            if (holder == null)
            {
                Log.Error($"The unit level file '{path}' was not loaded: level holder {i} is missing. The files after it were not loaded either.");
                return;
            }

            try
            {
                string text;
                using (var stream = AppFiles.OpenRead(path)) text = NrbfString.Read(stream);
                JsonRecord.FromJsonOverwrite(text, holder);
            }
            catch (Exception ex) when (ex is NrbfStringException or JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The unit level file '{path}' is damaged ({ex.Message}); it and the files after it were not loaded, and their items keep their current levels.");
                return;
            }

            KeepWithinLevels(i, holder, path);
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
