using System.Numerics;

namespace Vantrel.Desktop.Rendering;

/// <summary>How a surface is coloured and blended: what the renderer needs of a material.</summary>
public readonly record struct Surface
{
    /// <summary>Surfaces whose queue is above this are drawn in the transparent pass.</summary>
    public const int TransparentQueue = 2500;
    public const int GeometryQueue = 2000;

    public Vector4 Color { get; init; }
    public Vector3 Emission { get; init; }
    /// <summary>Blend factors in the engine's codes (0 zero, 1 one, 5 source alpha, 10 one minus source alpha, ...).</summary>
    public int SrcBlend { get; init; }
    public int DstBlend { get; init; }
    public bool ZWrite { get; init; }
    public bool AlphaTest { get; init; }
    public bool Premultiply { get; init; }
    /// <summary>Drawn in its own colour, without light (fog still applies).</summary>
    public bool Unlit { get; init; }
    public int Queue { get; init; }

    public bool IsTransparent => Queue > TransparentQueue;

    public static Surface Opaque(Vector4 color) => new()
    {
        Color = color, SrcBlend = 1, DstBlend = 0, ZWrite = true, Queue = GeometryQueue,
    };

    public static Surface Cutout(Vector4 color) => Opaque(color) with { AlphaTest = true, Queue = 2450 };

    /// <summary>Alpha fades colour and highlights alike, as a ghosted object.</summary>
    public static Surface Fade(Vector4 color) => new()
    {
        Color = color, SrcBlend = 5, DstBlend = 10, ZWrite = false, Queue = 3000,
    };

    /// <summary>Glass-like: colour is premultiplied, so alpha thins the body but keeps its light.</summary>
    public static Surface Transparent(Vector4 color) => new()
    {
        Color = color, SrcBlend = 1, DstBlend = 10, ZWrite = false, Premultiply = true, Queue = 3000,
    };
}
