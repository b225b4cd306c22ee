/*
 * Checks how the build settings are read from a JSON file in the data directory, and what reaches
 * the log when that file is missing, damaged, too large or partly unusable. Each test writes the
 * file into a temporary folder of its own, loads it and compares both the values and the entries
 * in an in-memory log. Errors are expected for what is refused and infos for what is merely
 * unknown, so the kind of entry matters as much as its text. The last test fixes the order of the
 * scene list.
 */
using Siegeline.Content;
using Siegeline.Engine;

public class BuildSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public BuildSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    private string SettingsPath => Path.Combine(_dir, BuildSettings.SettingsFileName);

    /// <summary>
    /// Writes the file and loads it with a fixed default identifier. Passing null writes nothing,
    /// which is how the case without a file is made.
    /// </summary>
    private BuildSettings.Values Load(string json)
    {
        if (json != null) File.WriteAllText(SettingsPath, json);
        return BuildSettings.Load(_dir, new Logger(new[] { _log }), "com.example.siege");
    }

    [Fact]
    public void Without_a_settings_file_the_build_has_no_privacy_page_and_no_ads()
    {
        var v = Load(null);
        Assert.Equal(("com.example.siege", "", ""), (v.AppIdentifier, v.PrivacyAddress, v.AdConfigBaseAddress));
        Assert.Equal(BuildSettings.MainActivityClass, v.MainActivityClass);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Each_setting_can_be_overridden_from_the_file()
    {
        // The comment and the comma after the last entry are part of the test: a strict JSON
        // reader would refuse both.
        var v = Load("""
            {
              // settings of a test build
              "appIdentifier": "com.example.other",
              "privacyAddress": "https://siegeline.example/privacy",
              "adConfigBaseAddress": "https://raw.example.test/ads/",
              "mainActivityClass": "com.example.other.Main",
            }
            """);
        Assert.Equal(new BuildSettings.Values("com.example.other", "https://siegeline.example/privacy", "https://raw.example.test/ads/", "com.example.other.Main"), v);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The first text is cut short, while the other two are valid JSON but not an object, so each
    /// has to be refused for the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"privacyAddress\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"https://siegeline.example\"")]
    public void A_damaged_file_is_reported_once_left_as_it_is_and_the_defaults_are_used(string json)
    {
        var v = Load(json);
        Assert.Equal(("", ""), (v.PrivacyAddress, v.AdConfigBaseAddress));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Equal(json, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Pairs one bad value with one good address. The bad one must fall back to its default and
    /// leave a single error naming it, while the good one still applies.
    /// </summary>
    [Theory]
    [InlineData("privacyAddress", "\"file:///etc/passwd\"")]
    [InlineData("adConfigBaseAddress", "\"ftp://example.test/\"")]
    [InlineData("appIdentifier", "\"../../evil?x=\"")]
    [InlineData("mainActivityClass", "\"Main Activity\"")]
    [InlineData("privacyAddress", "42")]
    public void A_setting_with_an_unusable_value_is_reported_and_ignored_while_the_others_apply(string name, string value)
    {
        // The partner must be a different setting from the one under test, or the file would hold
        // the same key twice.
        var other = name == "privacyAddress" ? "adConfigBaseAddress" : "privacyAddress";
        var v = Load($"{{\"{name}\": {value}, \"{other}\": \"https://ok.example/\"}}");
        var error = Assert.Single(_log.Errors);
        Assert.Contains(name, error);
        Assert.Equal("com.example.siege", v.AppIdentifier);
        Assert.Equal(BuildSettings.MainActivityClass, v.MainActivityClass);
        Assert.Equal("https://ok.example/", other == "privacyAddress" ? v.PrivacyAddress : v.AdConfigBaseAddress);
        // The address that is not the partner is empty in each case, either because its value was
        // refused or because the file never set it.
        Assert.Equal("", other == "privacyAddress" ? v.AdConfigBaseAddress : v.PrivacyAddress);
    }

    [Fact]
    public void An_unknown_setting_is_mentioned_but_harms_nothing()
    {
        var v = Load("{\"privacyAdress\": \"https://typo.example/\"}");
        Assert.Equal("", v.PrivacyAddress);
        Assert.Empty(_log.Errors);
        Assert.Contains("privacyAdress", Assert.Single(_log.Infos));
    }

    [Fact]
    public void Many_unknown_settings_are_summed_up_in_one_line_escaped()
    {
        // The doubled backslash puts a JSON escape into the file, so each key holds a real line
        // break once parsed. The log line must show it escaped.
        var keys = Enumerable.Range(0, 3000).Select(i => $"\"stray\\n{i}\": 1");
        var v = Load("{" + string.Join(",", keys) + ", \"privacyAddress\": \"https://ok.example/\"}");

        Assert.Equal("https://ok.example/", v.PrivacyAddress);
        Assert.Empty(_log.Errors);
        var line = Assert.Single(_log.Infos);
        Assert.Contains("3000 unknown settings", line);
        // Only the first five keys are named: 3000 less 5 leaves 2995.
        Assert.Contains("2995 more", line);
        Assert.DoesNotContain("\n", line); // the key's line break reaches no log as one
    }

    /// <summary>
    /// The padding alone is as long as the limit, so the text around it pushes the file over. The
    /// error must name the limit, and the file must stay as it was.
    /// </summary>
    [Fact]
    public void A_file_larger_than_a_settings_file_can_be_is_refused_whole_and_kept()
    {
        var json = "{\"privacyAddress\": \"https://ok.example/" + new string('a', BuildSettings.MaxSettingsBytes) + "\"}";
        var v = Load(json);

        Assert.Equal("", v.PrivacyAddress);
        Assert.Contains("65536", Assert.Single(_log.Errors));
        Assert.Equal(json, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Tests both sides of the limit: 2048 characters are kept, 2049 are refused. The prefix has 19
    /// characters, so 2029 or 2030 are added to it.
    /// </summary>
    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    public void An_address_may_be_2048_characters_long(int length, bool kept)
    {
        var prefix = "https://ok.example/";
        var address = prefix + new string('p', length - prefix.Length);
        var v = Load($"{{\"privacyAddress\": \"{address}\", \"adConfigBaseAddress\": \"{address}\"}}");

        Assert.Equal(kept ? address : "", v.PrivacyAddress);
        Assert.Equal(kept ? address : "", v.AdConfigBaseAddress);
        // Each of the two addresses is refused on its own, which makes two errors.
        Assert.Equal(kept ? 0 : 2, _log.Errors.Count());
    }

    /// <summary>
    /// Asks for the settings twice: the same object must come back, and the damaged file must have
    /// been reported a single time.
    /// </summary>
    [Fact]
    public void A_world_reads_its_settings_once_so_a_damaged_file_is_reported_once_per_run()
    {
        File.WriteAllText(SettingsPath, "{");
        var world = new World(new WorldOptions { DataDirectory = _dir, LogSinks = new[] { _log } });
        try
        {
            Assert.Same(BuildSettings.For(world), BuildSettings.For(world));
            Assert.Single(_log.Errors);
        }
        finally
        {
            // World.Current is static, so it is cleared even when an assertion fails; otherwise
            // this world would stay visible to later tests.
            World.Current = null;
        }
    }

    [Fact]
    public void The_scene_list_keeps_its_build_indices()
    {
        var list = BuildSettings.CreateSceneList();
        Assert.Equal("Splash", list[BuildSettings.SplashIndex].Name);
        Assert.Equal("MainMenu", list[BuildSettings.MainMenuIndex].Name);
        Assert.Equal("Shop", list[BuildSettings.ShopIndex].Name);
        // The levels fill the list from FirstLevelIndex to its end, so a scene added after them
        // would break this count.
        Assert.Equal(BuildSettings.FirstLevelIndex + LevelScene.Levels.Count, list.Count);
    }
}
