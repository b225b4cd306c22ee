using System.Runtime.InteropServices;

namespace Siegeline.Engine;

/// <summary>
/// Flushes a directory's entries to disk. A rename is only durable once the directory that
/// holds it is: without this, a power cut right after a save can bring back the old name
/// table, and with it neither the old file nor the new one.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000; // O_DIRECTORY on Linux

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>Best effort: a file system that cannot sync a directory has nothing more to offer.</summary>
    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var path = System.Text.Encoding.UTF8.GetBytes(directory + "\0");
            var fd = Open(path, ReadOnly | Directory);
            if (fd < 0) return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
