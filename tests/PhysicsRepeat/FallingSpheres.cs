using System.Numerics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel.PhysicsRepeat;

/// <summary>
/// Spheres dropped from the world's random source into a walled pit, with a kinematic paddle sweeping
/// through them so the pile keeps moving instead of falling asleep.
/// </summary>
internal static class FallingSpheres
{
    public static List<Rigidbody> Build(World world, int count)
    {
        Solid(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        Solid(world, "wall-n", new Vector3(0, 2, 6), new Vector3(12, 4, 0.5f));
        Solid(world, "wall-s", new Vector3(0, 2, -6), new Vector3(12, 4, 0.5f));
        Solid(world, "wall-e", new Vector3(6, 2, 0), new Vector3(0.5f, 4, 12));
        Solid(world, "wall-w", new Vector3(-6, 2, 0), new Vector3(0.5f, 4, 12));

        var bodies = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var ball = world.CreateObject($"ball-{i}");
            var spread = world.Random.InsideUnitCircle() * 2.5f;
            ball.Transform.Position = new Vector3(spread.X, 1f + (i * 0.45f), spread.Y);
            ball.AddComponent<SphereCollider>().Radius = world.Random.Range(0.25f, 0.5f);
            var rb = ball.AddComponent<Rigidbody>();
            rb.Mass = world.Random.Range(0.5f, 2f);
            bodies.Add(rb);
        }

        var paddle = world.CreateObject("paddle");
        paddle.Transform.Position = new Vector3(0, 0.5f, 0);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(9, 0.6f, 0.4f);
        var paddleBody = paddle.AddComponent<Rigidbody>();
        paddleBody.IsKinematic = true;
        paddle.AddComponent<Sweep>();
        bodies.Add(paddleBody);
        return bodies;
    }

    private static void Solid(World world, string name, Vector3 position, Vector3 size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Turns the paddle about the vertical axis, one turn every eight seconds of game time.</summary>
    private sealed class Sweep : Component
    {
        protected override void OnFixedStep()
        {
            var angle = (float)(World.Clock.GameTime * (Math.Tau / 8.0));
            Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), angle);
        }
    }
}
