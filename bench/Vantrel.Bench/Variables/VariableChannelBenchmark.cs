using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Bench.Variables;

/// <summary>
/// A channel raised on the broker and reaching ten started VariableReceivers, each filtering by identity
/// over three listed channels and running a one-call designer event.
/// </summary>
public class VariableChannelBenchmark
{
    private readonly Variable channel = new() { Name = "levelCompleted" };
    private HeadlessHost? host;
    private Tally? tally;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        tally = host.World.CreateObject("tally").AddComponent<Tally>();
        for (var i = 0; i < 10; i++)
        {
            var receiver = host.World.CreateObject($"receiver{i}").AddComponent<VariableReceiver>();
            var entry = new VariableAction { message = { new Variable { Name = "a" }, new Variable { Name = "b" }, channel } };
            entry.action.AddCall(tally, nameof(Tally.Hit));
            receiver.list.Add(entry);
        }

        host.StepFrames(1);
        channel.Publish();
        if (tally.hits != 10)
        {
            throw new InvalidOperationException($"expected 10 receivers to answer, got {tally.hits}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void PublishToTenReceivers() => channel.Publish();
}

/// <summary>The designer event's target: counts the receivers reached.</summary>
public sealed class Tally : Component
{
    public int hits;

    public void Hit() => hits++;
}
