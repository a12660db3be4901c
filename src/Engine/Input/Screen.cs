namespace Vantrel.Engine.Input;

/// <summary>The window's size in pixels and its DPI scale; the headless host keeps a fixed size.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Pixels per layout point: 2 on a high-DPI display.</summary>
    public float DpiScale { get; set; } = 1f;

    /// <summary>Screen dots per inch, as the platform reports them.</summary>
    public float Dpi => 96f * DpiScale;
}
