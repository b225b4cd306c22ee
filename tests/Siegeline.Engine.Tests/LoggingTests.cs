/*
 * Checks logging from the world's logger through its sinks to the file on disk. Worlds are built
 * with chosen sinks: one that throws, one in memory, and file sinks that may be wrapped to
 * collapse repeats. Behaviours that fail each frame, or direct logger calls, then produce the
 * entries. The tests cover failing writes, repeated errors, file rotation and the escaping of
 * control characters, and a file sink is disposed before its file is read back.
 */
using Siegeline.Engine;

/// <summary>The log as the player's disk and terminal get it: it never throws, never floods, never forges a line.</summary>
public sealed class LoggingTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose()
    {
        // A world made by a test becomes the static current one, so it is cleared to keep it from
        // reaching the next test.
        World.Current = null;
        _dir.Dispose();
    }

    private sealed class ThrowsEveryFrame : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken every frame");
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new IOException("No space left on device");
    }

    private static World WorldWith(params ILogSink[] sinks) => new(new WorldOptions { LogSinks = sinks });

    [Fact]
    public void A_log_that_cannot_be_written_never_stops_the_game_and_the_other_logs_go_on()
    {
        var kept = new MemoryLogSink();
        // /dev/full answers every write as a full disk does.
        using var full = new FileLogSink("/dev/full");
        // The throwing sink comes first and the memory sink last, so kept gets its entries only if
        // a failure in one sink does not end the round.
        var world = WorldWith(new ThrowingSink(), new CollapsingLogSink(full), kept);
        world.CreateObject("Broken").AddComponent<ThrowsEveryFrame>();

        world.Run(120, 1f / 60f);
        // Flushing must not throw either, although the full device refuses the data.
        world.Logger.Flush();

        Assert.Equal(120, world.FrameCount);
        Assert.Contains(kept.Errors, e => e.Contains("broken every frame"));
    }

    [Fact]
    public void An_error_of_every_frame_is_written_once_with_its_stack_then_counted()
    {
        var path = _dir.File("siegeline.log");
        var file = new CollapsingLogSink(new FileLogSink(path));
        var world = WorldWith(file);
        world.CreateObject("Broken").AddComponent<ThrowsEveryFrame>();

        world.Run(600, 1f / 60f);
        // A different line ends the run of repeats, which makes the sink write the pending count
        // before it.
        world.Logger.Info("the next line");
        file.Dispose();

        var text = File.ReadAllText(path);
        // Entries start with a date in this century, while stack trace lines do not, so the filter
        // leaves one line per entry.
        var entries = text.Split('\n').Where(l => l.StartsWith("20", StringComparison.Ordinal)).ToArray();
        // The first with its stack, the second as one line, then the count of the others.
        Assert.Equal(4, entries.Length);
        Assert.Contains("broken every frame", entries[0]);
        Assert.EndsWith("broken every frame (stack trace above)", entries[1]);
        // 600 failures less the two already written leave 598.
        Assert.EndsWith("broken every frame (stack trace above) (repeated 598 times)", entries[2]);
        Assert.Contains("the next line", entries[3]);
        Assert.Equal(1, CountOf(text, "ThrowsEveryFrame.Update()"));
        Assert.True(text.Length < 10_000, $"{text.Length} bytes for one repeated error");
    }

    [Fact]
    public void Different_errors_each_keep_their_first_stack_trace()
    {
        var kept = new MemoryLogSink();
        var world = WorldWith(kept);
        for (var i = 0; i < 3; i++)
        {
            // Thrown and caught rather than just constructed, because an exception gets its stack
            // trace only when thrown.
            try { throw new InvalidOperationException("first"); } catch (InvalidOperationException ex) { world.Logger.Error("A", ex); }
            try { throw new ArgumentException("second"); } catch (ArgumentException ex) { world.Logger.Error("B", ex); }
        }

        var lines = kept.Errors.ToArray();
        Assert.Equal(6, lines.Length);
        Assert.Contains("\n", lines[0]);
        Assert.Contains("\n", lines[1]);
        // The two errors alternate, so comparing only with the previous one would write the stack
        // each time. The first round keeps both traces and the other four entries refer back.
        Assert.All(lines[2..], l => Assert.EndsWith("(stack trace above)", l));
    }

    [Fact]
    public void The_log_file_is_rotated_while_the_game_runs_keeping_one_old_file()
    {
        var path = _dir.File("siegeline.log");
        using (var sink = new FileLogSink(path, maxBytes: 20_000))
        {
            var world = WorldWith(sink);
            // Each message has at least 20 characters, so 3000 of them pass 60,000 bytes. Two
            // files of 20,000 cannot hold that, so the file rotates more than once and older text
            // is dropped.
            for (var i = 0; i < 3000; i++) world.Logger.Info($"line {i} of a long run");
        }

        Assert.True(new FileInfo(path).Length <= 20_000);
        Assert.True(new FileInfo(path + ".1").Length <= 20_000);
        Assert.Equal(new[] { "siegeline.log", "siegeline.log.1" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order().ToArray());
        Assert.Contains("line 2999 of a long run", File.ReadAllText(path));
        Assert.Equal(5L * 1024 * 1024, FileLogSink.MaxBytes);
    }

    [Fact]
    public void A_log_already_too_large_at_start_is_moved_aside_first()
    {
        var path = _dir.File("siegeline.log");
        File.WriteAllText(path, new string('x', 30_000));
        // The using has no block of its own: the sink is disposed right after this single write,
        // before the sizes are checked.
        using (var sink = new FileLogSink(path, maxBytes: 20_000)) sink.Write(new LogEntry(LogLevel.Info, "fresh"));

        // The old file is moved whole, not trimmed, so it may be larger than the limit given.
        Assert.Equal(30_000, new FileInfo(path + ".1").Length);
        Assert.Contains("fresh", File.ReadAllText(path));
    }

    /// <summary>
    /// Unescaped, the line break in this name would start a new line that looks just like a real
    /// error entry.
    /// </summary>
    [Theory]
    [InlineData("Meadow\n2026-01-01 00:00:00 ERROR forged", "Meadow\\n2026-01-01 00:00:00 ERROR forged")]
    [InlineData("cr\rhere", "cr\\rhere")]
    [InlineData("bell\u0007 and escape\u001b[31m", "bell\\u0007 and escape\\u001b[31m")]
    [InlineData("line\u2028separator and \u202Ereversed", "line\\u2028separator and \\u202ereversed")]
    [InlineData("tab\tand ünïcödé stay", "tab\tand ünïcödé stay")]
    public void Text_from_files_is_written_escaped_on_one_line(string name, string written)
    {
        var path = _dir.File("siegeline.log");
        using (var sink = new FileLogSink(path))
        {
            var world = WorldWith(sink);
            world.Logger.Error($"The level '{name}' could not be loaded.");
        }

        var lines = File.ReadAllLines(path);
        // ReadAllLines splits at a lone carriage return as well as at a line feed, so a single
        // line shows that neither got through raw.
        var line = Assert.Single(lines);
        Assert.EndsWith($"ERROR The level '{written}' could not be loaded.", line);
    }

    private static int CountOf(string text, string part)
    {
        var n = 0;
        // The search resumes one character after each hit and ends when IndexOf gives -1.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
