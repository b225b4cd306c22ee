/*
 * Checks how SO_Data_Handler keeps unit levels on disk: one file per holder, named by persister
 * name and list position, holding a short JSON text inside the binary wrapping that NrbfString
 * produces. A test usually makes holders with Holders, attaches them through Handler, saves or
 * loads, and then looks at the levels, the files and the log. Adding the handler already runs a
 * load, so files meant for that load must be written before Handler is called. Each test instance
 * works in a temporary directory of its own, removed in Dispose.
 */
using System.Text;
using ShopSystem;
using Siegeline.Engine;

public sealed class SaveFileTests : GameTest
{
    private readonly string _dir;

    public SaveFileTests() : this(Progression.TempDirectory()) { }

    /// <summary>
    /// The path is needed by the base constructor and by the field, so the public constructor
    /// creates the directory once and hands it on here.
    /// </summary>
    private SaveFileTests(string dir) : base(new WorldOptions { DataDirectory = dir }) => _dir = dir;

    public override void Dispose()
    {
        // The base class goes first, so whatever it still does with the world finds the data
        // directory in place.
        base.Dispose();
        Progression.DeleteDirectory(_dir);
    }

    private string FilePath(int i, string persister = "Units") => Path.Combine(_dir, $"{persister}_{i}.pso");

    /// <summary>
    /// Pairs each holder with an item of five levels, 0 to 4, at the same index in the other list.
    /// The fields are set in the callback because the component loads as soon as it is enabled, and
    /// by then it needs the name and both lists.
    /// </summary>
    private SO_Data_Handler Handler(string persister, params Units_Data_Handler[] holders)
    {
        var entries = holders.Select((_, i) => Progression.Item("Item " + i, 0, 10, 20, 30, 40)).ToList();
        return World.CreateObject("Save_Handler").AddComponent<SO_Data_Handler>(h =>
        {
            h.persisterName = persister;
            h.objectsToPersist = entries;
            h.objectsToPersist_Final = holders.ToList();
        });
    }

    private Units_Data_Handler[] Holders(params int[] levels)
        => levels.Select((l, i) => Progression.Holder(World, "Holder " + i, l)).ToArray();

    /// <summary>
    /// Wraps the text without checking it, so a test can also store broken JSON inside an intact
    /// wrapping. The name is built with the default persister, so the handler under test must use
    /// "Units".
    /// </summary>
    private void WriteLevelFile(int i, string json) => File.WriteAllBytes(FilePath(i), NrbfString.ToBytes(json));

    private static int[] Levels(IEnumerable<Units_Data_Handler> holders) => holders.Select(h => h.GetUnitLevel()).ToArray();

    /// <summary>
    /// Counts entries of level Error only; a test that expects 0 here still allows lesser messages.
    /// </summary>
    private int ErrorCount => LogSink.Entries.Count(e => e.Level == LogLevel.Error);

    [Fact]
    public void The_file_of_level_2_is_the_44_bytes_of_the_format()
    {
        var handler = Handler("Units", Holders(2));
        handler.Save_Final();

        // Written out by hand, without NrbfString, so the test does not depend on that helper
        // being right. 23 bytes ending in the text length 0x14, then 20 bytes of text and one
        // closing byte make 44.
        var expected = new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0x14 }
            .Concat(Encoding.UTF8.GetBytes("{\"_ThisUnitLevel\":2}"))
            .Append((byte)0x0B)
            .ToArray();
        Assert.Equal(44, expected.Length);
        Assert.Equal(expected, File.ReadAllBytes(FilePath(0)));
    }

    /// <summary>
    /// The text is 19 characters plus the digits of the level, and the file 24 bytes more than the
    /// text: level 10 gives 21 (0x15) and 45, level 123 gives 22 (0x16) and 46.
    /// </summary>
    [Theory]
    [InlineData(0, 44, 0x14)]
    [InlineData(9, 44, 0x14)]
    [InlineData(10, 45, 0x15)]
    [InlineData(123, 46, 0x16)]
    public void A_level_of_more_digits_makes_the_text_and_the_file_longer(int level, int fileLength, int textLength)
    {
        Handler("Units", Holders(level)).Save_Final();

        var bytes = File.ReadAllBytes(FilePath(0));
        Assert.Equal(fileLength, bytes.Length);
        Assert.Equal(textLength, bytes[22]);
        Assert.Equal("{\"_ThisUnitLevel\":" + level + "}", Encoding.UTF8.GetString(bytes, 23, textLength));
        Assert.Equal(0x0B, bytes[^1]);
    }

    [Fact]
    public void A_save_writes_one_file_per_holder_named_by_its_position_and_leaves_no_temporary_file()
    {
        Handler("Units", Holders(1, 2, 3)).Save_Final();

        // GetFiles promises no order, hence the sort. Comparing the whole list also catches a
        // leftover file that nobody named.
        Assert.Equal(new[] { "Units_0.pso", "Units_1.pso", "Units_2.pso" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void An_empty_persister_name_gives_files_that_begin_with_the_underscore()
    {
        Handler("", Holders(1, 2)).Save_Final();

        Assert.True(File.Exists(Path.Combine(_dir, "_0.pso")));
        Assert.True(File.Exists(Path.Combine(_dir, "_1.pso")));
    }

    [Fact]
    public void Save_then_load_restores_every_level()
    {
        var holders = Holders(3, 0, 4, 1);
        var handler = Handler("Units", holders);
        handler.Save_Final();
        // None of the holders was saved at level 2, so each restored value must have come from its
        // file.
        foreach (var h in holders) Progression.SetLevel(h, 2);

        handler.Load_Final();

        Assert.Equal(new[] { 3, 0, 4, 1 }, Levels(holders));
        Assert.Equal(0, ErrorCount);
    }

    [Fact]
    public void Enabling_the_handler_loads_the_saved_levels()
    {
        WriteLevelFile(0, "{\"_ThisUnitLevel\":3}");
        WriteLevelFile(1, "{\"_ThisUnitLevel\":1}");
        var holders = Holders(0, 0);

        var handler = Handler("Units", holders); // added to an active object: enabled at once

        Assert.Equal(new[] { 3, 1 }, Levels(holders));
        // The holder is moved away from its saved level first: it has to stay at 0 while the
        // handler is disabled, and return to 3 only when enabling loads again.
        Progression.SetLevel(holders[0], 0);
        handler.Enabled = false;
        Assert.Equal(0, holders[0].GetUnitLevel());
        handler.Enabled = true;
        Assert.Equal(3, holders[0].GetUnitLevel());
    }

    [Fact]
    public void Without_files_the_load_changes_nothing_and_says_nothing()
    {
        var holders = Holders(2, 1);
        Handler("Units", holders);

        Assert.Equal(new[] { 2, 1 }, Levels(holders));
        // No entry of any level is allowed here, whereas a single file missing among others does
        // get a line in the log.
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void A_missing_file_costs_only_its_own_item()
    {
        WriteLevelFile(0, "{\"_ThisUnitLevel\":3}");
        WriteLevelFile(2, "{\"_ThisUnitLevel\":4}");
        var holders = Holders(0, 0, 0);

        Handler("Units", holders);

        Assert.Equal(new[] { 3, 0, 4 }, Levels(holders));
        Assert.Equal(0, ErrorCount);
        // Files around it exist, so its absence is worth a line.
        Assert.Contains(LogSink.Entries, e => e.Message.Contains(FilePath(1)));
    }

    [Fact]
    public void An_older_file_beyond_the_list_stays_on_disk_and_is_not_read()
    {
        // Three holders use indices 0 to 2, so file 3 has no holder. Its level 4 would stand out
        // if a load gave it to one of them.
        WriteLevelFile(3, "{\"_ThisUnitLevel\":4}");
        var before = File.ReadAllBytes(FilePath(3));
        var holders = Holders(1, 1, 1);
        var handler = Handler("Units", holders);

        handler.Save_Final();
        handler.Load_Final();

        Assert.Equal(before, File.ReadAllBytes(FilePath(3)));
        Assert.Equal(new[] { 1, 1, 1 }, Levels(holders));
    }

    [Fact]
    public void Member_order_and_whitespace_of_a_file_written_elsewhere_do_not_matter()
    {
        WriteLevelFile(0, "{ \"note\": \"by hand\",\n  \"_ThisUnitLevel\" : 3 }");
        // An object without the member leaves the holder at its own level, here 2, instead of
        // resetting it to 0.
        WriteLevelFile(1, "{}");
        var holders = Holders(0, 2);

        Handler("Units", holders);

        Assert.Equal(new[] { 3, 2 }, Levels(holders));
        Assert.Equal(0, ErrorCount);
    }

    /// <summary>
    /// Each row is a label for the failure message and the bytes of a file that must not yield a
    /// level. The first rows break the wrapping, the next ones keep it intact and break the JSON,
    /// and the last has the right text under the wrong kind of root.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        var good = NrbfString.ToBytes("{\"_ThisUnitLevel\":3}");
        // 30 bytes are the 23 in front of the text and the first 7 of its 20, so the file ends
        // before the length it announces.
        yield return new object[] { "cut short", good[..30] };
        yield return new object[] { "empty", Array.Empty<byte>() };
        var wrongRecord = (byte[])good.Clone();
        wrongRecord[17] = 0x2A; // no such record type where the string record belongs
        yield return new object[] { "wrong record", wrongRecord };
        yield return new object[] { "not JSON", NrbfString.ToBytes("level three") };
        yield return new object[] { "JSON but not an object", NrbfString.ToBytes("[3]") };
        yield return new object[] { "level of the wrong kind", NrbfString.ToBytes("{\"_ThisUnitLevel\":\"3\"}") };
        // The root is an array of strings holding the right text: still not a string root.
        var text = Encoding.UTF8.GetBytes("{\"_ThisUnitLevel\":3}");
        var array = new List<byte> { 0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0, 0 };
        array.AddRange(new byte[] { 0x11, 0x01, 0, 0, 0, 0x01, 0, 0, 0 });          // string array, id 1, one element
        array.AddRange(new byte[] { 0x06, 0x02, 0, 0, 0, (byte)text.Length });      // its element, id 2
        array.AddRange(text);
        array.Add(0x0B);
        yield return new object[] { "root not a string", array.ToArray() };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_error_naming_it_and_costs_only_its_item(string what, byte[] damaged)
    {
        // Good files on both sides of the damaged one show that the load goes on after it.
        WriteLevelFile(0, "{\"_ThisUnitLevel\":3}");
        File.WriteAllBytes(FilePath(1), damaged);
        WriteLevelFile(2, "{\"_ThisUnitLevel\":4}");
        var holders = Holders(0, 0, 0);

        var handler = Handler("Units", holders);

        Assert.True(new[] { 3, 0, 4 }.SequenceEqual(Levels(holders)), what);
        // Assert.Single returns the match, so the same entry can be checked for both paths: the
        // damaged file's old name and the name it was moved to.
        var error = Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(FilePath(1), error.Message);
        Assert.False(File.Exists(FilePath(1)), what);
        var aside = Assert.Single(Directory.GetFiles(_dir, "Units_1.pso.damaged-*"));
        Assert.Contains(aside, error.Message);
        Assert.Equal(damaged, File.ReadAllBytes(aside)); // nothing stored is lost

        // The next purchase's save writes every level as it was, and never over the damaged file.
        Progression.SetLevel(holders[0], 4);
        handler.Save_Final();
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // With all holders back at 0, the two 4s below can come only from the files just saved.
        holders.ToList().ForEach(h => Progression.SetLevel(h, 0));
        handler.Load_Final();
        Assert.Equal(new[] { 4, 0, 4 }, Levels(holders));
    }

    [Fact]
    public void A_file_damaged_after_the_load_is_set_aside_by_the_save_not_written_over()
    {
        var holders = Holders(2, 2);
        var handler = Handler("Units", holders);
        handler.Save_Final();
        // The handler's earlier load and save saw a good file, so the second save has to look at
        // what is on disk now before replacing it. The three bytes must survive under the other
        // name, and a fresh file of level 2 takes their place.
        File.WriteAllBytes(FilePath(1), new byte[] { 1, 2, 3 });

        handler.Save_Final();

        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":2}"), File.ReadAllBytes(FilePath(1)));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "Units_1.pso.damaged-*"))));
    }

    [Fact]
    public void A_save_never_lowers_the_level_a_file_holds()
    {
        var holders = Holders(0, 0); // holders never loaded: their levels are not what the files hold
        // The holder list is assigned only after the handler has been enabled, so no load picks up
        // the stored 3 and holder 0 stays at level 0.
        var handler = World.CreateObject("Late").AddComponent<SO_Data_Handler>(h =>
        {
            h.persisterName = "Units";
            h.objectsToPersist = Enumerable.Range(0, 2).Select(i => Progression.Item("Item " + i, 0, 10, 20, 30, 40)).ToList();
        });
        WriteLevelFile(0, "{\"_ThisUnitLevel\":3}");
        handler.objectsToPersist_Final = holders.ToList();
        Progression.SetLevel(holders[1], 1);

        // The index chooses whose result is returned, not what is saved. Level 0 against a stored
        // 3 is refused for item 0, yet the same call writes level 1 for item 1.
        Assert.False(handler.TrySave_Final(0, out var error));
        Assert.Contains("Units_0.pso", error);

        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":3}"), File.ReadAllBytes(FilePath(0)));
        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":1}"), File.ReadAllBytes(FilePath(1)));
        Assert.Contains(LogSink.Errors, e => e.Contains(FilePath(0)));
    }

    /// <summary>
    /// 5 is the first index past the last level and 7 lies further out; both become 4, and -2
    /// becomes 0. The second file is within range and must add no error.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(5, 4)]
    [InlineData(-2, 0)]
    public void A_loaded_level_outside_the_items_levels_is_clamped_with_an_error_naming_the_file(int stored, int kept)
    {
        WriteLevelFile(0, "{\"_ThisUnitLevel\":" + stored + "}");
        WriteLevelFile(1, "{\"_ThisUnitLevel\":2}");
        var holders = Holders(0, 0); // five levels: 0 to 4

        Handler("Units", holders);

        Assert.Equal(new[] { kept, 2 }, Levels(holders));
        var error = Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(FilePath(0), error.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_the_others_are_still_written()
    {
        Directory.CreateDirectory(FilePath(1)); // a directory where file 1 belongs cannot be replaced
        var holders = Holders(1, 2, 3);

        var handler = Handler("Units", holders);
        // Drops what the load on enabling may have logged about the directory, so the check below
        // concerns the saves alone.
        LogSink.Clear();
        Assert.False(handler.TrySave_Final(1, out var error));
        Assert.Contains("Units_1.pso", error);
        // File 2 comes after the one that fails, so success here shows that the save goes on past
        // the failure and reports each index separately.
        Assert.True(handler.TrySave_Final(2, out _));

        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":1}"), File.ReadAllBytes(FilePath(0)));
        Assert.Equal(NrbfString.ToBytes("{\"_ThisUnitLevel\":3}"), File.ReadAllBytes(FilePath(2)));
        Assert.Equal(new[] { 1, 2, 3 }, Levels(holders));
        Assert.All(LogSink.Errors, e => Assert.Contains(FilePath(1), e));
        // The failed replacement must also clear away its temporary file.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void A_world_without_a_data_directory_keeps_nothing_and_reports_nothing()
    {
        // A second world without a DataDirectory, which writes to this test's log so that its
        // messages can be seen.
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { LogSink } });
        var holder = world.CreateObject("Holder").AddComponent<Units_Data_Handler>();
        var handler = world.CreateObject("Save").AddComponent<SO_Data_Handler>(h =>
        {
            h.persisterName = "Units";
            h.objectsToPersist_Final = new List<Units_Data_Handler> { holder };
        });

        handler.Save_Final();
        handler.Load_Final();

        Assert.Empty(LogSink.Entries);
        // The directory belongs to the fixture's own world; finding it empty shows that the save
        // did not end up there instead.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
