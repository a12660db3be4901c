using System.Globalization;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Where a frame's time goes: world steps, collecting the draw list, submitting it (of which building the figures'
/// instance batches), presenting (the GPU's finish). Drawing's own work (collecting and batching, the program's part
/// of drawing, which the GL's rasteriser does not blur) is also kept frame by frame after the warm-up, for its median
/// and 90th percentile beside the mean.
/// </summary>
public sealed class FramePhases
{
    private double step, collect, batch, submit, present;
    private long frames;
    private long collectBytes, submitBytes, byteFrames;
    // The most recent frames' own work, as a ring: a long run keeps its last few minutes.
    private readonly double[] own = new double[8192];
    private long ownFrames;

    /// <summary>Frames whose allocations are not counted: the first ones load types and fill caches once.</summary>
    public const int WarmUpFrames = 120;

    /// <summary>Bytes allocated while collecting the draw list and while submitting it, this frame.</summary>
    public void AddBytes(long collected, long submitted)
    {
        if (frames <= WarmUpFrames) return;
        collectBytes += collected;
        submitBytes += submitted;
        byteFrames++;
    }

    public void Add(double stepSeconds, double collectSeconds, double batchSeconds, double submitSeconds, double presentSeconds)
    {
        if (frames >= WarmUpFrames)
        {
            own[ownFrames++ % own.Length] = collectSeconds + batchSeconds;
        }

        step += stepSeconds;
        collect += collectSeconds;
        batch += batchSeconds;
        submit += submitSeconds;
        present += presentSeconds;
        frames++;
    }

    public override string ToString()
    {
        if (frames == 0) return "no frames";
        double Ms(double total) => total / frames * 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"step {Ms(step):F2} ms, collect {Ms(collect):F2} ms, submit {Ms(submit):F2} ms (batches {Ms(batch):F2} ms), present {Ms(present):F2} ms; allocated a frame after {WarmUpFrames}: collect {(byteFrames == 0 ? 0 : collectBytes / byteFrames)} B, submit {(byteFrames == 0 ? 0 : submitBytes / byteFrames)} B{OwnWork()}");
    }

    private string OwnWork()
    {
        if (ownFrames == 0) return "";
        var kept = own.AsSpan(0, (int)Math.Min(ownFrames, own.Length)).ToArray();
        var mean = kept.Average() * 1000;
        Array.Sort(kept);
        return string.Create(CultureInfo.InvariantCulture,
            $"; drawing's own work (collect and batches) after {WarmUpFrames} frames: mean {mean:F2} ms, median {kept[kept.Length / 2] * 1000:F2} ms, p90 {kept[(int)(kept.Length * 0.9)] * 1000:F2} ms");
    }
}
