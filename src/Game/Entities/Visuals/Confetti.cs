using System.Numerics;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// A burst of small coloured cubes thrown up and out from this object: they fly, tumble, fall and shrink
/// away, and are destroyed after <see cref="lifetime"/>. The pieces belong to the level root, so they stay
/// in place when the object they came from sinks, and go with the level. A detached burst (a unit's puff) flies
/// on a flight kept under the level root: a finished flight and its pieces wait there, hidden, to fly the next
/// puff, so units dying every frame create no objects once the level holds as many flights as are in the air.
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

    private static readonly ConditionalWeakTable<SceneObject, Flights> FlightsByRoot = new();

    private readonly List<Piece> pieces = new();
    private readonly List<(SceneObject Object, MeshRenderer Renderer)> spare = new();
    private Material[]? materials;

    // A burst draws from its own seeded sequence, never from the world's: confetti at a win must not change
    // what the game's shared random source gives the levels after it. A plain xorshift, so a reseeded flight
    // allocates nothing.
    private uint random = 7919;
    private string pieceName = "Confetti";

    // On a flight: the pool it goes back to once its pieces have landed.
    private Flights? home;

    /// <summary>The pieces in flight.</summary>
    public int Live => pieces.Count;

    /// <summary>Throws one burst; a second burst while the first is in flight adds to it.</summary>
    public void Burst()
    {
        if (count <= 0 || colors.Count == 0)
        {
            return;
        }

        if (detached)
        {
            Detach();
            return;
        }

        materials ??= MakeMaterials(colors);

        var parent = Transform.Root;
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var (obj, renderer) = TakePiece(parent.SceneObject);
            obj.Transform.Position = origin;
            obj.Transform.LocalScale = new Vector3(size, size * 0.4f, size);
            renderer.SharedMaterial = materials[i % materials.Length];

            var angle = Next(0f, float.Tau);
            var out_ = Next(spread.X, spread.Y);
            var velocity = new Vector3(float.Cos(angle) * out_, Next(lift.X, lift.Y), float.Sin(angle) * out_);
            var spinAxis = Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)) + new Vector3(0.01f));
            pieces.Add(new Piece(obj, renderer, velocity, spinAxis, Next(6f, 14f), Next(0.8f, 1f) * lifetime));
            if (home == null)
            {
                World.Destroy(obj, lifetime);
            }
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
                    if (home != null)
                    {
                        spare.Add((p.Object, p.Renderer));
                    }
                }

                pieces.RemoveAt(i);
                if (pieces.Count == 0 && home != null)
                {
                    home.Idle.Push(this);
                }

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
        spare.Clear();
    }

    private static Material[] MakeMaterials(List<Color> colors)
    {
        var made = new Material[colors.Count];
        for (var i = 0; i < made.Length; i++)
        {
            var c = colors[i];
            made[i] = new Material { Name = "confetti" + i, Color = c, EmissionColor = new Color(c.r * 0.3f, c.g * 0.3f, c.b * 0.3f) };
        }

        return made;
    }

    private (SceneObject, MeshRenderer) TakePiece(SceneObject parent)
    {
        if (spare.Count > 0)
        {
            var last = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            if (!last.Object.IsDestroyed)
            {
                last.Object.SetActive(true);
                return last;
            }
        }

        var obj = World.CreateObject(pieceName, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshShape.Cube;
        return (obj, renderer);
    }

    private void Detach()
    {
        var root = Transform.Root.SceneObject;
        var flights = FlightsByRoot.GetValue(root, static _ => new Flights());
        var at = Transform.Position;
        var copy = flights.Take();
        if (copy == null)
        {
            var flight = World.CreateObject("Burst", root);
            copy = flight.AddComponent<Confetti>();
            copy.pieceName = "Puff";
            copy.home = flights;
        }

        copy.Transform.Position = at;
        (copy.count, copy.spread, copy.lift, copy.gravity, copy.lifetime, copy.size) = (count, spread, lift, gravity, lifetime, size);
        copy.colors = colors;
        copy.materials = flights.MaterialsFor(colors);
        // Seeded by the place, so bursts in different places differ and a replay sees the same ones.
        copy.random = 7919u ^ (uint)(int)(at.X * 73.856f) ^ ((uint)(int)(at.Z * 19.349f) << 8);
        if (copy.random == 0)
        {
            copy.random = 7919;
        }

        copy.Burst();
    }

    private float Next(float min, float max)
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return min + ((random >> 8) * (1f / (1 << 24)) * (max - min));
    }

    /// <summary>A level's puff flights waiting to fly again, and the materials of each palette the puffs use.</summary>
    private sealed class Flights
    {
        public readonly Stack<Confetti> Idle = new();
        private readonly List<(List<Color> Colors, Material[] Materials)> palettes = new();

        public Confetti? Take()
        {
            while (Idle.Count > 0)
            {
                var flight = Idle.Pop();
                if (!flight.IsDestroyed && flight.pieces.Count == 0)
                {
                    return flight;
                }
            }

            return null;
        }

        // Every unit carries its own copy of its template's colours: one set of materials serves all that match.
        public Material[] MaterialsFor(List<Color> colors)
        {
            foreach (var (known, made) in palettes)
            {
                if (known.Count == colors.Count && Same(known, colors))
                {
                    return made;
                }
            }

            var materials = MakeMaterials(colors);
            palettes.Add((new List<Color>(colors), materials));
            return materials;
        }

        private static bool Same(List<Color> a, List<Color> b)
        {
            for (var i = 0; i < a.Count; i++)
            {
                if (!a[i].Equals(b[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private struct Piece(SceneObject obj, MeshRenderer renderer, Vector3 velocity, Vector3 spinAxis, float spin, float life)
    {
        public readonly SceneObject Object = obj;
        public readonly MeshRenderer Renderer = renderer;
        public Vector3 Velocity = velocity;
        public readonly Vector3 SpinAxis = spinAxis;
        public readonly float Spin = spin;
        public readonly float Life = life;
        public float Age;
    }
}
