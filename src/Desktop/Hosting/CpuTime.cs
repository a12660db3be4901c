using System.Runtime.InteropServices;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Processor time used so far, by the calling thread and by the whole process. Beside the start-up's wall time it
/// tells a slower start on a busy machine (the same work, waiting for a core) from more work.
/// </summary>
internal static partial class CpuTime
{
    private const int ProcessClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadClock = 3;  // CLOCK_THREAD_CPUTIME_ID

    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Milliseconds of processor time of the calling thread and of the process; null where the clocks are not known.</summary>
    public static (double Thread, double Process)? Now() =>
        Read(ThreadClock) is { } thread && Read(ProcessClock) is { } process ? (thread * 1000.0, process * 1000.0) : null;

    /// <summary>Seconds of processor time of the calling thread; -1 where the clock is not known.</summary>
    public static double ThreadSeconds() => Read(ThreadClock) ?? -1;

    // Seconds on the clock; null, and never asked again, where the system has no such call.
    private static double? Read(int clock)
    {
        if (unavailable)
        {
            return null;
        }

        try
        {
            if (GetTime(clock, out var time) == 0)
            {
                return time.Seconds + (time.Nanoseconds * 1e-9);
            }

            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);
}
