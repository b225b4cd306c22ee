/// <summary>
/// Starting the window on the X servers players and CI machines have: ones that reset or end
/// when their last client leaves, as Xvfb does by default.
/// </summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeline-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_window_opens_on_a_server_that_ends_with_its_last_client()
    {
        // Such a server is gone the moment the game lets go of its only connection, so a
        // window that is opened after the display check has let go never gets a display.
        using var screen = VirtualScreen.EndingWithItsLastClient();
        var (code, output) = GameRun.Complete(screen.Display, TimeSpan.FromSeconds(90), "--frames", "20", "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
    }
}
