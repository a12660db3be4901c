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
    private readonly List<(long Frame, double Seconds)> hitchList = new();

    /// <summary>The hitches named in the closing line, in frame order; later ones are only counted.</summary>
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
    public void Add(long frame, double seconds, long allocated)
    {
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
            if (hitchList.Count < NamedHitches) hitchList.Add((frame, seconds));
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
        var named = string.Join(", ", hitchList.Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Frame} ({h.Seconds * 1000:F1} ms)")));
        var more = Hitches > hitchList.Count ? string.Create(CultureInfo.InvariantCulture, $" and {Hitches - hitchList.Count} more") : "";
        return string.Create(CultureInfo.InvariantCulture, $"; over {HitchSeconds * 1000:F0} ms at frames {named}{more}");
    }

    public static string Collections() => string.Create(CultureInfo.InvariantCulture,
        $"gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
}
