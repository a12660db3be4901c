using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Hosting;
using Vantrel.Variables;

namespace Vantrel.Bench.Managers;

/// <summary>
/// The start scene with every shipped manager initialised: a gate channel (a sound and a haptic answer it),
/// a coin pickup (the score, a sound and a haptic) and a whole frame of the scene with its level.
/// </summary>
public class ShippedManagersBenchmark
{
    private HeadlessHost? host;
    private Variable? gate;
    private FloatVariable? pickup;
    private Variable? unheard;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        var content = host.LoadScene();
        gate = content.Asset<Variable>("gateCrossed");
        pickup = content.Asset<FloatVariable>("collectedCurrency");
        unheard = new Variable { Name = "unheard" };
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void RaiseUnheardChannel() => unheard!.Publish();

    [Benchmark]
    public void RaiseGateChannel() => gate!.Publish();

    [Benchmark]
    public void RaisePickup() => pickup!.SetValueAndPublish(1f);

    [Benchmark]
    public void Frame() => host!.StepFrames(1);
}
