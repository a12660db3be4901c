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

    /// <summary>Milliseconds of processor time of the calling thread and of the process; null where the clocks are not known.</summary>
    public static (double Thread, double Process)? Now() =>
        OperatingSystem.IsLinux() && Read(ThreadClock) is { } thread && Read(ProcessClock) is { } process ? (thread, process) : null;

    private static double? Read(int clock) => GetTime(clock, out var time) == 0 ? time.Seconds * 1000.0 + time.Nanoseconds / 1e6 : null;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);
}
