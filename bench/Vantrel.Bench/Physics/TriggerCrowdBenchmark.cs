using System.Numerics;
using BenchmarkDotNet.Attributes;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.Bench.Physics;

/// <summary>
/// One frame holding exactly one fixed step of a crowd of trigger spheres (radius 0.25 m, 2 to 6 m/s on
/// random headings, bouncing inside an S x S square) among 50 static box volumes of 1 to 4 m with random
/// yaw. Every sphere and box carries a TriggerObject; each sphere counts the other spheres it touches
/// through its Entered and Exit streams. The frame includes moving the spheres (one OnFixedStep each);
/// the Movers-only rows run the same crowd without colliders, so the difference is the physics step.
/// </summary>
public class TriggerCrowdBenchmark
{
    private const float FixedDelta = 0.02f;
    private HeadlessHost? host;

    public static IEnumerable<Crowd> Crowds() =>
    [
        new(500, 100f),
        new(2_000, 100f),
        new(8_000, 100f),
        new(2_000, 40f),
    ];

    [ParamsSource(nameof(Crowds))]
    public Crowd Scene { get; set; } = new(500, 100f);

    [Params(true, false)]
    public bool Colliders { get; set; }

    /// <summary>Contacts counted by the spheres' streams since setup, to check the run did what it says.</summary>
    public static long Touches { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(FixedDelta, seed: 7);
        var world = host.World;
        var random = new Random(7);
        var size = Scene.Size;
        for (var i = 0; i < 50; i++)
        {
            var box = world.CreateObject($"box{i}");
            box.Transform.Position = new Vector3((float)random.NextDouble() * size, 0f, (float)random.NextDouble() * size);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), (float)(random.NextDouble() * Math.PI * 2));
            if (Colliders)
            {
                var collider = box.AddComponent<BoxCollider>();
                collider.Size = new Vector3(Side(random), Side(random), Side(random));
                collider.IsTrigger = true;
                box.AddComponent<TriggerObject>();
            }
        }

        for (var i = 0; i < Scene.Spheres; i++)
        {
            var sphere = world.CreateObject($"sphere{i}");
            sphere.Tag = "Player";
            sphere.Transform.Position = new Vector3((float)random.NextDouble() * size, 0f, (float)random.NextDouble() * size);
            var heading = random.NextDouble() * Math.PI * 2;
            var speed = 2f + ((float)random.NextDouble() * 4f);
            var mover = sphere.AddComponent<BouncingMover>();
            mover.Velocity = new Vector3(float.Cos((float)heading), 0f, float.Sin((float)heading)) * speed;
            mover.Size = size;
            if (Colliders)
            {
                var collider = sphere.AddComponent<SphereCollider>();
                collider.Radius = 0.25f;
                collider.IsTrigger = true;
                var trigger = sphere.AddComponent<TriggerObject>();
                trigger.Entered.Subscribe(static _ => Touches++);
                trigger.Exit.Subscribe(static _ => Touches--);
            }
        }

        // Warm up until every list, pool and hash set has reached its steady size.
        host.StepFrames(500);
        if (Colliders && Touches <= 0)
        {
            throw new InvalidOperationException("the spheres reported no touches: the scene is not what it claims");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void FrameWithOneFixedStep() => host!.World.Step(FixedDelta);

    private static float Side(Random random) => 1f + ((float)random.NextDouble() * 3f);

    public sealed record Crowd(int Spheres, float Size)
    {
        public override string ToString() => $"N={Spheres},S={Size}";
    }
}

/// <summary>Moves its object at a constant velocity on the ground plane, bouncing off the sides of a square.</summary>
public sealed class BouncingMover : Component
{
    public Vector3 Velocity { get; set; }

    public float Size { get; set; }

    protected override void OnFixedStep()
    {
        var t = Transform;
        var p = t.Position + (Velocity * World.Clock.FixedDeltaTime);
        var v = Velocity;
        if (p.X < 0f || p.X > Size)
        {
            v.X = -v.X;
            p.X = Math.Clamp(p.X, 0f, Size);
        }

        if (p.Z < 0f || p.Z > Size)
        {
            v.Z = -v.Z;
            p.Z = Math.Clamp(p.Z, 0f, Size);
        }

        Velocity = v;
        t.Position = p;
    }
}
