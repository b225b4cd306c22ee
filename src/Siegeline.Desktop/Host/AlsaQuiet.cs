using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Siegeline.Desktop.Host;

/// <summary>
/// ALSA prints a dozen lines of its own to the terminal when a machine has no sound card.
/// The host says so in one line of its log instead, so ALSA's error printer is replaced by
/// one that prints nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA's handler is variadic; ignoring the trailing arguments is safe for a cdecl callee.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Nothing(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
    }

    public static void Silence()
    {
        try
        {
            _ = SetHandler(&Nothing);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to quieten.
        }
    }
}
