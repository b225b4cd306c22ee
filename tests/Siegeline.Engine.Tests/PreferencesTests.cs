/*
 * Checks how integer preferences are kept in a JSON file: when they are written, what happens to a
 * file that cannot be read, and what happens when writing fails. Most tests go through the static
 * Preferences and a world on a temporary directory. Setting a value changes memory only; the end
 * of a frame or a Flush brings it to disk. Making another world on the same directory plays the
 * part of a restart, as it reads the file again.
 */
using System.Text.Json;
using Siegeline.Engine;

public class PreferencesTests : EngineTest
{
    /// <summary>
    /// xUnit creates an instance of the class per test, so no test sees another's file.
    /// </summary>
    private readonly TempDirectory _dir = new();

    private string FilePath => _dir.File(PreferenceStore.FileName);

    private World Start() => NewWorld(dataDirectory: _dir.Path);

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_missing_key_reads_as_its_default_and_is_absent()
    {
        Start();
        Assert.Equal(0, Preferences.GetInt("TotalGoldCount"));
        Assert.Equal(3, Preferences.GetInt("Level_At", 3));
        // Reading with a default of 3 must not store that 3.
        Assert.False(Preferences.HasKey("Level_At"));
        Preferences.SetInt("Level_At", 4);
        Assert.True(Preferences.HasKey("Level_At"));
        Assert.Equal(4, Preferences.GetInt("Level_At", 3));
    }

    [Fact]
    public void A_value_set_during_a_frame_is_on_disk_at_the_end_of_that_frame()
    {
        Start();
        Preferences.SetInt("TotalGoldCount", 1200);
        // SetInt alone does not touch the disk, so several changes in a frame can share one write.
        Assert.False(File.Exists(FilePath));
        Step();
        Assert.True(File.Exists(FilePath));

        NewWorld(dataDirectory: _dir.Path); // as if the game had been killed and started again
        Assert.Equal(1200, Preferences.GetInt("TotalGoldCount"));
    }

    [Fact]
    public void A_frame_without_a_change_writes_nothing()
    {
        Start();
        Preferences.SetInt("S_Muted", 1);
        Step();
        var written = File.GetLastWriteTimeUtc(FilePath);
        // Set back by an hour so that a rewrite shows even if the clock of the file system is
        // coarse.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));
        Preferences.SetInt("S_Muted", 1); // the same value is no change
        Step(3);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void A_flush_writes_at_once()
    {
        Start();
        Preferences.SetInt("M_Muted", 1);
        // No frame is stepped here, so only the flush can have made the file.
        Preferences.Flush();
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath));
        Assert.Equal(1, stored["M_Muted"]);
    }

    [Fact]
    public void Writing_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        Start();
        // One write per frame, 20 in all, so a temporary file left by any of them would show up in
        // the listing.
        for (var i = 0; i < 20; i++)
        {
            Preferences.SetInt($"k{i}", i);
            Step();
        }
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.Equal(20, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath)).Count);
    }

    /// <summary>
    /// Some rows are valid JSON of the wrong shape. "null" and the empty text count as damage too,
    /// not as an empty store.
    /// </summary>
    [Theory]
    [InlineData("{\"TotalGoldCount\": 10")]     // cut short
    [InlineData("not json at all")]
    [InlineData("{\"TotalGoldCount\": \"ten\"}")] // wrong kind
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_and_logged_and_the_game_starts_with_an_empty_store(string content)
    {
        File.WriteAllText(FilePath, content);
        Start();
        Assert.False(Preferences.HasKey("TotalGoldCount"));
        var error = Assert.Single(Errors);
        Assert.Contains("could not be read", error);

        // The end of the name varies, so the file is found by pattern.
        var aside = Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside))); // nothing of it is lost

        Preferences.SetInt("TotalGoldCount", 5); // and the game goes on storing
        Step();
        Assert.Equal(5, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))["TotalGoldCount"]);
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first()
    {
        File.WriteAllText(FilePath, "first damage");
        Start();
        // The first start moved the damaged file away, so this makes a new one. The two need
        // different names when set aside, or one would replace the other.
        File.WriteAllText(FilePath, "second damage");
        Start();
        var kept = Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first damage", "second damage" }, kept);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_overwritten_and_the_store_keeps_to_memory()
    {
        // The set-aside name adds a date to this one and is then longer than a file name may be.
        var path = _dir.File(new string('p', 240) + ".json");
        // The name has 240 + 5 = 245 characters. ".damaged-" brings it to 254, and the date then
        // passes the usual limit of 255, so the move fails while this file itself can exist.
        File.WriteAllText(path, "{ damaged");
        var store = new PreferenceStore(path, new Logger(new ILogSink[] { LogSink }));

        Assert.True(store.IsReadOnly);
        Assert.Contains(path, Assert.Single(Errors));
        store.SetInt("TotalGoldCount", 5);
        // Must leave the file alone: it is still the only copy of the damaged content.
        store.Flush();
        Assert.Equal(5, store.GetInt("TotalGoldCount"));
        Assert.Equal("{ damaged", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_once_and_keeps_trying()
    {
        // A file stands where the directory should be, so the directory cannot be made and every
        // write fails.
        var blocked = _dir.File("not a directory");
        File.WriteAllText(blocked, "a file where the data directory should be");
        NewWorld(dataDirectory: blocked);
        Preferences.SetInt("TotalGoldCount", 1);
        // Five frames with a value waiting, yet one error: later failures stay silent.
        Step(5);
        Assert.Equal(1, Preferences.GetInt("TotalGoldCount"));
        var error = Assert.Single(Errors);
        Assert.Contains("Could not write the preferences", error);

        // The disk recovers: the value that failed lands without being set again.
        File.Delete(blocked);
        // Lies below the path just deleted, so the store has to create the directory itself before
        // it can write.
        var stored = Path.Combine(blocked, PreferenceStore.FileName);
        // Waits for the file instead of stepping once, as the next attempt need not come in the
        // very next frame.
        Assert.True(World.RunUntil(() => File.Exists(stored), 600, Frame), "the store never wrote again");
        Assert.Equal(1, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(stored))["TotalGoldCount"]);
    }

    [Fact]
    public void Without_a_data_directory_the_store_lives_in_memory()
    {
        NewWorld();
        Preferences.SetInt("Level_At", 5);
        Step();
        Assert.Equal(5, Preferences.GetInt("Level_At"));
        // No path means there is nothing to write to, so the frame above passes without an error.
        Assert.Null(World.Preferences.Path);
        Assert.Empty(Errors);
    }
}
