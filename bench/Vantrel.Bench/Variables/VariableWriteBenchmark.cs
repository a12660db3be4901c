using BenchmarkDotNet.Attributes;
using R3;
using Vantrel.Variables;

namespace Vantrel.Bench.Variables;

/// <summary>A value write: the store and one Changed notification to one listener that re-reads the value.</summary>
public class VariableWriteBenchmark
{
    private readonly FloatVariable variable = new() { Name = "coins" };
    private IDisposable? listener;
    private float seen;
    private float next;

    [GlobalSetup]
    public void Setup() => listener = variable.Changed.Subscribe(this, static (_, self) => self.seen = self.variable.Value);

    [GlobalCleanup]
    public void Cleanup() => listener?.Dispose();

    [Benchmark]
    public float WriteWithOneListener()
    {
        variable.Value = next++;
        return seen;
    }
}
