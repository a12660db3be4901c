using BenchmarkDotNet.Attributes;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Reactive;
using Vantrel.Variables;

namespace Vantrel.Bench.Variables;

/// <summary>One world frame with 1,000 variables watched every frame on the engine's frame provider.</summary>
public class VariableWatchBenchmark
{
    private const int Watched = 1000;
    private const float FrameDelta = 1f / 60f;
    private readonly FloatVariable[] variables = new FloatVariable[Watched];
    private HeadlessHost? host;
    private float sum;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        for (var i = 0; i < Watched; i++)
        {
            variables[i] = new FloatVariable { Name = $"v{i}" };
            Watch.EveryValueChanged(variables[i], static v => v.Value)
                .Subscribe(this, static (x, self) => self.sum += x);
        }

        host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Every value is read; none has changed, so nothing is reported.</summary>
    [Benchmark]
    public void FrameWithUnchangedValues() => host!.World.Step(FrameDelta);

    /// <summary>Every value is written before the frame, so every watch reports.</summary>
    [Benchmark]
    public float FrameWithEveryValueChanged()
    {
        for (var i = 0; i < variables.Length; i++)
        {
            variables[i].Value += 1f;
        }

        host!.World.Step(FrameDelta);
        return sum;
    }
}
