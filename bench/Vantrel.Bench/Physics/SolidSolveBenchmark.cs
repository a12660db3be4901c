using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.PhysicsRepeat;

namespace Vantrel.Bench.Physics;

/// <summary>
/// What the repeatable solver costs: one frame holding one fixed step of the cross-process repeat
/// test's scene (spheres piled in a walled pit, stirred by a kinematic paddle), with the solver in its
/// repeatable mode and in the library's regular one.
/// </summary>
[Config(typeof(Percentiles))]
public class SolidSolveBenchmark
{
    private const float FixedDelta = 0.02f;
    private HeadlessHost? host;

    [Params(60, 300)]
    public int Spheres { get; set; }

    [Params(true, false)]
    public bool Repeatable { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(FixedDelta, seed: 7);
        SetRepeatable(host.World.Physics, Repeatable);
        FallingSpheres.Build(host.World, Spheres);

        // The pile settles and the paddle keeps it stirred: the steady state the frames measure.
        host.StepFrames(600);
        if (host.World.Physics.CollisionCount < Spheres)
        {
            throw new InvalidOperationException($"only {host.World.Physics.CollisionCount} contacts: the spheres are not piled as claimed");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void FrameWithOneFixedStep() => host!.World.Step(FixedDelta);

    // The engine keeps the switch internal (the game always solves repeatably), and granting this
    // assembly its internals would break its components' overrides of the protected internal hooks.
    private static void SetRepeatable(PhysicsWorld physics, bool value) =>
        typeof(PhysicsWorld).GetProperty("RepeatableSolve", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(physics, value);

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Median, StatisticColumn.P90);
    }
}
