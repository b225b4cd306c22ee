using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The scene list by build index, the app identifier and the addresses of the build. The
/// values below are the build's defaults; a settings file in the data directory
/// (<see cref="SettingsFileName"/>) may override each of them.
/// </summary>
public static partial class BuildSettings
{
    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int ShopIndex = 2;
    public const int FirstLevelIndex = 3;

    public const string SettingsFileName = "settings.json";
    /// <summary>A settings file holds four short values; anything larger is not one.</summary>
    public const int MaxSettingsBytes = 64 * 1024;
    public const int MaxAddressLength = 2048;

    public static string AppIdentifier { get; set; } = "com.siegeline.game";

    /// <summary>The privacy-policy page opened from the main menu; empty: the build has none and shows no button.</summary>
    public static string PrivacyAddress { get; set; } = "";

    /// <summary>The folder (ending in a slash) that holds one ad configuration per app identifier; empty: no ads.</summary>
    public static string AdConfigBaseAddress { get; set; } = "";

    /// <summary>The fully-qualified name of the app's main activity class on the Android side.</summary>
    public static string MainActivityClass { get; set; } = "com.siegeline.game.MainActivity";

    /// <summary>The settings one run uses: the defaults above with the settings file's overrides.</summary>
    public sealed record Values(string AppIdentifier, string PrivacyAddress, string AdConfigBaseAddress, string MainActivityClass);

    private static readonly ConditionalWeakTable<World, Values> s_perWorld = new();

    public static SceneList CreateSceneList()
    {
        var list = new SceneList();
        list.Add("Splash", SplashScene.Build);
        list.Add("MainMenu", MainMenuScene.Build);
        list.Add("Shop", ShopScene.Build);
        foreach (var level in LevelScene.Levels) list.Add(level.Name, level.Build);
        // Outside the numbered list, so the campaign's walk from level to level never meets them.
        list.AddExtra(Editor.EditorSession.EditorSceneName, Editor.EditorScene.Build);
        list.AddExtra(Editor.EditorSession.PlayerLevelSceneName, Editor.PlayerLevelScene.Build);
        return list;
    }

    /// <summary>
    /// The settings of a running world, read from its data directory once and kept for the
    /// run, so a faulty file is reported once and not at every scene load. The world's own
    /// app identifier is the default identifier.
    /// </summary>
    public static Values For(World world)
        => s_perWorld.GetValue(world, w => Load(w.DataDirectory, w.Logger, w.AppIdentifier));

    /// <summary>
    /// Reads the settings file of a data directory over the defaults. A file that cannot be
    /// read, or a member that is not a usable value, is reported and left out: the game then
    /// runs on the defaults and the file is left untouched for the player to mend.
    /// </summary>
    public static Values Load(string? dataDirectory, Logger log, string? appIdentifier = null)
    {
        var values = new Values(appIdentifier ?? AppIdentifier, PrivacyAddress, AdConfigBaseAddress, MainActivityClass);
        if (string.IsNullOrEmpty(dataDirectory)) return values;
        var path = Path.Combine(dataDirectory, SettingsFileName);
        if (!File.Exists(path)) return values;

        string text;
        try
        {
            var size = new FileInfo(path).Length;
            if (size > MaxSettingsBytes)
            {
                log.Error($"The settings file {path} is {size} bytes, more than the {MaxSettingsBytes} a settings file may have; the build's defaults are used.");
                return values;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings file {path} could not be read ({ex.Message}); the build's defaults are used.");
            return values;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            log.Error($"The settings file {path} is not valid JSON ({ex.Message}); the build's defaults are used.");
            return values;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The settings file {path} must hold one JSON object of settings; the build's defaults are used.");
                return values;
            }
            var unknown = new List<string>();
            var unknownCount = 0;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!Known.Contains(member.Name))
                {
                    // Said once for all of them: a file of many stray keys must not fill the log.
                    if (++unknownCount <= 5) unknown.Add(member.Name);
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    log.Error($"The setting \"{member.Name}\" in {path} must be a text; it is ignored.");
                    continue;
                }
                var v = (member.Value.GetString() ?? "").Trim();
                switch (member.Name)
                {
                    case "appIdentifier":
                        if (JavaName().IsMatch(v)) values = values with { AppIdentifier = v };
                        else log.Error($"The setting \"appIdentifier\" in {path} is not a package name such as com.example.game; it is ignored.");
                        break;
                    case "privacyAddress":
                        if (Address(v, "privacyAddress", path, log)) values = values with { PrivacyAddress = v };
                        break;
                    case "adConfigBaseAddress":
                        if (Address(v, "adConfigBaseAddress", path, log)) values = values with { AdConfigBaseAddress = v };
                        break;
                    case "mainActivityClass":
                        if (JavaName().IsMatch(v)) values = values with { MainActivityClass = v };
                        else log.Error($"The setting \"mainActivityClass\" in {path} is not a fully-qualified class name; it is ignored.");
                        break;
                }
            }
            if (unknownCount > 0)
            {
                var names = string.Join(", ", unknown.Select(n => $"\"{Shorten(n)}\""));
                var more = unknownCount > unknown.Count ? $" and {unknownCount - unknown.Count} more" : "";
                log.Info(unknownCount == 1
                    ? $"The settings file {path} has an unknown setting {names}; it is ignored."
                    : $"The settings file {path} has {unknownCount} unknown settings ({names}{more}); they are ignored.");
            }
        }
        return values;
    }

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal) { "appIdentifier", "privacyAddress", "adConfigBaseAddress", "mainActivityClass" };

    private static bool Address(string v, string name, string path, Logger log)
    {
        if (v.Length > MaxAddressLength)
        {
            log.Error($"The setting \"{name}\" in {path} is {v.Length} characters long, more than the {MaxAddressLength} an address may have; it is ignored.");
            return false;
        }
        if (v.Length == 0 || UrlSafety.IsWebAddress(v)) return true;
        log.Error($"The setting \"{name}\" in {path} is not an http or https address; it is ignored.");
        return false;
    }

    private static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "...";

    // A dotted Java name: package names and class names alike.
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)+$")]
    private static partial Regex JavaName();
}
