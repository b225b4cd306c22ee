using System.Diagnostics;

/// <summary>
/// An Xvfb server on a display number it picks itself, shared by the window tests. Without
/// Xvfb the tests fail and say how to get it; they never pass by skipping.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const string Missing = "Xvfb is not installed, and the window tests need a virtual screen. ./test installs it "
                                  + "(scripts/setup.sh), or run: apt-get install xvfb xauth xdotool";

    private readonly Process _server;

    public string Display { get; }

    public VirtualScreen()
        : this("-noreset")
    {
    }

    /// <summary>A server that ends as soon as its last client leaves, as some players' and CI machines' servers reset.</summary>
    public static VirtualScreen EndingWithItsLastClient() => new("-terminate");

    /// <summary>A server whose screen holds a window of the given size (the default one is 1600 x 900).</summary>
    public static VirtualScreen Holding(int width, int height) => new("-noreset", $"{Math.Max(width, 1600)}x{Math.Max(height, 900)}x24");

    private VirtualScreen(string lifetime, string screen = "1600x900x24")
    {
        var xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException(Missing);
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server takes a free display number and writes it to our pipe.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", lifetime }) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb started but reported no display within 15 s.");
        }
        Display = ":" + line.Result.Trim();
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
