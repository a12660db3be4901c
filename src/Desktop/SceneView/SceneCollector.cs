using Vantrel.Desktop.Figures;
using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Haptics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using EngineColor = Vantrel.Engine.Rendering.Color;

namespace Vantrel.Desktop.SceneView;

/// <summary>
/// Fills the draw list from the world once per drawn frame: the main camera, the first light, fog and sky,
/// every renderer and world label on an active object. Inactive subtrees and disabled renderers are skipped.
/// </summary>
public sealed class SceneCollector
{
    private const double GoldenFraction = 0.6180339887498949;
    private readonly Dictionary<TrailRenderer, TrailHistory> trails = new();
    private readonly List<TrailRenderer> staleTrails = new();
    private Light? light;
    private DrawList list = null!;
    private World world = null!;
    private long frame;
    private bool outsideScene;
    private float gaugeScale;

    /// <summary>Whether the last collected world had a camera; without one the environment's defaults are kept.</summary>
    public bool HadCamera { get; private set; }

    /// <summary>Frames in a row the world's picture may be held while a new root waits to start.</summary>
    internal const int HoldMost = 2;

    private int held;

    /// <summary>
    /// Fills the draw list from the world's scene. In a frame where a level has just been loaded and its components
    /// have not started yet (<see cref="World.RootAwaitingStart"/>), the world's part of the last picture is kept, for
    /// at most <see cref="HoldMost"/> frames: drawn now, the level would flash its templates' numbers and colours for
    /// a frame. The screens are collected apart and still move.
    /// </summary>
    public void Collect(World source, DrawList target)
    {
        if (frame > 0 && ReferenceEquals(world, source) && held < HoldMost && source.RootAwaitingStart)
        {
            held++;
            target.Screen.Clear();
            return;
        }

        held = 0;
        Collect(source, source.RootTransforms, target, outsideScene: false);
    }

    /// <summary>Whether the last <see cref="Collect(World, DrawList)"/> kept the picture before it.</summary>
    public bool Held => held > 0;

    /// <summary>
    /// Fills the draw list from these trees of the world's. With <paramref name="outsideScene"/> the trees are templates
    /// kept outside the scene (the editor's level as built), which draw by their own active flags.
    /// </summary>
    public void Collect(World source, IEnumerable<Transform> roots, DrawList target, bool outsideScene)
    {
        this.outsideScene = outsideScene;
        world = source;
        list = target;
        frame++;
        target.Clear();
        light = null;
        gaugeScale = -1f;
        foreach (var root in roots) Visit(root);
        ApplyEnvironment();
        DropStaleTrails();
    }

    private void Visit(Transform transform)
    {
        var obj = transform.SceneObject;
        if (!(outsideScene ? obj.Active : obj.ActiveInTree)) return;
        // Only the components that draw: a crowd's units carry a dozen others each, which this need not touch.
        foreach (var component in obj.DrawnComponents)
        {
            switch (component)
            {
                case MeshRenderer { Enabled: true } mesh:
                    AddMesh(mesh);
                    break;
                case SkinnedMeshRenderer { Enabled: true } skinned:
                    AddFigure(skinned, skinned.Figure);
                    break;
                case SpriteRenderer { Enabled: true } sprite:
                    AddSprite(sprite);
                    break;
                case TrailRenderer { Enabled: true } trail:
                    AddTrail(trail);
                    break;
                case TextLabel3D { Enabled: true } label when label.Text.Length > 0:
                    (label.onTop ? list.TopLabels : list.WorldLabels).Add(new WorldLabel(label.Text, label.Transform.Position,
                        label.fontSize * label.Transform.LossyScale.Y, label.color.ToVector4(), label.bold));
                    break;
                case WorldGauge { Enabled: true } gauge:
                    list.Gauges.Add(new GaugeDraw(gauge.Transform.Position, gauge.value, gauge.text, gauge.caption,
                        new Vector2(gauge.width, gauge.height), gauge.fontSize, gauge.fillColor.ToVector4(), gauge.backColor.ToVector4(),
                        gauge.textColor.ToVector4(), gauge.flash, gauge.safeTop, gauge.safeBottom, gauge.behindX, GaugeScale()));
                    break;
                case Light { Enabled: true } l:
                    light ??= l;
                    break;
            }
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }

    // Window units per canvas unit of the first canvas, with the player's interface scale, so a gauge is sized like
    // the screens' own elements. Found once a frame: the canvas search walks the scene.
    private float GaugeScale()
    {
        if (gaugeScale >= 0f) return gaugeScale;
        var screen = world.Screen;
        var canvas = world.FindFirst<Canvas>();
        var pixels = canvas != null ? canvas.ScaleFactor(screen.Width, screen.Height) : screen.Height / 720f;
        gaugeScale = pixels * (world.LoadedPreferences?.UiScale ?? 1f) / float.Max(screen.DpiScale, 0.01f);
        return gaugeScale;
    }

    /// <summary>
    /// Figure meshes take the same route as skinned ones. For the rest only the first drawn
    /// material is read, and a shape without a case of its own becomes a cube.
    /// </summary>
    private void AddMesh(MeshRenderer renderer)
    {
        if (renderer.Mesh == MeshShape.Figure)
        {
            AddFigure(renderer, renderer.Figure);
            return;
        }
        var materials = renderer.DrawnMaterials;
        var material = materials.Count > 0 ? materials[0] : null;
        var kind = renderer.Mesh switch
        {
            MeshShape.Sphere => PrimitiveMesh.Sphere,
            MeshShape.Capsule => PrimitiveMesh.Capsule,
            MeshShape.Cylinder => PrimitiveMesh.Cylinder,
            MeshShape.Plane => PrimitiveMesh.Plane,
            _ => PrimitiveMesh.Cube,
        };
        list.Meshes.Add(new MeshDraw(kind, renderer.Transform.LocalToWorldMatrix, SurfaceOf.Read(material, Vector4.One)));
    }

    private void AddFigure(Renderer renderer, string figure)
    {
        var obj = renderer.SceneObject;
        var materials = renderer.DrawnMaterials;
        var color = materials.Count > 0 && materials[0] is { IsDestroyed: false } m ? m.Color.ToVector4() : Vector4.One;
        var animator = AnimatorAbove(obj);
        if (animator is { IsActiveAndEnabled: false }) animator = null;
        var pose = AnimatorPose.Of(animator, PhaseOffset(renderer), (float)world.Clock.GameTime);
        var (look, accessory, accessoryColor) = figure.Contains(':') ? FigureLooks.Parse(figure) : (FigureLooks.Of(figure), Accessory.Default, default);
        list.Figures.Add(new FigureDraw(look, renderer.Transform.LocalToWorldMatrix, color, pose, accessory, accessoryColor));
    }

    // The figure's animator, on its own object or the nearest above, from the drawn components: a unit's look hangs
    // below an object of a dozen components, which a search by type would read every frame.
    private static Animator? AnimatorAbove(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            foreach (var c in o.DrawnComponents)
            {
                if (c is Animator animator) return animator;
            }
        }

        return null;
    }

    // Spread by the golden ratio over the renderers' creation order, so neighbours in a crowd step out of time; worked
    // out from the renderer itself, as no table of figures is kept.
    private static float PhaseOffset(Renderer renderer) => (float)(renderer.CreationId * GoldenFraction % 1.0);

    /// <summary>
    /// The fade surface has queue 3000, above the transparent limit of 2500, and writes no depth.
    /// </summary>
    private void AddSprite(SpriteRenderer sprite)
    {
        var surface = Surface.Fade(sprite.Color.ToVector4());
        list.Meshes.Add(new MeshDraw(PrimitiveMesh.Quad, sprite.Transform.LocalToWorldMatrix, surface));
    }

    private void AddTrail(TrailRenderer trail)
    {
        if (!trails.TryGetValue(trail, out var history))
        {
            history = new TrailHistory();
            trails[trail] = history;
        }
        // Stamped before the early return below, so a trail too short or too thin to draw still
        // keeps its history.
        history.LastSeen = frame;
        var now = (float)world.Clock.GameTime;
        // Called even when the trail is not emitting, because this is also what expires old
        // points.
        history.Record(trail.Transform.Position, now, trail.Emitting, trail.Time);
        if (history.Count < 2 || trail.WidthMultiplier <= 0) return;
        var (points, widths) = history.Build(now, trail.Time, trail.WidthMultiplier);
        // The arrays are the history's own buffers and may be longer than the trail. Only the
        // first Count entries are valid, and the next Build overwrites them.
        list.Trails.Add(new TrailDraw(points, widths, history.Count, trail.Color.ToVector4()));
    }

    /// <summary>
    /// Stale trails are gathered first and removed afterwards, so the dictionary is not changed
    /// while it is enumerated. A trail that is disabled for one collected frame starts again from
    /// nothing.
    /// </summary>
    private void DropStaleTrails()
    {
        staleTrails.Clear();
        foreach (var (trail, history) in trails)
        {
            if (history.LastSeen != frame) staleTrails.Add(trail);
        }
        foreach (var trail in staleTrails) trails.Remove(trail);
    }

    private void ApplyEnvironment()
    {
        var env = list.Environment;
        var settings = world.RenderSettings;
        var sky = settings.ResolveSky();
        // Fog and horizon are one colour, so distant things melt into the sky.
        var horizon = settings.FogEnabled ? settings.FogColor : sky.Horizon;
        env.SkyTop = Rgb(sky.Top);
        env.SkyHorizon = Rgb(horizon);
        env.SkyBottom = Rgb(EngineColor.Lerp(horizon, sky.Ground, 0.5f));
        // Zero density makes the shader's fog factor 1, which leaves the surface colour untouched.
        env.FogDensity = settings.FogEnabled ? Math.Max(0, settings.FogDensity) : 0f;
        var ambient = Math.Max(0, settings.AmbientIntensity);
        // Halfway to white softens the tint: a top of (0.2, 0.4, 0.8) becomes (0.6, 0.7, 0.9),
        // then (0.36, 0.42, 0.54) at intensity 1.
        env.AmbientSky = Vector3.Lerp(Rgb(sky.Top), Vector3.One, 0.5f) * 0.6f * ambient;
        env.AmbientGround = Rgb(sky.Ground) * 0.75f * ambient;

        if (light != null)
        {
            env.LightDirection = light.Direction;
            env.LightColor = Rgb(light.Color) * Math.Max(0, light.Intensity) * 0.8f;
        }

        var camera = world.CameraRig.MainCamera;
        HadCamera = camera != null;
        if (camera == null) return;
        var t = camera.Transform;
        // A haptic shakes only the drawn view: the camera's transform, and so the world, stay as they are.
        var shake = world.Haptics is CameraShake s ? s.Offset() : Vector3.Zero;
        var eye = t.Position + (t.Right * shake.X) + (t.Up * shake.Y);
        env.CameraPosition = eye;
        // Measured from the shaken eye, so the shake shifts the view sideways without turning it.
        env.CameraTarget = eye + t.Forward;
        env.CameraUp = t.Up;
        // Stays short of 180 degrees, where the tangent of the half angle that SkyPass takes would
        // blow up.
        env.FieldOfView = Math.Clamp(camera.FieldOfView, 1f, 179f);
        env.NearClip = Math.Max(0.01f, camera.NearClip);
        // Keeps the far plane at least one unit beyond the near one, so the depth range cannot be
        // empty or reversed.
        env.FarClip = Math.Max(env.NearClip + 1, camera.FarClip);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    /// <summary>Recent positions of one trail, oldest first, in reusable buffers.</summary>
    private sealed class TrailHistory
    {
        private const float MinSpacing = 0.05f;
        private readonly List<(Vector3 Position, float Time)> points = new();
        private Vector3[] positions = new Vector3[32];
        private float[] widths = new float[32];

        public long LastSeen;
        public int Count => points.Count;

        /// <summary>
        /// Points are in time order, so trimming from the front can stop at the first one young
        /// enough.
        /// </summary>
        public void Record(Vector3 position, float now, bool emitting, float lifetime)
        {
            while (points.Count > 0 && now - points[0].Time > lifetime) points.RemoveAt(0);
            if (!emitting) return;
            // Squared distances avoid a root. A step of 0.05 units or less moves the newest point
            // and renews its time instead of adding another.
            if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, position) > MinSpacing * MinSpacing)
                points.Add((position, now));
            else
                points[^1] = (position, now);
        }

        /// <summary>Newest point first, narrowing with age.</summary>
        public (Vector3[] Points, float[] Widths) Build(float now, float lifetime, float width)
        {
            // Doubling leaves room to grow, 33 points giving 66 slots, so most frames allocate
            // nothing. Both arrays must keep the same length.
            if (positions.Length < points.Count)
            {
                positions = new Vector3[points.Count * 2];
                widths = new float[points.Count * 2];
            }
            for (var i = 0; i < points.Count; i++)
            {
                var p = points[points.Count - 1 - i];
                positions[i] = p.Position;
                // With a lifetime of 2, a width of 0.4 and an age of 0.5, this gives 0.4 × 0.75 =
                // 0.3. The lower bound on lifetime prevents a division by zero.
                widths[i] = width * Math.Clamp(1 - (now - p.Time) / Math.Max(lifetime, 1e-3f), 0, 1);
            }
            return (positions, widths);
        }
    }
}
