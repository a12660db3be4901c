using System.Diagnostics;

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

    public static StepMeter Start() => new(Stopwatch.GetTimestamp(), CpuTime.ThreadSeconds(), GC.GetAllocatedBytesForCurrentThread(),
        GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>Adds the step begun at <see cref="Start"/> to <paramref name="cost"/> as frame <paramref name="frame"/>.</summary>
    public void Stop(StepCost cost, long frame)
    {
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var used = CpuTime.ThreadSeconds();
        var generation = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
        cost.Add(new StepSample(frame, seconds, GC.GetAllocatedBytesForCurrentThread() - bytes, (GC.GetTotalPauseDuration() - paused).TotalSeconds,
            cpu >= 0 && used >= 0 ? used - cpu : -1, generation));
    }
}

/// <summary>One world step: wall and CPU seconds (CPU -1 when unknown), bytes, the collector's pause in it and the highest generation it collected (-1 none).</summary>
public readonly record struct StepSample(long Frame, double Seconds, long Allocated, double Paused = 0, double Cpu = -1, int Generation = -1);
