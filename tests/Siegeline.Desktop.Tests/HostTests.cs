/*
 * Runs GameHost inside the test process to see how it deals with errors thrown from frame hooks,
 * and starts the real program beside it where a second process matters. The tests share one
 * pattern: make a headless host or a GameRun on a private data directory, let it run, then read
 * the exit code, the log and the files left there. World.Current is static, so Dispose clears it
 * before the next test.
 */
using Siegeline.Desktop.Host;
using Siegeline.Engine;

/// <summary>
/// The host around the world, in this process: what escapes the world's own guards, and the
/// data directory it shares with nothing else.
/// </summary>
public sealed class HostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        World.Current = null;
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private GameHost Headless(int frames) => GameHost.Create(new HostOptions { Headless = true, Frames = frames, DataDirectory = _dir });

    [Fact]
    public void An_error_that_escapes_the_world_in_one_frame_is_logged_and_the_game_goes_on()
    {
        var host = Headless(60);
        host.AddFrameHook(h =>
        {
            // Only frame 10 throws, and that frame still counts: the run must arrive at 60 with
            // exit code 0.
            if (h.Frame == 10) throw new InvalidOperationException("one bad frame");
        });

        var code = host.Run();

        Assert.Equal(0, code);
        Assert.Equal(60, host.Frame);
        Assert.Contains("one bad frame", File.ReadAllText(Path.Combine(_dir, "siegeline.log")));
    }

    [Fact]
    public void The_same_error_in_every_frame_ends_the_run_with_exit_1_a_message_and_the_preferences_kept()
    {
        var host = Headless(10_000);
        host.AddFrameHook(h =>
        {
            // The value is set before the throw, so it has to reach the disk although no frame
            // ends normally.
            h.World.Preferences.SetInt("sl.probe", 5);
            throw new InvalidOperationException("every frame");
        });

        var code = host.Run();

        Assert.Equal(GameHost.FrameFailureExit, code);
        Assert.Equal(GameHost.FailingFramesLimit, host.Frame);
        var log = File.ReadAllText(Path.Combine(_dir, "siegeline.log"));
        Assert.Contains("Siegeline stopped: the same error ended every frame", log);
        Assert.Contains("\"sl.probe\": 5", File.ReadAllText(Path.Combine(_dir, PreferenceStore.FileName)));
        // Its stack once, then one line and a count, not a trace per frame.
        Assert.True(log.Length < 20_000, $"{log.Length} bytes of log:\n{log}");
    }

    [Fact]
    public void A_second_game_on_the_data_directory_says_so_exits_2_and_touches_no_file()
    {
        // Creating the host is enough to claim the directory; it is not run until the second game
        // has been turned away.
        var first = Headless(1);
        first.World.Preferences.SetInt("TotalGoldCount", 1234);
        first.World.Preferences.Flush();
        // Preferences and log are flushed first, so that no late write of this host can alter the
        // files between the two snapshots.
        first.World.Logger.Flush();
        var before = Snapshot();

        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains("the game is already running with the data directory " + _dir, output);
        Assert.Equal(before, Snapshot());

        // Once the first has ended, the directory is free again.
        Assert.Equal(0, first.Run());
        Assert.Equal(0, GameRun.Complete(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data-dir", _dir).ExitCode);
    }

    [Fact]
    public void Files_that_interrupted_writes_left_are_removed_at_start_and_nothing_else()
    {
        Directory.CreateDirectory(_dir);
        var stale = new[] { ".preferences.json.99999.tmp", ".Units_3.pso.4242.tmp" };
        // A stale name has a leading dot, a number and .tmp at its end. Each name here lacks
        // something: .Units_3.pso.tmp has no number before .tmp, and notes.tmp has neither dot nor
        // number.
        var kept = new[] { ".hidden.tmp", "notes.tmp", ".Units_3.pso.tmp", "notes.txt" };
        foreach (var name in stale.Concat(kept)) File.WriteAllText(Path.Combine(_dir, name), "x");

        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--data-dir", _dir);

        Assert.True(code == 0, output);
        foreach (var name in stale) Assert.False(File.Exists(Path.Combine(_dir, name)), name);
        foreach (var name in kept) Assert.True(File.Exists(Path.Combine(_dir, name)), name);
        Assert.Contains(".preferences.json.99999.tmp", File.ReadAllText(Path.Combine(_dir, "siegeline.log")));
    }

    /// <summary>
    /// Lists name, size and last write time for each file, sorted because GetFiles promises no
    /// order. Through the time, even a rewrite with the same bytes would show.
    /// </summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(_dir).Order()
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"));
}
