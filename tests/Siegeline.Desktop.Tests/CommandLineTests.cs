/// <summary>The program's command line, run as a player would run it, without a window.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
    [InlineData("--no-such-option")]
    [InlineData("--editor", "no-such-level.json")]
    [InlineData("--editor", "--autoplay")]
    [InlineData("--level", "no-such-level.json", "--autoplay")]
    [InlineData("--headless", "--level", "Siegeline.dll")]
    public void A_wrong_option_gets_one_line_and_exit_code_2(params string[] args)
    {
        var (code, output) = GameRun.Complete(null, TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, code);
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
    public void Without_a_display_the_window_run_says_so_instead_of_crashing()
    {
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
        foreach (var option in new[] { "--scene", "--data-dir", "--windowed", "--fullscreen", "--headless", "--frames", "--screenshot", "--seed", "--dev-keys", "--render-icon", "--version" })
            Assert.Contains(option, output);
        Assert.DoesNotContain("--test-scene", output);
    }
}
