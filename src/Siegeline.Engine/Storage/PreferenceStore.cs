using System.Text.Json;

namespace Siegeline.Engine;

/// <summary>
/// Integer values by key, kept in one JSON file in the data directory. Written atomically
/// (a temporary file renamed over the old one) at the end of any frame in which a value
/// changed, on an explicit flush and on quit, so a killed game loses nothing stored. A file
/// that cannot be read is set aside under another name and logged; the game then starts
/// with an empty store.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _changed;

    public PreferenceStore(string? path, Logger log)
    {
        Path = path;
        _log = log;
        Load();
    }

    /// <summary>The file, or null for a store kept in memory only.</summary>
    public string? Path { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changed = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed = true;
    }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Writes the store to disk now.</summary>
    public void Flush() => TryFlush(out _);

    /// <summary>
    /// Writes the store to disk now; false, with the reason, when it could not be written. A
    /// failed write is tried again at the end of every frame until it works.
    /// </summary>
    public bool TryFlush(out string? error)
    {
        error = null;
        _changed = false;
        if (Path == null) return true;
        if (_readOnlyBecauseDamaged)
        {
            error = $"the preferences file {Path} could not be read, so it is not overwritten";
            return false;
        }
        try
        {
            var json = JsonSerializer.Serialize(_values, s_indented);
            AppFiles.WriteAllTextAtomic(Path, json);
            _writeFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said only once: a read-only disk must not fill the log sixty lines a second.
            _changed = true;
            error = ex.Message;
            if (_writeFailing) return false;
            _writeFailing = true;
            _log.Error($"Could not write the preferences to {Path}: {ex.Message}");
            return false;
        }
    }

    internal void FlushIfChanged()
    {
        if (_changed) Flush();
    }

    private void Load()
    {
        if (Path == null || !File.Exists(Path)) return;
        try
        {
            var text = File.ReadAllText(Path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                         ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                var aside = AppFiles.SetAside(Path);
                _log.Error($"The preferences file {Path} could not be read ({ex.Message}); it was kept as {aside} and the game starts with empty preferences.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The preferences file {Path} could not be read ({ex.Message}) nor set aside ({moveEx.Message}); the game starts with empty preferences and will not overwrite it.");
                _readOnlyBecauseDamaged = true;
            }
            _values.Clear();
        }
    }

    private bool _writeFailing;
    private bool _readOnlyBecauseDamaged;
    public bool IsReadOnly => _readOnlyBecauseDamaged;
}
