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

        if (seconds > HitchSeconds) Hitches++;
        if (seconds > LongestSeconds)
        {
            LongestSeconds = seconds;
            LongestFrame = frame;
        }
    }

    public override string ToString() => Steps == 0
        ? "World steps: none"
        : string.Create(CultureInfo.InvariantCulture,
            $"World steps: mean {MeanSeconds * 1000:F2} ms, longest {LongestSeconds * 1000:F2} ms at frame {LongestFrame}, {Hitches} over {HitchSeconds * 1000:F0} ms, {BytesPerStep:F0} bytes allocated a step after {FramePhases.WarmUpFrames}; collections {Collections()}");

    public static string Collections() => string.Create(CultureInfo.InvariantCulture,
        $"gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
}
