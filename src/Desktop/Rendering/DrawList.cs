using System.Numerics;

namespace Vantrel.Desktop.Rendering;

public enum PrimitiveMesh { Cube, Sphere, Capsule, Cylinder, Plane, Quad }

public enum TextAlign { Left, Center, Right }

/// <summary>A mesh drawn once, with its world matrix in System.Numerics' row-vector convention.</summary>
public readonly record struct MeshDraw(PrimitiveMesh Mesh, Matrix4x4 World, Surface Surface);

/// <summary>One figure: its look, where it stands, its tint, and its pose.</summary>
public readonly record struct FigureDraw(Figures.FigureLook Look, Matrix4x4 Root, Vector4 Color, Figures.FigurePose Pose,
    Figures.Accessory Accessory = Figures.Accessory.Default, Vector4 AccessoryColor = default);

/// <summary>Text anchored at a world point, drawn at the point's projection on screen.</summary>
public readonly record struct WorldLabel(string Text, Vector3 Position, float Size, Vector4 Color, bool Bold = true);

/// <summary>
/// A bar with a number and a caption anchored at a world point, drawn at a fixed screen size (see WorldGauge): sizes
/// and margins in canvas units, <see cref="Scale"/> window units per canvas unit.
/// </summary>
public readonly record struct GaugeDraw(Vector3 Position, float Value, string Text, string Caption, Vector2 Size, float FontSize,
    Vector4 Fill, Vector4 Back, Vector4 TextColor, float Flash, float SafeTop, float SafeBottom, float BehindX, float Scale);

public enum ScreenItemKind { Rect, Text, Icon, Outline }

/// <summary>
/// One thing drawn on the screen, in window units (pixels before DPI scaling), in the order of the list.
/// A rect is rounded by <see cref="Roundness"/> (0 square, 1 fully round); a text is placed in its box by <see cref="Align"/>,
/// vertically centred; an icon is the code-drawn picture named by <see cref="Text"/> (<see cref="IconPainter"/>); an outline
/// is a rounded frame of <see cref="Thickness"/> around its box. Each turns about its box's centre by <see cref="Rotation"/>.
/// </summary>
public readonly record struct ScreenItem
{
    public ScreenItemKind Kind { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public Vector4 Color { get; init; }
    public float Roundness { get; init; }
    public string Text { get; init; }
    public float FontSize { get; init; }
    public TextAlign Align { get; init; }
    public bool Bold { get; init; }
    /// <summary>Alpha of a soft drop shadow under text or rect; 0 for none.</summary>
    public float Shadow { get; init; }
    /// <summary>Degrees clockwise on the screen (y down) about the box's centre; 0 for an upright item.</summary>
    public float Rotation { get; init; }
    /// <summary>Line width of an outline, in window units.</summary>
    public float Thickness { get; init; }
    /// <summary>A rect's shadow spreads this far beyond it, in window units, fading out; 0 for a hard drop shadow.</summary>
    public float Softness { get; init; }
    /// <summary>A text's frame around its letters; alpha 0 for none.</summary>
    public Vector4 TextFrame { get; init; }

    public static ScreenItem Rect(Vector2 position, Vector2 size, Vector4 color, float roundness = 0f, float shadow = 0f) =>
        new() { Kind = ScreenItemKind.Rect, Position = position, Size = size, Color = color, Roundness = roundness, Text = "", Shadow = shadow };

    public static ScreenItem Icon(string id, Vector2 position, Vector2 size, Vector4 color) =>
        new() { Kind = ScreenItemKind.Icon, Position = position, Size = size, Color = color, Text = id };

    public static ScreenItem Outline(Vector2 position, Vector2 size, Vector4 color, float roundness, float thickness) =>
        new() { Kind = ScreenItemKind.Outline, Position = position, Size = size, Color = color, Roundness = roundness, Text = "", Thickness = thickness };

    public static ScreenItem Label(string text, Vector2 position, Vector2 size, float fontSize, Vector4 color,
        TextAlign align = TextAlign.Center, bool bold = false, float shadow = 0f) =>
        new()
        {
            Kind = ScreenItemKind.Text, Position = position, Size = size, Color = color, Text = text,
            FontSize = fontSize, Align = align, Bold = bold, Shadow = shadow,
        };
}

/// <summary>A trail as a ribbon of points with a width each, facing the camera.</summary>
public readonly record struct TrailDraw(Vector3[] Points, float[] Widths, int Count, Vector4 Color);

/// <summary>The camera and the light, sky and fog of the scene.</summary>
public sealed class SceneEnvironment
{
    public Vector3 CameraPosition { get; set; } = new(0, 9, -12);
    public Vector3 CameraTarget { get; set; } = new(0, 0, 6);
    public Vector3 CameraUp { get; set; } = new Vector3(0, 1, 0);
    public float FieldOfView { get; set; } = 55f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 800f;
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f));
    public Vector3 LightColor { get; set; } = new(0.8f, 0.75f, 0.66f);
    public Vector3 AmbientSky { get; set; } = new(0.46f, 0.52f, 0.66f);
    public Vector3 AmbientGround { get; set; } = new(0.36f, 0.33f, 0.34f);
    public Vector3 SkyTop { get; set; } = new(0.36f, 0.60f, 0.93f);
    /// <summary>The horizon colour of the sky, which is also the fog colour.</summary>
    public Vector3 SkyHorizon { get; set; } = new(0.84f, 0.90f, 0.97f);
    public Vector3 SkyBottom { get; set; } = new(0.70f, 0.78f, 0.86f);
    public float FogDensity { get; set; } = 0.012f;
}

/// <summary>
/// Everything one frame draws, filled by whoever owns the scene and read by <see cref="SceneRenderer"/>.
/// Lists are cleared, not reallocated, so a steady scene allocates nothing per frame.
/// </summary>
public sealed class DrawList
{
    public SceneEnvironment Environment { get; } = new();
    public List<MeshDraw> Meshes { get; } = new();
    public List<FigureDraw> Figures { get; } = new();
    public List<TrailDraw> Trails { get; } = new();
    public List<WorldLabel> WorldLabels { get; } = new();
    /// <summary>Labels drawn over the others and over the gauges in the world (a crowd's count).</summary>
    public List<WorldLabel> TopLabels { get; } = new();
    public List<GaugeDraw> Gauges { get; } = new();
    public List<ScreenItem> Screen { get; } = new();

    public void Clear()
    {
        Meshes.Clear();
        Figures.Clear();
        Trails.Clear();
        WorldLabels.Clear();
        TopLabels.Clear();
        Gauges.Clear();
        Screen.Clear();
    }
}
