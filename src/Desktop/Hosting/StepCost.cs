using System.Globalization;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The world step's cost over a run: its mean, its longest step and the frame that took it (a hitch shows where
/// it happened), and the bytes the steps allocated. The closing line adds the collections of each generation.
/// </summary>
public sealed class StepCost
{
    private double total;
    private long bytes;
    private long byteSteps;
    private readonly List<StepSample> hitchList = new();

    /// <summary>The hitches named in the closing line, in frame order; later ones are only counted there (<see cref="AllHitches"/> names them all).</summary>
    public const int NamedHitches = 12;

    /// <summary>A step longer than this is a hitch a player can feel at 60 frames a second beside the drawing.</summary>
    public const double HitchSeconds = 0.004;

    public long Steps { get; private set; }
    public long Hitches { get; private set; }
    public double LongestSeconds { get; private set; }
    public long LongestFrame { get; private set; }

    public double MeanSeconds => Steps == 0 ? 0 : total / Steps;

    /// <summary>Bytes a step allocates, after the first <see cref="FramePhases.WarmUpFrames"/>, which load types and start the scene.</summary>
    public double BytesPerStep => byteSteps == 0 ? 0 : (double)bytes / byteSteps;

    /// <summary>Counts one step; frames are numbered from 1.</summary>
    public void Add(long frame, double seconds, long allocated) => Add(new StepSample(frame, seconds, allocated));

    /// <summary>Counts one step, with the collector's pause and the CPU time in it, so a hitch can be told apart as the
    /// collector's, the step's own work or a wait for a core.</summary>
    public void Add(StepSample step)
    {
        var (frame, seconds, allocated) = (step.Frame, step.Seconds, step.Allocated);
        total += seconds;
        Steps++;
        if (frame > FramePhases.WarmUpFrames)
        {
            bytes += allocated;
            byteSteps++;
        }

        if (seconds > HitchSeconds)
        {
            Hitches++;
            hitchList.Add(step);
        }

        if (seconds > LongestSeconds)
        {
            LongestSeconds = seconds;
            LongestFrame = frame;
        }
    }

    public override string ToString() => Steps == 0
        ? "World steps: none"
        : string.Create(CultureInfo.InvariantCulture,
            $"World steps: mean {MeanSeconds * 1000:F2} ms, longest {LongestSeconds * 1000:F2} ms at frame {LongestFrame}, {Hitches} over {HitchSeconds * 1000:F0} ms, {BytesPerStep:F0} bytes allocated a step after {FramePhases.WarmUpFrames}; collections {Collections()}{HitchFrames()}");

    /// <summary>Where the hitches were ("; over 4 ms at frames 1 (25.8 ms), 412 (4.3 ms)"), so a profile can look there.</summary>
    private string HitchFrames()
    {
        if (hitchList.Count == 0) return "";
        var more = Hitches > NamedHitches ? string.Create(CultureInfo.InvariantCulture, $" and {Hitches - NamedHitches} more") : "";
        return string.Create(CultureInfo.InvariantCulture, $"; over {HitchSeconds * 1000:F0} ms at frames {Named(hitchList.Take(NamedHitches))}{more}");
    }

    /// <summary>Every hitch of the run ("Steps over 4 ms: 1 (25.8 ms), 412 (6.1 ms, cpu 5.9 ms, 5.0 ms collecting gen1)"), for the log.</summary>
    public string AllHitches() => string.Create(CultureInfo.InvariantCulture,
        $"Steps over {HitchSeconds * 1000:F0} ms: {(hitchList.Count == 0 ? "none" : Named(hitchList))}");

    private static string Named(IEnumerable<StepSample> hitches) => string.Join(", ", hitches.Select(Named));

    private static string Named(StepSample h)
    {
        var cpu = h.Cpu >= 0 ? string.Create(CultureInfo.InvariantCulture, $", cpu {h.Cpu * 1000:F1} ms") : "";
        var collecting = h.Paused > 0 || h.Generation >= 0
            ? string.Create(CultureInfo.InvariantCulture, $", {h.Paused * 1000:F1} ms collecting{(h.Generation >= 0 ? $" gen{h.Generation}" : "")}")
            : "";
        return string.Create(CultureInfo.InvariantCulture, $"{h.Frame} ({h.Seconds * 1000:F1} ms{cpu}{collecting})");
    }

    public static string Collections() => string.Create(CultureInfo.InvariantCulture,
        $"gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms");
}
