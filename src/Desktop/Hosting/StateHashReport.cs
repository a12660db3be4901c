using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Scene;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The state hashes the program prints on its standard output, where scripts and tests read them: every N frames
/// with --hash-every ("frame 600 state hash …") and the final one at exit ("state hash …"). Each line is logged too.
/// </summary>
public sealed class StateHashReport(int? every, TextWriter output)
{
    public LoadedContent? Content { get; set; }

    public ulong Compute(World world) => StateHash.Compute(world, Content?.Assets.Values);

    /// <summary>After each step: prints the hash when the frame count is a multiple of N.</summary>
    public void AfterStep(World world)
    {
        if (every is { } n && world.Clock.FrameCount % n == 0)
        {
            Print(world, $"frame {world.Clock.FrameCount} state hash {StateHash.Format(Compute(world))}");
        }
    }

    /// <summary>Prints and returns the hash the run ends on.</summary>
    public ulong Final(World world)
    {
        var hash = Compute(world);
        Print(world, $"state hash {StateHash.Format(hash)} after {world.Clock.FrameCount} frames");
        return hash;
    }

    private void Print(World world, string line)
    {
        output.WriteLine(line);
        output.Flush();
        world.Log.Info(line);
    }
}
