using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.PhysicsRepeat;

/// <summary>
/// Runs a scene of falling, colliding spheres for a number of fixed steps and prints one hash of every
/// body's pose. Two processes given the same arguments must print the same line.
/// Usage: Vantrel.PhysicsRepeat [steps] [spheres]
/// </summary>
internal static class Program
{
    private const float Step = 0.02f;

    private static int Main(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        using var host = HeadlessHost.Create(frameDelta: Step, seed: 7);
        var bodies = FallingSpheres.Build(host.World, count);
        host.StepFrames(steps);
        Console.WriteLine($"steps {steps} bodies {bodies.Count} hash {PoseHash.Of(bodies):x16}");
        return 0;
    }
}
