using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tweens;

namespace Vantrel.Bench.Tweens;

/// <summary>
/// One world frame with 10,000 endless tweens running on 10,000 objects: a quarter each of local moves,
/// local rotations, scales and float tweens through a getter and a setter, on mixed eases and loop types.
/// </summary>
public class TweenAdvanceBenchmark
{
    private const int Tweens = 10_000;
    private const float FrameDelta = 1f / 60f;
    private readonly float[] values = new float[Tweens / 4];
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        var world = host.World;
        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutBounce };
        var loops = new[] { LoopType.Yoyo, LoopType.Restart, LoopType.Incremental };
        for (var i = 0; i < Tweens; i++)
        {
            var t = world.CreateObject($"o{i}").Transform;
            var duration = 0.5f + i % 7 * 0.25f;
            var tween = (i % 4) switch
            {
                0 => t.TweenLocalMove(new Vector3(i % 10, 1, 2), duration),
                1 => t.TweenLocalRotate(new Vector3(0, 90 + i % 90, 0), duration),
                2 => t.TweenScale(1.5f, duration),
                _ => FloatTween(world.Tweens, i / 4, duration),
            };
            tween.SetEase(eases[i % eases.Length]).SetLoops(-1, loops[i % loops.Length]);
        }

        // Warm up: the pool and every list reach their steady size.
        host.StepFrames(120);
        if (world.Tweens.ActiveCount != Tweens)
        {
            throw new InvalidOperationException($"expected {Tweens} running tweens, got {world.Tweens.ActiveCount}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void FrameWithTenThousandTweens() => host!.World.Step(FrameDelta);

    private Tween FloatTween(TweenRunner runner, int slot, float duration) =>
        runner.To(() => values[slot], v => values[slot] = v, 10f, duration);
}
