/*
 * Checks how a world of objects becomes the DrawList that the renderer draws from. The scene tests
 * build a world in a HeadlessHost, let SceneCollector fill a list from it and read that list;
 * where components must have started or changed, the host is stepped before the collect. Tests
 * about change between frames keep one collector and one list over several collects, since both
 * carry state from call to call. The others call SurfaceOf and AnimatorPose directly, to check how
 * a material becomes a surface and an animator a pose.
 */
using System.Numerics;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Engine.Animation;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Desktop.Tests.SceneView;

public sealed class SceneCollectorTests
{
    /// <summary>
    /// Makes an object with one renderer and one material, below the parent if one is given. It
    /// returns the renderer, not the object, so callers can set its Figure, disable it or destroy
    /// it alone.
    /// </summary>
    private static MeshRenderer Mesh(World world, string name, MeshShape shape, Material material, SceneObject? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = shape;
        r.SharedMaterials = new Material?[] { material };
        return r;
    }

    [Fact]
    public void The_world_becomes_a_draw_list_of_what_is_active_and_enabled()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 40;
        camera.Transform.Position = new Vector3(0, 5, -10);
        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.5f;
        var solid = new Material { Color = new Color(1, 0, 0) };
        var glass = new Material { Color = new Color(0, 0, 1, 0.4f), RenderQueueValue = RenderQueue.Transparent };
        Mesh(world, "Box", MeshShape.Cube, solid);
        Mesh(world, "Glass", MeshShape.Cube, glass);
        var hidden = world.CreateObject("Hidden");
        Mesh(world, "Under Hidden", MeshShape.Sphere, solid, hidden);
        // The child's own renderer stays enabled, so only its inactive parent keeps it out of the
        // list. The next line tests the opposite case, an active object with a disabled renderer.
        hidden.SetActive(false);
        Mesh(world, "Disabled", MeshShape.Sphere, solid).Enabled = false;
        var unit = Mesh(world, "Unit", MeshShape.Figure, solid);
        unit.Figure = "leader";
        unit.SceneObject.AddComponent<Animator>().DefaultState = "cheer";
        var label = world.CreateObject("Label").AddComponent<TextLabel3D>();
        label.Text = "x2";
        var count = world.CreateObject("Count").AddComponent<TextLabel3D>();
        (count.Text, count.onTop) = ("40", true);
        host.StepFrames(1);

        var list = new DrawList();
        new SceneCollector().Collect(world, list);

        // Five renderers were made and two count as meshes: one sphere is under an inactive
        // parent, the other is disabled, and the figure goes to a list of its own.
        Assert.Equal(2, list.Meshes.Count);
        Assert.False(list.Meshes[0].Surface.IsTransparent);
        Assert.True(list.Meshes[1].Surface.IsTransparent);
        // The glass never set its depth writing; being in the transparent queue is enough to turn
        // it off.
        Assert.False(list.Meshes[1].Surface.ZWrite);
        var figure = Assert.Single(list.Figures);
        Assert.Equal(FigureLook.Leader, figure.Look);
        Assert.Equal(1f, figure.Pose.Cheer);
        // Each label is in exactly one list: onTop moves the count to TopLabels and leaves only
        // "x2" among the world labels.
        Assert.Equal("x2", Assert.Single(list.WorldLabels).Text);
        Assert.Equal("40", Assert.Single(list.TopLabels).Text); // drawn over the gauges
        Assert.Equal(40f, list.Environment.FieldOfView);
        Assert.Equal(new Vector3(0, 5, -10), list.Environment.CameraPosition);
        Assert.Equal(sun.Direction, list.Environment.LightDirection);
    }

    // The collector reads each object's drawn components, remembered per object: adding or removing one shows at once.
    [Fact]
    public void A_renderer_added_or_removed_after_a_collect_is_drawn_or_dropped_at_the_next()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var solid = new Material { Color = new Color(1, 0, 0) };
        var box = Mesh(world, "Box", MeshShape.Cube, solid);
        host.StepFrames(1);
        var list = new DrawList();
        // The same collector serves all three collects, because components remembered from an
        // earlier one could only show up as stale on a later call.
        var collector = new SceneCollector();
        collector.Collect(world, list);
        Assert.Single(list.Meshes);

        // The label joins the object that already holds the renderer, so what was remembered for
        // that object has to be read again.
        box.SceneObject.AddComponent<TextLabel3D>().Text = "x2";
        host.StepFrames(1);
        collector.Collect(world, list);
        Assert.Equal("x2", Assert.Single(list.WorldLabels).Text);

        // Here box is the renderer and not its object, so the object lives on and its label must
        // still be listed afterwards.
        world.Destroy(box);
        host.StepFrames(1);
        collector.Collect(world, list);
        Assert.Empty(list.Meshes);
        Assert.Single(list.WorldLabels);
    }

    // A unit's look hangs below the object holding its animator (and many other components): the figure takes that pose.
    [Fact]
    public void A_figure_takes_its_pose_from_the_nearest_animator_above_it()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var unit = world.CreateObject("Unit");
        unit.AddComponent<BoxCollider>();
        unit.AddComponent<Animator>().DefaultState = "cheer";
        // Look has no animator of its own, so the cheer of 1 has to come from Unit, its parent.
        var look = Mesh(world, "Look", MeshShape.Figure, new Material(), unit);
        look.Figure = "unit";
        host.StepFrames(1);

        var list = new DrawList();
        new SceneCollector().Collect(world, list);
        Assert.Equal(1f, Assert.Single(list.Figures).Pose.Cheer);
    }

    [Fact]
    public void Fog_and_horizon_are_one_colour_and_no_fog_leaves_the_sky_s_horizon()
    {
        using var host = HeadlessHost.Create();
        var settings = host.World.RenderSettings;
        settings.FogColor = new Color(0.9f, 0.8f, 0.7f);
        var list = new DrawList();
        var collector = new SceneCollector();

        // Nothing turns fog on before this collect, so the first half of the test relies on fresh
        // settings having it enabled.
        collector.Collect(host.World, list);
        Assert.Equal(new Vector3(0.9f, 0.8f, 0.7f), list.Environment.SkyHorizon);

        settings.FogEnabled = false;
        collector.Collect(host.World, list);
        // Fog that is switched off arrives as a density of 0. The horizon must return to the sky's
        // own colour although the same list held the fog's colour a moment ago.
        Assert.Equal(0f, list.Environment.FogDensity);
        Assert.Equal(new Vector3(settings.SkyHorizonColor.r, settings.SkyHorizonColor.g, settings.SkyHorizonColor.b), list.Environment.SkyHorizon);
    }

    [Fact]
    public void The_four_blend_modes_of_a_material_reach_the_surface()
    {
        // Builds a material through its raw properties, the way SurfaceOf reads them. A null
        // keyword leaves all keywords off.
        static Material Mode(int src, int dst, int zwrite, int queue, string? keyword)
        {
            var m = new Material { RenderQueueValue = queue };
            m.SetInt("_SrcBlend", src);
            m.SetInt("_DstBlend", dst);
            m.SetInt("_ZWrite", zwrite);
            if (keyword != null) m.EnableKeyword(keyword);
            return m;
        }

        // A queue of -1 names no queue of its own, and the surface is expected to come out at
        // 2000.
        var opaque = SurfaceOf.Read(Mode(1, 0, 1, -1, null), Vector4.One);
        var cutout = SurfaceOf.Read(Mode(1, 0, 1, 2450, "_ALPHATEST_ON"), Vector4.One);
        var fade = SurfaceOf.Read(Mode(5, 10, 0, 3000, "_ALPHABLEND_ON"), Vector4.One);
        var transparent = SurfaceOf.Read(Mode(1, 10, 0, 3000, "_ALPHAPREMULTIPLY_ON"), Vector4.One);

        // Cutout has the same blend factors and depth writing as opaque. Only its queue and
        // keyword differ, and they must turn on the alpha test without making the surface
        // transparent.
        Assert.Equal((2000, false, false), (opaque.Queue, opaque.IsTransparent, opaque.AlphaTest));
        Assert.Equal((2450, false, true), (cutout.Queue, cutout.IsTransparent, cutout.AlphaTest));
        Assert.Equal((5, 10, false, true), (fade.SrcBlend, fade.DstBlend, fade.ZWrite, fade.IsTransparent));
        // This mode differs from fade in its source factor and its keyword, and it has to come out
        // as premultiplied.
        Assert.Equal((1, 10, true), (transparent.SrcBlend, transparent.DstBlend, transparent.Premultiply));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_pose_floats_win_over_states()
    {
        using var host = HeadlessHost.Create();
        var animator = host.World.CreateObject("Unit").AddComponent<Animator>();
        animator.Play("idle");
        animator.CrossFade("running", 1f);
        // A quarter of the way through a fade of one second, running should weigh about 0.25 and
        // idle the remaining 0.75. The range below leaves room for the steps the time is cut into.
        host.StepFor(0.25f);

        var fading = AnimatorPose.Of(animator, 0, 0);
        Assert.InRange(fading.Run, 0.2f, 0.3f);
        Assert.Equal(1f, fading.Run + fading.Idle, 4);

        // The host is not stepped again, so the fade is still a quarter done. The float has to
        // take effect at once and push both fading states to 0 instead of mixing with them.
        animator.SetFloat("cheer", 1f);
        var blended = AnimatorPose.Of(animator, 0, 0);
        Assert.Equal((0f, 0f, 1f), (blended.Run, blended.Idle, blended.Cheer));
    }

    /// <summary>
    /// Two spellings lead to Run, and a name that fits no pose, such as BlendTree, falls back to
    /// Idle.
    /// </summary>
    [Theory]
    [InlineData("running", AnimatorPose.Kind.Run)]
    [InlineData("Run", AnimatorPose.Kind.Run)]
    [InlineData("cheer", AnimatorPose.Kind.Cheer)]
    [InlineData("idle", AnimatorPose.Kind.Idle)]
    [InlineData("BlendTree", AnimatorPose.Kind.Idle)]
    public void States_pick_their_pose_by_name(string state, AnimatorPose.Kind kind) =>
        Assert.Equal(kind, AnimatorPose.Classify(state));

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_gauge_grows_with_the_interface_scale_as_the_screens_do(float uiScale)
    {
        using var host = HeadlessHost.Create();
        host.World.Preferences.UiScale = uiScale;
        host.World.CreateObject("Base").AddComponent<WorldGauge>();
        var list = new DrawList();
        new SceneCollector().Collect(host.World, list);
        var gauge = Assert.Single(list.Gauges);
        // The gauge grows with the window's height measured against 720 and with the interface
        // scale, and shrinks by the DPI scale. A height of 1080, an interface scale of 1.5 and a
        // DPI scale of 2 would give 1.5 * 1.5 / 2 = 1.125.
        Assert.Equal(host.World.Screen.Height / 720f * uiScale / host.World.Screen.DpiScale, gauge.Scale, 4);
    }

    [Fact]
    public void A_level_loaded_in_a_frame_is_drawn_from_the_frame_its_components_have_started()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var material = new Material();
        var old = world.CreateObject("Old Level");
        // The old level is a cube and the new one a sphere, so the mesh in the list tells which
        // level was drawn.
        Mesh(world, "Old Ground", MeshShape.Cube, material, old);
        // A template is not part of the drawn world: the first collect finds the cube alone, and
        // the sphere appears only after LevelSwap has instantiated it.
        var next = world.CreateTemplate("Next Level");
        Mesh(world, "New Ground", MeshShape.Sphere, material, next);
        world.CreateObject("Loader").AddComponent<LevelSwap>().levels = (old, next);
        var collector = new SceneCollector();
        var list = new DrawList();
        host.StepFrames(1);
        collector.Collect(world, list);
        Assert.Equal(PrimitiveMesh.Cube, Assert.Single(list.Meshes).Mesh);

        // The frame of the swap: the new level has not started; the last picture of the world stands.
        host.StepFrames(1);
        Assert.True(world.RootAwaitingStart);
        // This entry is put in by hand to show that a held collect keeps the world's meshes but
        // still empties the screen list.
        list.Screen.Add(default);
        collector.Collect(world, list);
        Assert.True(collector.Held);
        Assert.Equal(PrimitiveMesh.Cube, Assert.Single(list.Meshes).Mesh);
        Assert.Empty(list.Screen);

        // The third step starts the new level's components, which ends the hold.
        host.StepFrames(1);
        collector.Collect(world, list);
        Assert.False(collector.Held);
        Assert.Equal(PrimitiveMesh.Sphere, Assert.Single(list.Meshes).Mesh);
    }

    /// <summary>
    /// Replaces one level by another in the middle of a run, as a game's loader would, so the test
    /// can look at the frame between the swap and the new level's start.
    /// </summary>
    private sealed class LevelSwap : Component
    {
        /// <summary>
        /// The test fills this in before the first step, so both objects are there when the swap
        /// reads them.
        /// </summary>
        public (SceneObject Old, SceneObject Next) levels;
        private int updates;

        protected override void OnUpdate()
        {
            // The first update leaves the old level alone so that it can be collected once. The
            // counter equals 2 a single time, so the swap cannot repeat.
            if (++updates != 2) return;
            World.Destroy(levels.Old);
            World.Instantiate(levels.Next);
        }
    }
}
