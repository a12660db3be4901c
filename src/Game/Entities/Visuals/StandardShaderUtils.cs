/*
 * Maps each blend mode to a full set of render state and writes it to the material passed in.
 * ChangeRenderMode picks the values, Apply writes them and SetKeyword turns each shader keyword on
 * or off. Nothing is kept between calls, and the material's colour and alpha stay as they are, so
 * a caller that wants a fade must change alpha itself.
 */
using Vantrel.Engine.Rendering;

namespace Vantrel.Entities;

/// <summary>Switches a material between the lit shader's blend setups.</summary>
public static class StandardShaderUtils
{
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    // The engine's blend factor codes.
    private const int BlendOne = 1;
    private const int BlendZero = 0;
    private const int BlendSrcAlpha = 5;
    private const int BlendOneMinusSrcAlpha = 10;

    /// <summary>Sets the blend factors, depth write, alpha keywords and render queue of the mode; an unknown mode changes nothing.</summary>
    public static void ChangeRenderMode(Material material, BlendMode blendMode)
    {
        ArgumentNullException.ThrowIfNull(material);
        switch (blendMode)
        {
            case BlendMode.Opaque:
                Apply(material, BlendOne, BlendZero, 1, alphaTest: false, alphaBlend: false, premultiply: false, RenderQueue.FromShader);
                break;
            // Blends like Opaque; only the alpha test keyword and the queue differ.
            case BlendMode.Cutout:
                Apply(material, BlendOne, BlendZero, 1, alphaTest: true, alphaBlend: false, premultiply: false, RenderQueue.AlphaTest);
                break;
            // Source alpha weights both sides: at alpha 0.3 the pixel is 0.3 of the material plus
            // 0.7 of what is behind it.
            case BlendMode.Fade:
                Apply(material, BlendSrcAlpha, BlendOneMinusSrcAlpha, 0, alphaTest: false, alphaBlend: true, premultiply: false, RenderQueue.Transparent);
                break;
            // The source factor stays one, so the shader must multiply colour by alpha itself,
            // hence the premultiply keyword.
            case BlendMode.Transparent:
                Apply(material, BlendOne, BlendOneMinusSrcAlpha, 0, alphaTest: false, alphaBlend: false, premultiply: true, RenderQueue.Transparent);
                break;
        }
    }

    /// <summary>
    /// Writes every setting on each call, so nothing from the previous mode lingers.
    /// </summary>
    private static void Apply(Material material, int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", zWrite);
        SetKeyword(material, "_ALPHATEST_ON", alphaTest);
        SetKeyword(material, "_ALPHABLEND_ON", alphaBlend);
        SetKeyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueueValue = queue;
    }

    private static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            material.DisableKeyword(keyword);
        }
    }
}
