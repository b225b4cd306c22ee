using System.Diagnostics;
using System.Globalization;
using Siegeline.Desktop.Host;

/// <summary>
/// The once-a-second lines, on a clock the test moves: how many frames fell in each second,
/// their median and 99th-percentile time and the steps' share cannot depend on how fast the
/// machine running the test happens to be.
/// </summary>
public sealed class FrameStatsTests
{
    private long _now;

    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    private void Frame(FrameStats stats, double frameMs, double stepMs)
    {
        stats.BeginSteps();
        _now += Ticks(stepMs);
        stats.EndSteps();
        _now += Ticks(frameMs - stepMs);
        stats.FrameDone();
    }

    [Fact]
    public void Each_whole_second_gets_a_line_with_its_frames_median_slowest_percent_and_steps()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => _now);
        stats.FrameDone(); // the first frame starts the clock and says when it came
        for (var i = 0; i < 1000; i++) Frame(stats, 1.0, 0.25);
        // A second of 2 ms frames ending in ten of 10 ms: the slowest percent is among those ten.
        for (var i = 0; i < 450; i++) Frame(stats, 2.0, 0.5);
        for (var i = 0; i < 10; i++) Frame(stats, 10.0, 1.0);
        // Half a second more is not a second yet.
        for (var i = 0; i < 250; i++) Frame(stats, 2.0, 0.5);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FrameStats.Header, lines[0]);
        Assert.StartsWith("# first frame drawn ", lines[1]);
        var rows = lines.Skip(2).Select(l => l.Split('\t')).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { "1", "1000", "1.000", "1.000", "0.250" }, rows[0][..5]);
        Assert.Equal(new[] { "2", "460", "2.000", "10.000" }, rows[1][..4]);
        Assert.Equal((450 * 0.5 + 10 * 1.0) / 460, double.Parse(rows[1][4], CultureInfo.InvariantCulture), 3);
        Assert.All(rows, r => Assert.True(long.Parse(r[5], CultureInfo.InvariantCulture) >= 0));
    }
}
