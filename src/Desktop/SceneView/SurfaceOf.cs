using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Engine.Rendering;

namespace Vantrel.Desktop.SceneView;

/// <summary>Reads a material's blend properties, keywords and queue into the renderer's surface.</summary>
public static class SurfaceOf
{
    public const string SrcBlend = "_SrcBlend";
    public const string DstBlend = "_DstBlend";
    public const string ZWrite = "_ZWrite";
    public const string AlphaTestOn = "_ALPHATEST_ON";
    public const string AlphaPremultiplyOn = "_ALPHAPREMULTIPLY_ON";

    /// <summary>
    /// A material without blend properties blends by its queue: see-through ones fade by alpha without depth writes,
    /// the others are opaque. A missing material draws as plain white.
    /// </summary>
    public static Surface Read(Material? material, Vector4 tint)
    {
        if (material == null || material.IsDestroyed) return Surface.Opaque(tint);
        var color = material.Color.ToVector4() * tint;
        var queue = material.EffectiveRenderQueue;
        var transparent = material.IsTransparent;
        var emission = material.EmissionColor;
        var unlit = string.Equals(material.Shader, "unlit", StringComparison.Ordinal);
        return new Surface
        {
            Color = color,
            Emission = new Vector3(emission.r, emission.g, emission.b),
            SrcBlend = material.HasInt(SrcBlend) ? material.GetInt(SrcBlend) : transparent ? 5 : 1,
            DstBlend = material.HasInt(DstBlend) ? material.GetInt(DstBlend) : transparent ? 10 : 0,
            ZWrite = material.HasInt(ZWrite) ? material.GetInt(ZWrite) != 0 : !transparent,
            AlphaTest = material.IsKeywordEnabled(AlphaTestOn),
            Premultiply = material.IsKeywordEnabled(AlphaPremultiplyOn),
            Unlit = unlit,
            Queue = queue,
        };
    }
}
