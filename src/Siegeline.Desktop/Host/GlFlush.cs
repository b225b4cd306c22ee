using System.Runtime.InteropServices;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Hands what has been drawn so far to the OpenGL driver without waiting for it. Mesa's
/// software renderer sorts a frame's triangles into screen tiles on the calling thread and
/// lets its drawing threads shade the tiles only once the frame is handed over, so without
/// a flush the drawing threads sit idle while the frame is prepared and the main thread
/// sits idle while they draw. A flush part way through lets the two overlap; on a graphics
/// card it only sends the commands a little earlier.
/// </summary>
internal static class GlFlush
{
    private static bool s_unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void Flush();

    public static void Now()
    {
        if (s_unavailable) return;
        try
        {
            Flush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another OpenGL library than the one Raylib's window loaded: drawing still works,
            // it only loses the overlap.
            s_unavailable = true;
        }
    }
}
