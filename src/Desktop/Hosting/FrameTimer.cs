namespace Vantrel.Desktop.Hosting;

/// <summary>A rolling mean of recent frame times, for the overlay and the closing figures.</summary>
public sealed class FrameTimer
{
    private readonly double[] samples;
    private int next;
    private int filled;

    public FrameTimer(int window = 120) => samples = new double[window];

    public double TotalSeconds { get; private set; }
    public long Frames { get; private set; }
    public double MaxSeconds { get; private set; }

    public void Add(double seconds)
    {
        samples[next] = seconds;
        next = (next + 1) % samples.Length;
        // Stops growing at the window's length; until then only written slots count, so after 3
        // frames of 120 the recent mean divides by 3.
        filled = Math.Min(filled + 1, samples.Length);
        TotalSeconds += seconds;
        Frames++;
        MaxSeconds = Math.Max(MaxSeconds, seconds);
    }

    public double RecentMeanSeconds
    {
        get
        {
            if (filled == 0) return 0;
            double sum = 0;
            for (var i = 0; i < filled; i++) sum += samples[i];
            return sum / filled;
        }
    }

    public double MeanSeconds => Frames == 0 ? 0 : TotalSeconds / Frames;

    /// <summary>Frames a second over the same recent frames as <see cref="RecentMeanSeconds"/>, so the two always agree.</summary>
    public double RecentFramesPerSecond => RecentMeanSeconds > 0 ? 1 / RecentMeanSeconds : 0;

    /// <summary>The overlay's first line: the recent frame time and the rate it makes.</summary>
    public string Describe() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{RecentMeanSeconds * 1000:F2} ms  {RecentFramesPerSecond:F1} fps");
}
