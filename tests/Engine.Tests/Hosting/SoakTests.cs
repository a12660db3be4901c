/*
 * Looks for leaks by creating and destroying objects over 4,000 frames and comparing what the
 * world still holds with a baseline taken beforehand. Each object carries a Churn component, which
 * attaches itself to frames, timers, messages and tweens and moves through a trigger gate. The
 * test warms up for 1,000 frames, measures memory and the tween pool, churns for 3,000 more,
 * measures again, and only then drains the remaining objects. Level gathers the counts that must
 * return exactly, while memory and the pool get some slack.
 */
using System.Numerics;
using R3;
using Xunit.Abstractions;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Hosting;

/// <summary>
/// Thousands of frames of objects made and destroyed with everything that can hold on to them, after which
/// what the world keeps must be back at its level: no timing, only counts and a generous memory bound.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// In frames. With four units born per frame, about 160 units and as many children are alive in
    /// steady churn.
    /// </summary>
    private const int Lifetime = 40;

    /// <summary>Subscribes to frames, a watched value, a long and a short timer, tweens its object and moves through the gate.</summary>
    private sealed class Churn : Component
    {
        public int Frames;
        public int Touches;

        protected internal override void OnStart()
        {
            Observable.EveryUpdate().Subscribe(this, static (_, c) => c.Frames++).AddTo(this);
            Observable.EveryValueChanged(Transform, static t => t.Position).Subscribe(static _ => { }).AddTo(this);
            // Due in an hour, so it is the disposal of the component that has to release it.
            Observable.Timer(TimeSpan.FromHours(1)).Subscribe(static _ => { }).AddTo(this);
            // Tied to the object rather than the component, so that both kinds of owner are
            // tested, and run on the real-time clock, which Level counts separately.
            Observable.Timer(TimeSpan.FromSeconds(0.1), World.RealTime).Subscribe(static _ => { }).AddTo(SceneObject);
            World.Broker.Receive<int>().Subscribe(this, static (_, c) => c.Frames++).AddTo(this);
            // Goes from z 0 to 6 and back, passing the gate, which spans z 2.5 to 3.5, in both
            // directions.
            Transform.TweenMove(Transform.Position + new Vector3(0, 0, 6), 0.5f).SetLoops(2, LoopType.Yoyo);
            Transform.TweenScale(1.5f, 5f);
        }

        protected internal override void OnTriggerEntered(Collider other) => Touches++;
    }

    [Fact]
    public void Many_thousand_frames_of_churn_leave_objects_subscriptions_timers_tweens_triggers_and_memory_at_their_level()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var gate = world.CreateObject("gate");
        gate.Transform.Position = new Vector3(0, 0, 3);
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(40, 2, 1);
        gateBox.IsTrigger = true;
        host.StepFrames(10);
        // Taken with the gate in place and no units yet; this is the state that Drain must bring
        // back.
        var level = Level(host);
        var born = new Queue<(SceneObject Obj, long Frame)>();
        var touches = 0;

        void Churn(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var frame = world.Clock.FrameCount;
                for (var i = 0; i < 4; i++)
                {
                    var obj = world.CreateObject($"unit-{frame}-{i}");
                    obj.Transform.Position = new Vector3(i * 2f, 0, 0);
                    // Even units are triggers and odd ones solid, so both kinds meet the gate.
                    // Their x runs from 0 to 6, well inside its width of 40.
                    obj.AddComponent<SphereCollider>().IsTrigger = i % 2 == 0;
                    obj.AddComponent<Churn>();
                    world.CreateObject("child", obj).AddComponent<Churn>();
                    born.Enqueue((obj, frame));
                }

                // The queue is in order of birth, so checking its head is enough: a unit born in
                // frame 100 leaves in frame 140.
                while (born.Count > 0 && born.Peek().Frame <= frame - Lifetime)
                {
                    var (old, _) = born.Dequeue();
                    var churn = old.GetComponent<Churn>()!;
                    // Read before the component is destroyed. Units removed by Drain are not
                    // counted.
                    touches += churn.Touches;
                    // Every other object loses its component a frame before the object itself goes.
                    if (old.Name.EndsWith('1') || old.Name.EndsWith('3'))
                    {
                        world.Destroy(churn);
                        world.Destroy(old, 0.01f);
                    }
                    else
                    {
                        world.Destroy(old);
                    }
                }

                world.Broker.Publish(1);
                host.StepFrames(1);
            }
        }

        void Drain()
        {
            while (born.Count > 0)
            {
                world.Destroy(born.Dequeue().Obj);
            }

            // The extra frames let delayed destruction and short timers finish before the counts
            // are compared.
            host.StepFrames(Lifetime);
        }

        // Lets pools and caches grow to their working size first, so that this growth is not taken
        // for a leak.
        Churn(1_000);
        var steady = Memory();
        var pooled = world.Tweens.Allocated;
        Churn(3_000);
        // Measured before Drain, while as many units are alive as at the first reading; otherwise
        // the two numbers would not compare.
        var after = Memory();
        var pooledAfter = world.Tweens.Allocated;
        Drain();
        output.WriteLine($"{touches} trigger enters; memory {steady / 1024} KB -> {after / 1024} KB; tween pool {pooled} -> {pooledAfter}; level {Level(host)}");

        // Guards against an empty pass: if the units missed the gate, the trigger pair count would
        // return to its level without having been tested.
        Assert.True(touches > 10_000, $"only {touches} trigger enters: the units are not crossing the gate");
        Assert.Equal(level, Level(host));
        Assert.True(pooledAfter <= pooled + 16, $"the tween pool grew from {pooled} to {pooledAfter} in steady churn");
        // 24,000 objects came and went in between; a leak of a hundred bytes each would show as megabytes.
        Assert.True(after - steady < 2_000_000, $"memory grew by {(after - steady) / 1024} KB over 3,000 frames of churn");
    }

    /// <summary>
    /// The tuple compares by value, so one assertion covers all its counts. A new kind of resource
    /// that objects can hold on to belongs here.
    /// </summary>
    private static (int Roots, int Colliders, int Pairs, int FrameItems, int GameTimers, int RealTimers, int Tweens) Level(HeadlessHost host)
    {
        var w = host.World;
        return (w.RootTransforms.Count, w.Physics.ColliderCount, w.Physics.TriggerPairCount, w.FrameProvider.Count,
            w.GameTime.ArmedCount, w.RealTime.ArmedCount, w.Tweens.ActiveCount);
    }

    private static long Memory()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they released. Without this, garbage would count as growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
