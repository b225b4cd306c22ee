using System.Runtime.InteropServices;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Raylib crashes instead of failing when its window system cannot start, so the host makes
/// sure an X display answers before it asks for a window. The connection that asked stays
/// open until the window has its own: an X server resets (Xvfb, as xvfb-run starts it) or
/// even exits when its last client leaves, and a window that connects while the server is
/// resetting gets no display, which Raylib answers with a crash.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    private IntPtr _display;

    private DisplayCheck(IntPtr display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Null when a window can be opened, else why not.</summary>
    public string? Problem { get; }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Connects to the display; dispose it once the window is open.</summary>
    public static DisplayCheck Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new DisplayCheck(IntPtr.Zero, "there is no display (DISPLAY is not set)");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero
                ? new DisplayCheck(IntPtr.Zero, $"the display {name} does not answer")
                : new DisplayCheck(display, null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayCheck(IntPtr.Zero, "the X11 library (libX11.so.6) is missing: ./play installs it");
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
