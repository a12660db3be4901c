/*
 * Builds a fixed stretch of track with its crowds once, then writes it into a draw list for any
 * moment asked for. The constructor fills two lists, static meshes through BuildTrack and figures
 * from a seeded random source, and neither changes afterwards. Fill clears the given list, copies
 * the meshes, computes each figure's pose from the time passed in, and adds labels and a canvas
 * scaled to the window. As no state carries over between calls, the same seed, figure count, time
 * and size give the same picture.
 */
using System.Numerics;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Demo;

/// <summary>
/// A fixed scene drawn straight into the draw list: a stretch of track with crowds, gates, a wall and a canvas.
/// It checks the renderer without the engine and carries the extra figures of the crowd measurements.
/// </summary>
public sealed class TestScene
{
    private static readonly Vector4 PlayerBlue = new(0.27f, 0.55f, 1.0f, 1);
    private static readonly Vector4 BotRed = new(1.0f, 0.36f, 0.36f, 1);

    /// <summary>
    /// Pose picks the animation: 0 runs, 1 idles, anything else cheers. Offset is added to the
    /// phase so that neighbours do not move in step.
    /// </summary>
    private readonly List<(Vector3 Position, float Yaw, FigureLook Look, Vector4 Color, int Pose, float Offset, float Scale)> figures = new();
    private readonly List<MeshDraw> statics = new();

    public TestScene(int extraFigures, int seed)
    {
        // One source serves the whole scene, so the order of draws matters: an extra draw anywhere
        // shifts everything placed after it. The trees draw first, then the two crowds, and the
        // extra figures last, so their number leaves the rest unchanged.
        var random = new Random(seed);
        BuildTrack(random);
        // The player's crowd, running, behind its crowned leader.
        figures.Add((new Vector3(0, 0, 6), 0, FigureLook.Leader, PlayerBlue, 0, 0.1f, 1.45f));
        for (var i = 0; i < 46; i++)
        {
            var p = Blob(random, new Vector3(0, 0, 9.5f), 2.6f);
            figures.Add((p, 0, FigureLook.Unit, PlayerBlue, 0, (float)random.NextDouble(), 1f));
        }
        // The bot side waits beyond the wall, its leader capped; a few cheer by their finish.
        figures.Add((new Vector3(0, 0, 58), MathF.PI, FigureLook.Bot, BotRed, 1, 0.3f, 1.45f));
        for (var i = 0; i < 30; i++)
        {
            var p = Blob(random, new Vector3(0, 0, 54), 2.4f);
            figures.Add((p, MathF.PI, FigureLook.Unit, BotRed, 1, (float)random.NextDouble(), 1f));
        }
        for (var i = 0; i < 6; i++)
        {
            // Six figures 1.2 apart, from x = -3 to x = 3, with evenly stepped offsets and no
            // random draws.
            var p = new Vector3(-3 + i * 1.2f, 0, 31.5f);
            figures.Add((p, MathF.PI, FigureLook.Unit, PlayerBlue, 2, i * 0.17f, 1f));
        }
        // Extra running figures for measuring crowds, packed in rows across the track and beyond it.
        for (var i = 0; i < extraFigures; i++)
        {
            var row = i / 16;
            var col = i % 16;
            // Odd rows shift by about half a column, so figures stand in the gaps of the row
            // before. Figure 17 is row 1, column 1: x = -4.1 + 0.55 + 0.27 = -3.28 and z = 12.55.
            var p = new Vector3(-4.1f + col * 0.55f + (row % 2) * 0.27f, 0, 12f + row * 0.55f);
            figures.Add((p, 0, FigureLook.Unit, PlayerBlue, 0, (float)random.NextDouble(), 0.9f));
        }
    }

    public int FigureCount => figures.Count;

    /// <summary>Fills the draw list for the given game time (poses follow it).</summary>
    public void Fill(DrawList list, float time, int width, int height)
    {
        // The list is reused between frames; without this, each call would add the scene on top of
        // the last one.
        list.Clear();
        var env = list.Environment;
        env.CameraPosition = new Vector3(0, 8f, -5f);
        env.CameraTarget = new Vector3(0, 1f, 20f);
        env.FieldOfView = 52f;
        list.Meshes.AddRange(statics);

        foreach (var f in figures)
        {
            var speed = f.Pose == 0 ? 1.6f : f.Pose == 1 ? 0.8f : 1.1f;
            // The offset is in phase units, not seconds: a runner with offset 0.1 at time 2 has
            // phase 2 * 1.6 + 0.1 = 3.3.
            var phase = time * speed + f.Offset;
            var pose = f.Pose switch
            {
                0 => FigurePose.Running(phase),
                1 => FigurePose.Idling(phase),
                _ => FigurePose.Cheering(phase),
            };
            // System.Numerics applies the leftmost matrix first, so the figure is scaled and
            // turned about its own origin before it is moved; translating earlier would scale and
            // swing its position too.
            var root = Matrix4x4.CreateScale(f.Scale) * Matrix4x4.CreateRotationY(f.Yaw) * Matrix4x4.CreateTranslation(f.Position);
            list.Figures.Add(new FigureDraw(f.Look, root, f.Color, pose));
        }

        list.WorldLabels.Add(new WorldLabel("×2", new Vector3(-2.2f, 3.1f, 24), 1.1f, Vector4.One));
        list.WorldLabels.Add(new WorldLabel("+10", new Vector3(2.2f, 3.1f, 24), 1.1f, Vector4.One));
        // The wall's front face is at z = 40 - 1.1 / 2 = 39.45, so 39.4 puts the label just in
        // front of it.
        list.WorldLabels.Add(new WorldLabel("25", new Vector3(0, 1.3f, 39.4f), 1.3f, Vector4.One));
        FillCanvas(list, width, height);
    }

    private static void FillCanvas(DrawList list, int width, int height)
    {
        // The layout is designed at 1280x720 and scaled by the tighter axis, so it keeps its
        // proportions: 1920x1080 gives 1.5, while 1280x1440 gives 1, not 2. Items are added back
        // to front, each background before what lies on it.
        var s = MathF.Min(width / 1280f, height / 720f);
        var white = Vector4.One;
        list.Screen.Add(ScreenItem.Label("VANTREL", new Vector2(0, 26 * s), new Vector2(width, 70 * s), 58 * s, white, bold: true, shadow: 0.45f));
        list.Screen.Add(ScreenItem.Label("LEVEL 1", new Vector2(0, 92 * s), new Vector2(width, 30 * s), 22 * s, new Vector4(1, 1, 1, 0.92f), bold: true, shadow: 0.35f));

        // Coins, top right.
        var coin = new Vector2(width - 190 * s, 24 * s);
        // The panel starts 190 from the right edge and is 166 wide, which leaves a margin of 24,
        // the same as at the top.
        list.Screen.Add(ScreenItem.Rect(coin, new Vector2(166 * s, 46 * s), new Vector4(0.12f, 0.16f, 0.32f, 0.45f), 1f));
        list.Screen.Add(ScreenItem.Rect(coin + new Vector2(8 * s, 8 * s), new Vector2(30 * s, 30 * s), new Vector4(1f, 0.8f, 0.22f, 1), 1f));
        list.Screen.Add(ScreenItem.Label("1,250", coin + new Vector2(46 * s, 0), new Vector2(110 * s, 46 * s), 24 * s, white, TextAlign.Left, bold: true));

        // Play button, bottom centre.
        var button = new Vector2(width / 2f - 150 * s, height - 150 * s);
        list.Screen.Add(ScreenItem.Rect(button, new Vector2(300 * s, 74 * s), new Vector4(0.3f, 0.82f, 0.45f, 1), 0.6f, shadow: 0.5f));
        list.Screen.Add(ScreenItem.Label("TAP TO PLAY", button, new Vector2(300 * s, 74 * s), 30 * s, white, bold: true, shadow: 0.3f));

        // Volume slider under it.
        var track = new Vector2(width / 2f - 130 * s, height - 52 * s);
        list.Screen.Add(ScreenItem.Rect(track, new Vector2(260 * s, 12 * s), new Vector4(0.12f, 0.16f, 0.32f, 0.4f), 1f));
        // Filled to 182 of 260, a fixed 70 percent.
        list.Screen.Add(ScreenItem.Rect(track, new Vector2(182 * s, 12 * s), new Vector4(1f, 0.8f, 0.22f, 1), 1f));
        // The knob's centre is at 170 + 14 = 184 across, close to the end of the fill, and at -8 +
        // 14 = 6 down, the middle of the 12-high bar.
        list.Screen.Add(ScreenItem.Rect(track + new Vector2(170 * s, -8 * s), new Vector2(28 * s, 28 * s), white, 1f, shadow: 0.35f));
    }

    private static Vector3 Blob(Random random, Vector3 center, float radius)
    {
        var a = random.NextDouble() * Math.PI * 2;
        // The square root spreads points evenly over the disc; a plain random radius would crowd
        // them at the centre. A draw of 0.25 gives half the radius, and that inner half holds a
        // quarter of the area.
        var r = Math.Sqrt(random.NextDouble()) * radius;
        return center + new Vector3((float)(Math.Cos(a) * r), 0, (float)(Math.Sin(a) * r));
    }

    private void BuildTrack(Random random)
    {
        Add(PrimitiveMesh.Plane, Vector3.Zero, new Vector3(60, 1, 60), new Vector4(0.55f, 0.78f, 0.5f, 1), y: -0.35f);
        // Centred at -0.2 and 0.4 thick, the track has its top at y = 0, the height the figures
        // stand on. Its sides at x = 4.5 and -4.5 meet the inner faces of the kerbs added next.
        Add(PrimitiveMesh.Cube, new Vector3(0, -0.2f, 55), new Vector3(9, 0.4f, 150), new Vector4(0.8f, 0.8f, 0.93f, 1));
        foreach (var x in new[] { -4.75f, 4.75f })
            Add(PrimitiveMesh.Cube, new Vector3(x, 0.05f, 55), new Vector3(0.5f, 0.5f, 150), new Vector4(1f, 0.66f, 0.76f, 1));
        // Dashes of 1.8 every 4 units, raised slightly so that their top clears the track surface
        // instead of flickering against it.
        for (var z = -15f; z < 130; z += 4)
            Add(PrimitiveMesh.Cube, new Vector3(0, 0.005f, z), new Vector3(0.18f, 0.02f, 1.8f), new Vector4(1f, 1f, 1f, 1));

        // Two gates side by side: posts, a glassy panel, a bar on top.
        foreach (var (x, color) in new[] { (-2.2f, new Vector4(0.36f, 0.66f, 1f, 1)), (2.2f, new Vector4(0.36f, 0.86f, 0.5f, 1)) })
        {
            Add(PrimitiveMesh.Cylinder, new Vector3(x - 2f, 1.2f, 24), new Vector3(0.28f, 1.2f, 0.28f), color);
            Add(PrimitiveMesh.Cylinder, new Vector3(x + 2f, 1.2f, 24), new Vector3(0.28f, 1.2f, 0.28f), color);
            Add(PrimitiveMesh.Cube, new Vector3(x, 2.35f, 24), new Vector3(4.2f, 0.22f, 0.3f), color);
            // Added directly because Add makes opaque surfaces only. The panel takes the gate's
            // colour with its alpha replaced by 0.38.
            statics.Add(new MeshDraw(PrimitiveMesh.Cube, Matrix4x4.CreateScale(3.7f, 2.2f, 0.12f) * Matrix4x4.CreateTranslation(x, 1.15f, 24),
                Surface.Transparent(new Vector4(color.X, color.Y, color.Z, 0.38f))));
        }

        // The wall that eats units; its label shows its hit points.
        Add(PrimitiveMesh.Cube, new Vector3(0, 1.1f, 40), new Vector3(8.9f, 2.2f, 1.1f), new Vector4(1f, 0.6f, 0.36f, 1));
        Add(PrimitiveMesh.Cube, new Vector3(0, 2.3f, 40), new Vector3(9.1f, 0.25f, 1.3f), new Vector4(0.98f, 0.5f, 0.3f, 1));

        // The bot side's finish: two towers and a gate arch.
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            Add(PrimitiveMesh.Cube, new Vector3(x, 2f, 66), new Vector3(1.8f, 4f, 1.8f), new Vector4(0.95f, 0.45f, 0.48f, 1));
            Add(PrimitiveMesh.Sphere, new Vector3(x, 4.4f, 66), new Vector3(1.5f), new Vector4(1f, 0.78f, 0.3f, 1));
        }
        // The towers' inner sides are at 3.6 - 0.9 = 2.7 from the middle and the bar reaches 2.8,
        // so it runs slightly into both and leaves no gap.
        Add(PrimitiveMesh.Cube, new Vector3(0, 3.6f, 66), new Vector3(5.6f, 0.8f, 1.4f), new Vector4(0.95f, 0.45f, 0.48f, 1));

        // Low-poly trees along both sides.
        for (var i = 0; i < 36; i++)
        {
            // Even trees go left and odd ones right, so neighbours on one side are about 8.4
            // apart, give or take the random shift of up to 2.
            var side = i % 2 == 0 ? -1 : 1;
            var x = side * (7.5f + (float)random.NextDouble() * 14);
            var z = -10 + i * 4.2f + (float)random.NextDouble() * 2;
            var h = 1.6f + (float)random.NextDouble() * 1.2f;
            // Height and centre both follow h, which keeps the trunk's foot on the ground at
            // -0.35: for h = 2 the centre is 0.15 and the half height 0.5.
            Add(PrimitiveMesh.Cylinder, new Vector3(x, h * 0.25f - 0.35f, z), new Vector3(0.35f, h * 0.25f, 0.35f), new Vector4(0.62f, 0.45f, 0.34f, 1));
            var leaf = i % 3 == 0 ? new Vector4(0.4f, 0.72f, 0.45f, 1) : new Vector4(0.47f, 0.78f, 0.42f, 1);
            Add(PrimitiveMesh.Sphere, new Vector3(x, h * 0.5f + 0.55f - 0.35f, z), new Vector3(1.8f, 2f, 1.8f) * (0.8f + h * 0.15f), leaf);
        }
    }

    /// <summary>
    /// Adds an opaque mesh that stays in place; y is an extra lift on top of the position's own
    /// height.
    /// </summary>
    private void Add(PrimitiveMesh mesh, Vector3 position, Vector3 scale, Vector4 color, float y = 0)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position + new Vector3(0, y, 0));
        statics.Add(new MeshDraw(mesh, world, Surface.Opaque(color)));
    }
}
