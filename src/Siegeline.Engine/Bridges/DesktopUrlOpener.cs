/*
 * Starts xdg-open for a web address and reports whether a process started, without waiting for it
 * or reading its exit code.
 */
using System.Diagnostics;

namespace Siegeline.Engine;

/// <summary>Hands the address to xdg-open as a single argument, never through a shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlSafety.IsWebAddress(url)) return false;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when xdg-open is not installed, so that case
            // ends here as false.
            Log.Error($"Could not open {url}: {ex.Message}");
            return false;
        }
    }
}
