namespace Vantrel.Engine.Rendering;

/// <summary>Render queue values: lower queues draw first; queues above <see cref="TransparentFrom"/> draw in the transparent pass.</summary>
public static class RenderQueue
{
    /// <summary>A material's queue of -1 means the shader's own, which is <see cref="Geometry"/>.</summary>
    public const int FromShader = -1;

    public const int Background = 1000;

    public const int Geometry = 2000;

    public const int AlphaTest = 2450;

    /// <summary>Queues above this value are drawn after the opaque ones, far to near, without depth writes.</summary>
    public const int TransparentFrom = 2500;

    public const int Transparent = 3000;

    public const int Overlay = 4000;
}
