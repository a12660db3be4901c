using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Text;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/>: sky, opaque meshes by queue, figure batches, then transparent surfaces far to near,
/// trails, world labels and the screen items. Needs an open window.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Face selectors for rlgl. The 3D pass culls front faces because its z mirror reverses the
    /// winding of the triangles.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader lit;
    private readonly SkyPass sky;
    private readonly PrimitiveLibrary primitives;
    private readonly Mesh[] figureMeshes;
    private readonly FigureBatcher batcher = new();
    private readonly BlendState blend = new();
    private readonly ScreenPainter screen;
    private readonly List<int> transparentOrder = new();
    private readonly List<int> opaqueOrder = new();
    private readonly List<ScreenItem> gaugeItems = new();
    private Material instancedMaterial;
    private float[] depths = new float[256];
    private Matrix4x4[] meshInstances = new Matrix4x4[256];
    private long[] sortKeys = new long[256];
    private int[] sortIndices = new int[256];

    public SceneRenderer(FontLibrary fonts)
    {
        lit = LitShader.Load();
        sky = new SkyPass();
        primitives = new PrimitiveLibrary();
        figureMeshes = new[]
        {
            FigureMeshes.Body().Upload(), FigureMeshes.Arm().Upload(), FigureMeshes.Leg().Upload(),
            FigureMeshes.Body(coarse: true).Upload(), FigureMeshes.Arm(coarse: true).Upload(), FigureMeshes.Leg(coarse: true).Upload(),
            FigureMeshes.Crown().Upload(), FigureMeshes.Cap().Upload(), FigureMeshes.Shadow().Upload(),
            FigureMeshes.Accessory(Accessory.Crown).Upload(), FigureMeshes.Accessory(Accessory.Cap).Upload(),
            FigureMeshes.Accessory(Accessory.TopHat).Upload(), FigureMeshes.Accessory(Accessory.Horns).Upload(),
            FigureMeshes.Accessory(Accessory.Halo).Upload(), FigureMeshes.Accessory(Accessory.Band).Upload(),
        };
        instancedMaterial = Raylib.LoadMaterialDefault();
        // DrawMeshInstanced uses the material's shader, so this sends primitives and figures alike
        // through the lit program.
        instancedMaterial.Shader = lit.Shader;
        screen = new ScreenPainter(fonts);
    }

    /// <summary>
    /// Reset at the start of Render, so between frames it holds the counts of the last one drawn.
    /// </summary>
    public RenderStats Stats { get; } = new();
    public ScreenPainter Screen => screen;
    public bool IsLitShaderValid => LitShader.IsValid(lit.Shader);

    /// <summary>
    /// The scene is left-handed (x right, y up, z forward) and OpenGL right-handed: rendering mirrors z,
    /// so raylib's camera is given mirrored points and the 3D pass scales z by -1 (which also turns the winding).
    /// </summary>
    public static Vector3 ToRenderSpace(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// Position, target and up are all mirrored to match the scaled scene: a camera at (0, 5, -10)
    /// becomes (0, 5, 10).
    /// </summary>
    public static Camera3D CameraOf(SceneEnvironment env) => new()
    {
        Position = ToRenderSpace(env.CameraPosition),
        Target = ToRenderSpace(env.CameraTarget),
        Up = ToRenderSpace(env.CameraUp),
        FovY = env.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Draws the whole frame's scene; call between BeginDrawing and EndDrawing.</summary>
    public void Render(DrawList list, int width, int height, float dpiScale)
    {
        Stats.Reset();
        var env = list.Environment;
        Raylib.ClearBackground(ScreenPainter.ToColor(new Vector4(env.SkyHorizon, 1)));
        sky.Draw(env, width, height);
        Stats.DrawCalls++;

        var camera = CameraOf(env);
        Rlgl.SetClipPlanes(env.NearClip, env.FarClip);
        Raylib.BeginMode3D(camera);
        Rlgl.Scalef(1, 1, -1);
        Rlgl.SetCullFace(CullFront);
        lit.SetEnvironment(env);

        DrawOpaque(list);
        DrawFigures(list, (float)width / Math.Max(height, 1));
        DrawTransparent(list);
        DrawTrails(list, env.CameraPosition);

        blend.Reset();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();

        screen.DpiScale = dpiScale;
        // A finish's gauge reads over the labels of the pieces around it (the steps beyond it), and crowd numbers
        // over the gauge; a compact one far down the track stands over the gate labels that crowd the horizon there.
        DrawWorldLabels(list.WorldLabels, list.Environment, width, height);
        DrawGauges(list, width, height, compactOnes: false);
        DrawWorldLabels(list.TopLabels, list.Environment, width, height);
        DrawGauges(list, width, height, compactOnes: true);
        screen.Draw(list.Screen);
        Rlgl.DrawRenderBatchActive();
        Stats.DrawCalls++;
    }

    private void DrawOpaque(DrawList list)
    {
        opaqueOrder.Clear();
        transparentOrder.Clear();
        for (var i = 0; i < list.Meshes.Count; i++)
        {
            if (list.Meshes[i].Surface.IsTransparent) transparentOrder.Add(i);
            else opaqueOrder.Add(i);
        }
        SortOpaque(list);
        // Runs of one mesh with one look but for colour become one instanced draw; the colour rides per instance.
        var run = 0;
        for (var k = 0; k < opaqueOrder.Count; k++)
        {
            var draw = list.Meshes[opaqueOrder[k]];
            Append(ref meshInstances, run++, draw);
            var next = k + 1 < opaqueOrder.Count ? list.Meshes[opaqueOrder[k + 1]] : default;
            if (k + 1 == opaqueOrder.Count || next.Mesh != draw.Mesh || !SameLook(next.Surface, draw.Surface))
            {
                DrawInstances(draw.Mesh, draw.Surface, run);
                run = 0;
            }
        }
    }

    /// <summary>
    /// A run is drawn with its last member's surface, so a field that changes the look must be
    /// compared here. Colour is left out because Append packs it per instance. The sort ignores
    /// look, so one mesh with looks A, B, A costs three draws.
    /// </summary>
    private static bool SameLook(in Surface a, in Surface b) =>
        a.Queue == b.Queue && a.Emission == b.Emission && a.SrcBlend == b.SrcBlend && a.DstBlend == b.DstBlend
        && a.ZWrite == b.ZWrite && a.AlphaTest == b.AlphaTest && a.Premultiply == b.Premultiply && a.Unlit == b.Unlit;

    private static void Append(ref Matrix4x4[] buffer, int index, in MeshDraw draw)
    {
        // Callers fill slots in order from 0, so the index can meet the length but not skip past
        // it. Growing replaces the array, hence the ref, and keeps the earlier slots.
        if (index == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[index] = FigureBatcher.Pack(draw.World, draw.Surface.Color);
    }

    private void DrawInstances(PrimitiveMesh mesh, in Surface surface, int count)
    {
        blend.Apply(surface);
        // World may scale its axes unequally, so normals need the inverse transpose here.
        lit.SetSurface(surface, exactNormals: true);
        Raylib.DrawMeshInstanced(primitives[mesh], instancedMaterial, meshInstances, count);
        Stats.DrawCalls++;
        Stats.Meshes += count;
    }

    // By queue, then by mesh so equal meshes follow each other; the index keeps the order stable. The three go into
    // one number per draw, so the sort is the runtime's sort of plain numbers, which allocates nothing (a sort
    // through a comparison delegate allocated some 2.4 KB a frame).
    private void SortOpaque(DrawList list)
    {
        var n = opaqueOrder.Count;
        if (sortKeys.Length < n) sortKeys = new long[Math.Max(n, sortKeys.Length * 2)];
        for (var k = 0; k < n; k++)
        {
            var i = opaqueOrder[k];
            var surface = list.Meshes[i].Surface;
            sortKeys[k] = ((long)(uint)surface.Queue << 40) | ((long)(byte)list.Meshes[i].Mesh << 32) | (uint)i;
        }

        Array.Sort(sortKeys, 0, n);
        for (var k = 0; k < n; k++) opaqueOrder[k] = (int)(sortKeys[k] & uint.MaxValue);
    }

    private void DrawTransparent(DrawList list)
    {
        // Shadows lie on the ground under everything else that is see-through.
        DrawShadows();
        if (depths.Length < list.Meshes.Count) depths = new float[Math.Max(list.Meshes.Count, depths.Length * 2)];
        var eye = list.Environment.CameraPosition;
        foreach (var i in transparentOrder) depths[i] = Vector3.DistanceSquared(eye, list.Meshes[i].World.Translation);
        SortTransparent(list);
        // One at a time, so the far-to-near order holds.
        foreach (var i in transparentOrder)
        {
            Append(ref meshInstances, 0, list.Meshes[i]);
            DrawInstances(list.Meshes[i].Mesh, list.Meshes[i].Surface, 1);
        }
    }

    // Lower queues first; within a queue, far to near; then by index. A queue and a depth are one number
    // (a non-negative float's bits order as the float does), so the runtime's plain-number sort takes them.
    private void SortTransparent(DrawList list)
    {
        var n = transparentOrder.Count;
        if (sortKeys.Length < n) sortKeys = new long[Math.Max(n, sortKeys.Length * 2)];
        if (sortIndices.Length < n) sortIndices = new int[sortKeys.Length];
        for (var k = 0; k < n; k++)
        {
            var i = transparentOrder[k];
            var far = ~(uint)BitConverter.SingleToInt32Bits(float.Max(depths[i], 0f));
            sortKeys[k] = ((long)(uint)list.Meshes[i].Surface.Queue << 32) | far;
            sortIndices[k] = i;
        }

        // Equal keys keep no order in this sort: put them back in index order after it.
        Array.Sort(sortKeys, sortIndices, 0, n);
        for (var start = 0; start < n;)
        {
            var end = start + 1;
            while (end < n && sortKeys[end] == sortKeys[start]) end++;
            if (end - start > 1) Array.Sort(sortIndices, start, end - start);
            start = end;
        }

        for (var k = 0; k < n; k++) transparentOrder[k] = sortIndices[k];
    }

    private void DrawFigures(DrawList list, float aspect)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        batcher.AddAll(list, aspect);
        Stats.Figures = list.Figures.Count;
        Stats.Culled = batcher.Culled;
        Stats.BatchSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        var opaque = Surface.Opaque(Vector4.One);
        blend.Apply(opaque);
        lit.SetSurface(opaque, exactNormals: false);
        for (var part = FigureBatcher.Part.Body; part < FigureBatcher.Part.Shadow; part++) DrawBatch(part);
        for (var part = FigureBatcher.Part.WornCrown; part <= FigureBatcher.Part.WornBand; part++) DrawBatch(part);
    }

    private void DrawShadows()
    {
        var shadow = Surface.Fade(Vector4.One);
        blend.Apply(shadow);
        lit.SetSurface(shadow, exactNormals: false);
        DrawBatch(FigureBatcher.Part.Shadow);
    }

    private void DrawBatch(FigureBatcher.Part part)
    {
        var count = batcher.Count(part);
        if (count == 0) return;
        Raylib.DrawMeshInstanced(figureMeshes[(int)part], instancedMaterial, batcher.Instances(part), count);
        Stats.DrawCalls++;
        Stats.Instances += count;
    }

    /// <summary>
    /// Builds each trail as a ribbon of two triangles per segment, with its first point at full
    /// colour and its last one clear.
    /// </summary>
    private void DrawTrails(DrawList list, Vector3 eye)
    {
        if (list.Trails.Count == 0) return;
        blend.Apply(Surface.Fade(Vector4.One));
        Rlgl.DisableBackfaceCulling();
        foreach (var trail in list.Trails)
        {
            // A segment needs two points; this also keeps the divisor Count - 1 at 1 or more.
            if (trail.Count < 2) continue;
            Rlgl.Begin(DrawMode.Triangles);
            var color = ScreenPainter.ToColor(trail.Color);
            for (var i = 0; i < trail.Count - 1; i++)
            {
                var a = trail.Points[i];
                var b = trail.Points[i + 1];
                // Perpendicular to both the segment and the line to the eye, so the ribbon turns
                // its width to the camera.
                var side = Vector3.Cross(b - a, eye - a);
                // The cross product vanishes when two points coincide or the segment points
                // straight at the eye. Normalizing it would give NaN, so the x axis is used.
                side = side.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(side);
                // With 5 points the first segment fades from 1 to 0.75 and the last from 0.25 to
                // 0, so neighbours meet at equal alpha.
                var fadeA = 1f - (float)i / (trail.Count - 1);
                var fadeB = 1f - (float)(i + 1) / (trail.Count - 1);
                var a0 = a - side * trail.Widths[i] / 2;
                var a1 = a + side * trail.Widths[i] / 2;
                var b0 = b - side * trail.Widths[i + 1] / 2;
                var b1 = b + side * trail.Widths[i + 1] / 2;
                Vertex(a0, color, fadeA); Vertex(b0, color, fadeB); Vertex(b1, color, fadeB);
                Vertex(a0, color, fadeA); Vertex(b1, color, fadeB); Vertex(a1, color, fadeA);
            }
            Rlgl.End();
        }
        // The triangles may still be queued here, so they are flushed before culling returns, or
        // ribbons wound the other way would be lost.
        Rlgl.DrawRenderBatchActive();
        Stats.DrawCalls++;
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 p, Color c, float fade)
        {
            // rlgl gives a vertex the colour current when it is added, so the colour is set first.
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * fade));
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private void DrawWorldLabels(List<WorldLabel> labels, SceneEnvironment environment, int width, int height)
    {
        foreach (var label in labels)
        {
            if (!LabelProjection.TryProject(environment, label.Position, label.Size, width, height, out var point, out var pixels)) continue;
            if (pixels < 4) continue;
            screen.DrawOutlined(label.Text, point, pixels, label.Color, new Vector4(0.12f, 0.12f, 0.25f, 0.85f * label.Color.W), label.Bold);
        }
    }

    // Gauges keep one size on the screen whatever their distance. One whose point is up under the HUD (a finish far
    // down the track) is drawn compact, caption and number on one line over a thin bar, to cover little of the play.
    private static readonly Vector4 PlateColor = new(0.12f, 0.16f, 0.36f, 0.85f);

    private void DrawGauges(DrawList list, int width, int height, bool compactOnes)
    {
        var outline = new Vector4(0.1f, 0.11f, 0.24f, 1f);
        foreach (var g in list.Gauges)
        {
            var scale = g.Scale;
            var top = g.SafeTop * scale;
            var seen = LabelProjection.TryProject(list.Environment, g.Position, 1f, width, height, out var projected, out _);
            var compact = seen && projected.Y < top + (g.FontSize * 1.6f * scale);
            if (compact != compactOnes) continue;
            var bar = g.Size * scale * (compact ? new Vector2(0.8f, 0.5f) : Vector2.One);
            var font = g.FontSize * scale * (compact ? 0.7f : 1f);
            var captionFont = font * 0.6f;
            var line = compact && g.Caption.Length > 0 ? g.Caption + "  " + g.Text : g.Text;
            // The anchor is the bar's centre; the number stands above it and the caption above the number.
            var above = font + (!compact && g.Caption.Length > 0 ? captionFont : 0);
            var bottom = height - (g.SafeBottom * scale) - bar.Y;
            var plateWidth = compact ? float.Max(bar.X, screen.Measure(line, font).X) + (20 * scale) : 0f;
            var margin = float.Max(bar.X / 2, plateWidth / 2) + (8 * scale);
            var at = LabelProjection.Pin(list.Environment, g.Position, width, height, top + above + (4 * scale), bottom, margin);
            if (g.BehindX >= 0 && !seen) at = at with { X = Math.Clamp(g.BehindX * width, margin, width - margin) };
            // Far down the track the gates' labels crowd the horizon under the finish: the compact line keeps to the
            // right edge, under the coins, and leaves them readable.
            if (compact) at = at with { X = width - margin };
            var corner = at - (bar / 2);
            var border = 3 * scale;
            gaugeItems.Clear();
            var textAt = at - new Vector2(0, (bar.Y / 2) + (font * 0.55f));
            if (compact)
            {
                // A plate, so the line reads as part of the screen over sky and scenery.
                var plate = new Vector2(plateWidth, bar.Y + (font * 1.25f) + (10 * scale));
                var plateTop = new Vector2(at.X - (plate.X / 2), textAt.Y - (font * 0.6f) - (4 * scale));
                gaugeItems.Add(ScreenItem.Rect(plateTop, plate, PlateColor, 1f, 0.5f));
            }
            gaugeItems.Add(ScreenItem.Rect(corner - new Vector2(border), bar + new Vector2(2 * border), g.Back, 1f, 0.35f));
            var fill = Vector4.Lerp(g.Fill, Vector4.One, g.Flash * 0.8f);
            if (g.Value > 0.001f) gaugeItems.Add(ScreenItem.Rect(corner, bar with { X = bar.X * Math.Clamp(g.Value, 0, 1) }, fill, 1f));
            screen.Draw(gaugeItems);
            var text = Vector4.Lerp(g.TextColor, Vector4.One, g.Flash);
            if (line.Length > 0) screen.DrawOutlined(line, textAt, font, text, outline);
            if (!compact && g.Caption.Length > 0) screen.DrawOutlined(g.Caption, at - new Vector2(0, (bar.Y / 2) + font + (captionFont * 0.5f)), captionFont, g.TextColor, outline);
        }
    }

    public void Dispose()
    {
        // Unloading makes GL calls, so the window must still be open. The font library passed to
        // the constructor is not released here.
        foreach (var mesh in figureMeshes) Raylib.UnloadMesh(mesh);
        primitives.Dispose();
        sky.Dispose();
        lit.Dispose();
    }
}
