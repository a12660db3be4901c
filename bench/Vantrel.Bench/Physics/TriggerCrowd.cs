using System.Numerics;
using System.Runtime;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;

namespace Vantrel.Bench.Physics;

/// <summary>
/// The trigger-crowd scene: N trigger spheres (radius 0.25 m, 2 to 6 m/s on random headings, bouncing
/// inside an S x S square) among 50 static box volumes of 1 to 4 m with random yaw. Every sphere and box
/// carries a TriggerObject; each sphere counts the other spheres it touches through its Entered and Exit
/// streams. One frame holds exactly one fixed step, which moves the spheres (one OnFixedStep each) and
/// then runs the physics step with its trigger events.
/// </summary>
public sealed record TriggerCrowd(int Spheres, float Size)
{
    public const float FixedDelta = 0.02f;

    /// <summary>The scenes the benchmark and the frame sampler run.</summary>
    public static IReadOnlyList<TriggerCrowd> Standard { get; } =
    [
        new(500, 100f),
        new(2_000, 100f),
        new(8_000, 100f),
        new(2_000, 40f),
    ];

    /// <summary>Contacts counted by the spheres' streams since start, to check a run did what it says.</summary>
    public static long Touches { get; private set; }

    /// <summary>Entries the spheres' streams reported since start: with the frames stepped, the events per frame.</summary>
    public static long Entries { get; private set; }

    public override string ToString() => $"N={Spheres},S={Size}";

    /// <summary>A host holding the scene, not yet stepped.</summary>
    public HeadlessHost Build()
    {
        var host = HeadlessHost.Create(FixedDelta, seed: 7);
        var world = host.World;
        var random = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            var box = world.CreateObject($"box{i}");
            box.Transform.Position = new Vector3((float)random.NextDouble() * Size, 0f, (float)random.NextDouble() * Size);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), (float)(random.NextDouble() * Math.PI * 2));
            var collider = box.AddComponent<BoxCollider>();
            collider.Size = new Vector3(Side(random), Side(random), Side(random));
            collider.IsTrigger = true;
            box.AddComponent<TriggerObject>();
        }

        for (var i = 0; i < Spheres; i++)
        {
            var sphere = world.CreateObject($"sphere{i}");
            sphere.Tag = "Player";
            sphere.Transform.Position = new Vector3((float)random.NextDouble() * Size, 0f, (float)random.NextDouble() * Size);
            var heading = random.NextDouble() * Math.PI * 2;
            var speed = 2f + ((float)random.NextDouble() * 4f);
            var mover = sphere.AddComponent<BouncingMover>();
            mover.Velocity = new Vector3(float.Cos((float)heading), 0f, float.Sin((float)heading)) * speed;
            mover.Size = Size;
            var collider = sphere.AddComponent<SphereCollider>();
            collider.Radius = 0.25f;
            collider.IsTrigger = true;
            var trigger = sphere.AddComponent<TriggerObject>();
            trigger.Entered.Subscribe(static _ =>
            {
                Touches++;
                Entries++;
            });
            trigger.Exit.Subscribe(static _ => Touches--);
        }

        return host;
    }

    /// <summary>Steps the scene until the JIT has optimised the frame's code and every pool has its steady size.</summary>
    public static void WarmUp(HeadlessHost host, int steps)
    {
        host.StepFrames(steps);

        // Tiered compilation promotes hot methods on a background thread some time after they turn hot, and a method
        // called once a frame can run its loops in on-stack-replaced code for thousands of frames before its final
        // form comes: until a pause and a further run of steps compile nothing more, give it a moment and step again.
        for (var round = 0; round < MaxSettleRounds; round++)
        {
            var compiled = JitInfo.GetCompiledMethodCount();
            Thread.Sleep(300);
            host.StepFrames(Math.Max(steps / 4, 50));
            if (JitInfo.GetCompiledMethodCount() == compiled)
            {
                break;
            }
        }

        if (Touches <= 0)
        {
            throw new InvalidOperationException("the spheres reported no touches: the scene is not what it claims");
        }
    }

    private const int MaxSettleRounds = 20;

    private static float Side(Random random) => 1f + ((float)random.NextDouble() * 3f);
}
