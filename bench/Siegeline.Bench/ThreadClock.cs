using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Siegeline.Bench;

/// <summary>
/// The processor time the calling thread has used, in nanoseconds, for the benches. On a busy
/// machine a thread waits its turn for a core, and wall-clock time counts that wait as work;
/// where the thread's own clock cannot be read, it falls back to the wall clock.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static bool s_wall = !OperatingSystem.IsLinux() || !Environment.Is64BitProcess;

    /// <summary>Whether the figures are the thread's processor time, not the wall clock's.</summary>
    public static bool IsThreadTime
    {
        get
        {
            Now();
            return !s_wall;
        }
    }

    public static long Now()
    {
        if (!s_wall)
        {
            try
            {
                if (ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds * 1_000_000_000 + t.Nanoseconds;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            s_wall = true;
        }
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }
}
