using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Measures one world step for <see cref="StepCost"/>: its wall time, the main thread's own CPU time (on a loaded
/// machine a step also waits for a core, which is not its cost), its bytes, and any collection inside it.
/// </summary>
internal readonly struct StepMeter
{
    private readonly long start;
    private readonly double cpu;
    private readonly long bytes;
    private readonly TimeSpan paused;
    private readonly int gen0;
    private readonly int gen1;
    private readonly int gen2;

    private StepMeter(long start, double cpu, long bytes, TimeSpan paused, int gen0, int gen1, int gen2)
    {
        this.start = start;
        this.cpu = cpu;
        this.bytes = bytes;
        this.paused = paused;
        this.gen0 = gen0;
        this.gen1 = gen1;
        this.gen2 = gen2;
    }

    public static StepMeter Start() => new(Stopwatch.GetTimestamp(), ThreadCpu.Seconds(), GC.GetAllocatedBytesForCurrentThread(),
        GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>Adds the step begun at <see cref="Start"/> to <paramref name="cost"/> as frame <paramref name="frame"/>.</summary>
    public void Stop(StepCost cost, long frame)
    {
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var used = ThreadCpu.Seconds();
        var generation = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
        cost.Add(new StepSample(frame, seconds, GC.GetAllocatedBytesForCurrentThread() - bytes, (GC.GetTotalPauseDuration() - paused).TotalSeconds,
            cpu >= 0 && used >= 0 ? used - cpu : -1, generation));
    }
}

/// <summary>One world step: wall and CPU seconds (CPU -1 when unknown), bytes, the collector's pause in it and the highest generation it collected (-1 none).</summary>
public readonly record struct StepSample(long Frame, double Seconds, long Allocated, double Paused = 0, double Cpu = -1, int Generation = -1);

/// <summary>The calling thread's CPU time, where the system gives it (Linux); -1 elsewhere.</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static bool unavailable = !OperatingSystem.IsLinux();

    public static double Seconds()
    {
        if (unavailable)
        {
            return -1;
        }

        try
        {
            if (clock_gettime(ThreadCpuClock, out var time) == 0)
            {
                return time.Seconds + time.Nanoseconds * 1e-9;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        unavailable = true;
        return -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
