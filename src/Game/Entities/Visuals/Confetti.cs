using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// A burst of small coloured cubes thrown up and out from this object: they fly, tumble, fall and shrink
/// away, and are destroyed after <see cref="lifetime"/>. The pieces belong to the level root, so they stay
/// in place when the object they came from sinks, and go with the level.
/// </summary>
public sealed class Confetti : Component
{
    public int count = 60;

    /// <summary>Sideways speed range of a piece, in units a second.</summary>
    public Vector2 spread = new(2.5f, 8f);

    /// <summary>Upward speed range of a piece, in units a second.</summary>
    public Vector2 lift = new(6f, 11f);

    public float gravity = 14f;

    public float lifetime = 1.2f;

    public float size = 0.42f;

    public List<Color> colors = new()
    {
        new Color(1f, 0.32f, 0.36f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.85f, 0.45f),
        new Color(0.3f, 0.6f, 1f), new Color(0.85f, 0.45f, 1f), new Color(1f, 1f, 1f),
    };

    /// <summary>
    /// When set, each burst flies on an object of its own under the level root, so it plays out even when this
    /// object is hidden or removed at once (a unit that dies and puffs away).
    /// </summary>
    public bool detached;

    private readonly List<Piece> pieces = new();
    private Material[]? materials;

    // A burst draws from its own seeded sequence, never from the world's: confetti at a win must not change
    // what the game's shared random source gives the levels after it.
    private Random random = new(7919);
    private string pieceName = "Confetti";

    /// <summary>The pieces in flight.</summary>
    public int Live => pieces.Count;

    /// <summary>Throws one burst; a second burst while the first is in flight adds to it.</summary>
    public void Burst()
    {
        if (count <= 0 || colors.Count == 0)
        {
            return;
        }

        materials ??= colors.Select((c, i) => new Material { Name = "confetti" + i, Color = c, EmissionColor = new Color(c.r * 0.3f, c.g * 0.3f, c.b * 0.3f) }).ToArray();
        if (detached)
        {
            Detach();
            return;
        }

        var parent = Transform.Root;
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var obj = World.CreateObject(pieceName, parent.SceneObject);
            obj.Transform.Position = origin;
            obj.Transform.LocalScale = new Vector3(size, size * 0.4f, size);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshShape.Cube;
            renderer.SharedMaterial = materials[i % materials.Length];

            var angle = Next(0f, float.Tau);
            var out_ = Next(spread.X, spread.Y);
            var velocity = new Vector3(float.Cos(angle) * out_, Next(lift.X, lift.Y), float.Sin(angle) * out_);
            var spinAxis = Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)) + new Vector3(0.01f));
            pieces.Add(new Piece(obj, velocity, spinAxis, Next(6f, 14f), Next(0.8f, 1f) * lifetime));
            World.Destroy(obj, lifetime);
        }
    }

    protected override void OnUpdate()
    {
        if (pieces.Count == 0)
        {
            return;
        }

        var dt = World.Clock.DeltaTime;
        for (var i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life || !p.Object.IsAlive() || p.Object.IsDestroyed)
            {
                if (p.Object.IsAlive())
                {
                    p.Object.SetActive(false);
                }

                pieces.RemoveAt(i);
                continue;
            }

            p.Velocity.Y -= gravity * dt;
            p.Velocity *= 1f - float.Min(1f, 1.2f * dt); // air drag, so the pieces flutter down rather than drop
            var t = p.Object.Transform;
            t.Position += p.Velocity * dt;
            t.LocalRotation = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Spin * p.Age);
            var left = 1f - (p.Age / p.Life);
            var s = size * float.Min(1f, left * 3f); // shrink away over the last third
            t.LocalScale = new Vector3(s, s * 0.4f, s);
            pieces[i] = p;
        }
    }

    protected override void OnDestroyed()
    {
        pieces.Clear();
    }

    private void Detach()
    {
        var flight = World.CreateObject("Burst", Transform.Root.SceneObject);
        var at = Transform.Position;
        flight.Transform.Position = at;
        var copy = flight.AddComponent<Confetti>();
        (copy.count, copy.spread, copy.lift, copy.gravity, copy.lifetime, copy.size) = (count, spread, lift, gravity, lifetime, size);
        copy.colors = colors;
        copy.materials = materials;
        copy.pieceName = "Puff";
        // Seeded by the place, so bursts in different places differ and a replay sees the same ones.
        copy.random = new Random(7919 ^ (int)(at.X * 73.856f) ^ ((int)(at.Z * 19.349f) << 8));
        copy.Burst();
        World.Destroy(flight, lifetime + 0.05f);
    }

    private float Next(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private struct Piece(SceneObject obj, Vector3 velocity, Vector3 spinAxis, float spin, float life)
    {
        public readonly SceneObject Object = obj;
        public Vector3 Velocity = velocity;
        public readonly Vector3 SpinAxis = spinAxis;
        public readonly float Spin = spin;
        public readonly float Life = life;
        public float Age;
    }
}
