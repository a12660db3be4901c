using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Milestones of start-up, each the time since the process started, so that a slower start shows in the log
/// as the phase that grew.
/// </summary>
public sealed class StartupPhases
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Name, double Milliseconds)> marks = new();

    /// <summary>Records that the named phase has just ended.</summary>
    public void Mark(string name) => marks.Add((name, (DateTime.Now - processStart).TotalMilliseconds));

    /// <summary>The milliseconds since start at the last mark.</summary>
    public double LastMilliseconds => marks.Count == 0 ? 0 : marks[^1].Milliseconds;

    public override string ToString()
    {
        var text = new StringBuilder();
        var previous = 0.0;
        foreach (var (name, ms) in marks)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{name} +{ms - previous:F0} ms");
            previous = ms;
        }

        return text.ToString();
    }
}
