using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Raylib answers F12 with a capture of its own, "screenshotNNN.png" in whatever directory
/// the game was started from (a source tree, the home folder). The host already saves F12
/// into the data directory's screenshot folder, so Raylib's file writes go through here and
/// its own captures are dropped; every other write (the host's screenshots) goes to disk.
/// </summary>
internal static unsafe partial class RaylibFileWrites
{
    [GeneratedRegex(@"^screenshot\d{3,}\.png$")]
    private static partial Regex OwnCapture();

    public static void Install() => Raylib.SetSaveFileDataCallback(&Save);

    /// <summary>Whether a path Raylib is about to write is one of its own F12 captures.</summary>
    public static bool IsOwnCapture(string path) => OwnCapture().IsMatch(Path.GetFileName(path));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool Save(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((IntPtr)fileName);
            if (string.IsNullOrEmpty(path) || dataSize < 0 || data == null) return false;
            if (IsOwnCapture(path)) return true;
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, dataSize));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
