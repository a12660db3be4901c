using System.Globalization;

namespace Vantrel.Desktop.Hosting;

/// <summary>Where a frame's time goes: world steps, collecting the draw list, submitting it, presenting (the GPU's finish).</summary>
public sealed class FramePhases
{
    private double step, collect, submit, present;
    private long frames;

    public void Add(double stepSeconds, double collectSeconds, double submitSeconds, double presentSeconds)
    {
        step += stepSeconds;
        collect += collectSeconds;
        submit += submitSeconds;
        present += presentSeconds;
        frames++;
    }

    public override string ToString()
    {
        if (frames == 0) return "no frames";
        double Ms(double total) => total / frames * 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"step {Ms(step):F2} ms, collect {Ms(collect):F2} ms, submit {Ms(submit):F2} ms, present {Ms(present):F2} ms");
    }
}
