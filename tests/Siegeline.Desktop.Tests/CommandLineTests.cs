/*
 * Starts the built program in a process of its own through GameRun.Complete and judges it by its
 * exit code, its output and the files it leaves. The tests pass null as the display, which makes
 * GameRun take the display variables out of the environment, so results are the same on a desktop
 * and on a server. Exit code 2 stands for a refused command line, 1 for a missing display and 0
 * for a run that reached its end. Tests that let the program write give it a data directory under
 * the temporary folder, which Dispose deletes.
 */
using System.Globalization;

/// <summary>The program's command line, run as a player would run it, without a window.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this directory. It is
    /// only a name here; the program creates the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cases that stop at the command line leave no directory, hence the check. A file
        // still in use must not turn a passed test into a failed one.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--scene", "99")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", "two")]
    [InlineData("--windowed", "wide")]
    [InlineData("--windowed", "20x10")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--fullscreen", "--windowed", "800x600")]
    [InlineData("--test-scene", "nothing")]
    [InlineData("--render-icon", "icons", "--headless")]
    [InlineData("--render-icon", " ")]
    [InlineData("--frame-stats", " ")]
    [InlineData("--no-such-option")]
    [InlineData("--editor", "no-such-level.json")]
    [InlineData("--editor", "--autoplay")]
    [InlineData("--level", "no-such-level.json", "--autoplay")]
    [InlineData("--headless", "--level", "Siegeline.dll")]
    [InlineData("--tour", "pictures", "--tour-levels", "1,99")]
    [InlineData("--tour", "pictures", "--tour-levels", "first")]
    [InlineData("--tour-levels", "1,5")]
    public void A_wrong_option_gets_one_line_and_exit_code_2(params string[] args)
    {
        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, code);
        // The output joins standard output and standard error, so a stack trace or usage text on
        // either one would add lines and fail the test.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("siegeline: ", lines[0]);
    }

    [Fact]
    public void Headless_runs_the_frames_without_a_display_and_keeps_its_log_in_the_data_directory()
    {
        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", _dir);
        Assert.True(code == 0, output);
        Assert.Contains("Ran 120 frames headless", output);
        Assert.Contains("Ran 120 frames headless", File.ReadAllText(Path.Combine(_dir, "siegeline.log")));
    }

    [Fact]
    public void Frame_statistics_come_once_a_second_as_numbers_and_a_file_that_cannot_be_written_only_costs_them()
    {
        // Neither the data directory nor its stats folder exists yet, so the program has to create
        // both before it can write the file.
        var stats = Path.Combine(_dir, "stats", "frames.tsv");
        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(120), "--headless", "--scene", "7", "--frames", "40000", "--data-dir", _dir, "--frame-stats", stats);
        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(stats);
        Assert.Equal("second\tframes\tmedian_ms\tp99_ms\tstep_ms\talloc_bytes", lines[0]);
        Assert.Matches(@"^# first frame drawn \d+\.\d{3} s after the process started$", lines[1]);
        // How many whole seconds the run lasts depends on the machine (a fast one runs these
        // frames in under one); what goes into each is tested on a clock of the test's own.
        var second = 0;
        // The first two lines are the header and the remark about the first frame. The loop may
        // find no rows at all; if there are some, they must count 1, 2, 3 without a gap.
        foreach (var line in lines.Skip(2))
        {
            var f = line.Split('\t');
            Assert.Equal(6, f.Length);
            Assert.Equal(++second, int.Parse(f[0], CultureInfo.InvariantCulture));
            Assert.True(int.Parse(f[1], CultureInfo.InvariantCulture) > 0);
            var median = double.Parse(f[2], CultureInfo.InvariantCulture);
            // The 99th percentile cannot lie below the median, so it serves as the upper bound.
            Assert.InRange(median, 0, double.Parse(f[3], CultureInfo.InvariantCulture));
            Assert.True(double.Parse(f[4], CultureInfo.InvariantCulture) >= 0);
            Assert.True(long.Parse(f[5], CultureInfo.InvariantCulture) >= 0);
        }

        // A file where none can be made: said once, and the run goes on.
        File.WriteAllText(Path.Combine(_dir, "taken"), "");
        (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "60", "--data-dir", _dir, "--frame-stats", Path.Combine(_dir, "taken", "frames.tsv"));
        Assert.True(code == 0, output);
        Assert.Contains("The frame statistics cannot be written to", output);
        Assert.Contains("Ran 60 frames headless", output);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_instead_of_crashing()
    {
        // Without --headless the program wants a window. The message must also name --headless,
        // the option that would have worked.
        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), "--frames", "5", "--data-dir", _dir);
        Assert.True(code == 1, $"exit code {code}: {output}");
        Assert.Contains("there is no display", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void Help_lists_the_options_and_keeps_the_test_scenes_out()
    {
        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, code);
        // This list is kept by hand, so a new public option is checked only once it is added here.
        foreach (var option in new[] { "--scene", "--data-dir", "--windowed", "--fullscreen", "--headless", "--frames", "--screenshot", "--seed", "--dev-keys", "--render-icon", "--version" })
            Assert.Contains(option, output);
        Assert.DoesNotContain("--test-scene", output);
    }
}
