/*
 * Checks how ChangeRenderMode rewrites a material's blend factors, depth write, shader keywords
 * and render queue for each BlendMode. The theory checks one mode per row on a material filled
 * with wrong values beforehand. The facts then call it twice on one material, so the second call
 * has to deal with the state the first one left: Opaque must undo Fade, and an undefined mode must
 * leave Fade in place.
 */
using Vantrel.Engine.Rendering;
using Vantrel.Entities;
using static Vantrel.Entities.StandardShaderUtils;

namespace Vantrel.Game.Tests.Entities;

public sealed class StandardShaderUtilsTests
{
    /// <summary>
    /// Values follow the parameter order: Fade expects factors 5 and 10, depth write 0, only the
    /// alpha-blend keyword on, and queue 3000.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Opaque, 1, 0, 1, false, false, false, -1)]
    [InlineData(BlendMode.Cutout, 1, 0, 1, true, false, false, 2450)]
    [InlineData(BlendMode.Fade, 5, 10, 0, false, true, false, 3000)]
    [InlineData(BlendMode.Transparent, 1, 10, 0, false, false, true, 3000)]
    public void ChangeRenderMode_sets_blend_factors_depth_write_keywords_and_queue(
        BlendMode mode, int src, int dst, int zWrite, bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        // Start from the opposite of every switch, so each one is seen to be written.
        var material = new Material();
        foreach (var keyword in new[] { "_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" })
        {
            material.EnableKeyword(keyword);
        }

        // No row expects 99 or 1234, so a property that is not written fails its assert.
        material.SetInt("_SrcBlend", 99);
        material.SetInt("_DstBlend", 99);
        material.SetInt("_ZWrite", 99);
        material.RenderQueueValue = 1234;

        ChangeRenderMode(material, mode);

        Assert.Equal(src, material.GetInt("_SrcBlend"));
        Assert.Equal(dst, material.GetInt("_DstBlend"));
        Assert.Equal(zWrite, material.GetInt("_ZWrite"));
        Assert.Equal(alphaTest, material.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(alphaBlend, material.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(premultiply, material.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        Assert.Equal(queue, material.RenderQueueValue);
    }

    [Fact]
    public void Fade_puts_the_material_in_the_transparent_pass_and_Opaque_takes_it_back()
    {
        var material = new Material();

        ChangeRenderMode(material, BlendMode.Fade);
        Assert.True(material.IsTransparent);
        // Comparing the whole list also catches a leftover keyword from another mode.
        Assert.Equal(["_ALPHABLEND_ON"], material.Keywords);

        ChangeRenderMode(material, BlendMode.Opaque);
        Assert.False(material.IsTransparent);
        Assert.Empty(material.Keywords);
    }

    [Fact]
    public void An_unknown_mode_changes_nothing()
    {
        var material = new Material();
        ChangeRenderMode(material, BlendMode.Fade);

        // An enum cast accepts undeclared numbers. Fade's 5 and 3000 differ from Opaque's 1 and
        // -1, so a fallback to Opaque would show up here.
        ChangeRenderMode(material, (BlendMode)7);

        Assert.Equal(5, material.GetInt("_SrcBlend"));
        Assert.Equal(3000, material.RenderQueueValue);
        Assert.True(material.IsKeywordEnabled("_ALPHABLEND_ON"));
    }
}
