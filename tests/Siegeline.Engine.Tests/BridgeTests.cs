/*
 * Checks where the engine meets its platform: the Java bridge, opening web addresses, the app's
 * identifier and the log. Application and Log are static and work through the current world, so
 * tests swap in a new world, or clear World.Current, to change what they reach. Recording doubles
 * and in-memory sinks stand in for the outside, and assertions read back what they collected.
 */
using Siegeline.Engine;

public class BridgeTests : EngineTest
{
    [Fact]
    public void The_desktop_has_no_java_side()
    {
        var bridge = new DesktopJavaBridge();
        Assert.False(bridge.IsAvailable);
        // An unknown class gives null and no exception, so callers can test the result.
        Assert.Null(bridge.FindClass("com.unity3d.player.UnityPlayer"));
    }

    [Fact]
    public void The_recording_bridge_reads_static_fields_as_set_and_records_calls_in_order()
    {
        var bridge = new RecordingJavaBridge();
        var activity = new object();
        // Static fields are keyed by class name, a dot and the field name, which is how FindClass
        // followed by GetStaticField finds this one. A field that was not set reads as null.
        bridge.StaticFields["com.example.Player.currentActivity"] = activity;

        var player = bridge.FindClass("com.example.Player");
        Assert.Same(activity, player.GetStaticField("currentActivity"));
        Assert.Null(player.GetStaticField("other"));

        var main = bridge.FindClass("com.example.MainActivity");
        main.CallStatic("Init", activity, "app", "key", "", "inter");
        main.CallStatic("ShowInterstitial");

        Assert.Equal(new[] { "Init", "ShowInterstitial" }, bridge.Calls.Select(c => c.Method));
        Assert.Equal("com.example.MainActivity", bridge.Calls[0].Class);
        Assert.Equal(new object[] { activity, "app", "key", "", "inter" }, bridge.Calls[0].Args);
        // A call without arguments is recorded with an empty array, not null.
        Assert.Empty(bridge.Calls[1].Args);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("--help", false)]        // never an option for the opener
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        // The new world writes to the same LogSink, so Errors below sees what OpenUrl logs. A
        // refused address returns false, does not reach the opener and logs exactly one error.
        NewWorld(urls: opener);
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), opener.Opened);
        Assert.Equal(opened ? 0 : 1, Errors.Count());
    }

    /// <summary>
    /// The opener is called directly here, without Application.OpenUrl in front, so it has to check
    /// the scheme on its own.
    /// </summary>
    [Fact]
    public void The_desktop_opener_refuses_what_is_not_a_web_address_by_itself()
        => Assert.False(new DesktopUrlOpener().Open("file:///etc/passwd"));

    [Fact]
    public void The_apps_identifier_comes_from_the_world()
    {
        Assert.Equal("com.siegeline.game", Application.Identifier);
        // Constructing a world makes it the current one, so the static Application reads the new
        // options straight away.
        World = new World(new WorldOptions { AppIdentifier = "org.example.td" });
        Assert.Equal("org.example.td", Application.Identifier);
    }

    [Fact]
    public void Log_lines_reach_every_sink_with_their_level()
    {
        var second = new MemoryLogSink();
        World.Logger.AddSink(second);
        Log.Info("Sound: Boom has not been found!");
        Log.Error("the request failed");
        // The expected entries are new objects, so this relies on LogEntry comparing by value.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "Sound: Boom has not been found!"), new LogEntry(LogLevel.Error, "the request failed") }, LogSink.Entries);
        Assert.Equal(LogSink.Entries, second.Entries);
        Assert.Equal(new[] { "Sound: Boom has not been found!" }, LogSink.Infos);
        Assert.True(LogSink.Contains("request failed"));
        World.Logger.RemoveSink(second);
        Log.Info("later");
        // The count stays at 2 because the removed sink no longer receives the line logged after
        // its removal.
        Assert.Equal(2, second.Entries.Count);
    }

    [Fact]
    public void The_log_file_keeps_every_line_as_it_is_written()
    {
        using var dir = new TempDirectory();
        var path = dir.File("logs/siegeline.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Error, "first"));
            sink.Write(new LogEntry(LogLevel.Info, "second"));
            // The sink is still open, so both lines are found only if Write passes each one on to
            // the file without waiting for Dispose.
            var lines = File.ReadAllLines(path); // readable while the game runs
            Assert.Equal(2, lines.Length);
            // Only the end of the line is compared, leaving any prefix free. Level names are
            // padded to five characters, hence the two spaces after "info".
            Assert.EndsWith("ERROR first", lines[0]);
            Assert.EndsWith("info  second", lines[1]);
        }
    }

    [Fact]
    public void Without_a_world_log_lines_go_to_the_console()
    {
        World.Current = null;
        // Both streams are captured, so the test does not depend on which one errors use. They
        // belong to the whole process and must be put back even when the test fails.
        var old = Console.Error;
        var capture = new StringWriter();
        var oldOut = Console.Out;
        Console.SetError(capture);
        Console.SetOut(capture);
        try
        {
            Log.Error("no world yet");
        }
        finally
        {
            Console.SetError(old);
            Console.SetOut(oldOut);
        }
        Assert.Contains("no world yet", capture.ToString());
    }
}
