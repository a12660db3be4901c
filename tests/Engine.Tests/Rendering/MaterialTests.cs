/*
 * Covers material properties and the way renderers share or own materials. A renderer draws its
 * shared assets until its Material or Materials is read, which gives it copies of its own;
 * assigning shared materials drops those copies. The last test works on render settings alone,
 * which take sky colours from a material where it defines them.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// Colours set under the two well-known names must also appear as Color and EmissionColor. A
    /// second SetInt overwrites the first, enabling a keyword twice keeps one entry, and a missing
    /// name reads as zero or clear instead of throwing.
    /// </summary>
    [Fact]
    public void Named_properties_keywords_and_queue()
    {
        var m = new Material { Name = "wall" };
        m.SetColor(Material.MainColorProperty, Color.Red);
        m.SetColor(Material.EmissionColorProperty, Color.Blue);
        m.SetColor("_Tint", Color.Green);
        m.SetFloat("_Glossiness", 0.4f);
        m.SetInt("_ZWrite", 0);
        m.SetInt("_ZWrite", 1);
        m.EnableKeyword("_ALPHABLEND_ON");
        m.EnableKeyword("_ALPHABLEND_ON");

        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Blue, m.EmissionColor);
        Assert.Equal(Color.Green, m.GetColor("_Tint"));
        Assert.Equal(0.4f, m.GetFloat("_Glossiness"));
        Assert.Equal(1, m.GetInt("_ZWrite"));
        Assert.Equal(new[] { "_ALPHABLEND_ON" }, m.Keywords);
        Assert.False(m.HasFloat("_Missing"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));

        // The blend keyword is enabled at this point and the material is still opaque:
        // transparency follows the render queue, not the keyword.
        Assert.Equal(RenderQueue.Geometry, m.EffectiveRenderQueue);
        Assert.False(m.IsTransparent);
        m.RenderQueueValue = RenderQueue.Transparent;
        Assert.True(m.IsTransparent);
        m.DisableKeyword("_ALPHABLEND_ON");
        Assert.Empty(m.Keywords);
    }

    [Fact]
    public void A_renderers_own_materials_are_copies_made_once_and_leave_the_asset_alone()
    {
        using var host = HeadlessHost.Create();
        var shared = new Material { Name = "red", Color = Color.Red };
        var other = new Material { Name = "blue", Color = Color.Blue };
        var a = host.World.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.World.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterials = new[] { shared, other };
        b.SharedMaterial = shared;

        // This must be checked before Material is read, because that read makes the copy.
        Assert.Same(shared, a.DrawnMaterials[0]);
        var own = a.Material!;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.Materials[0]);
        Assert.Same(a, own.Owner);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, a.SharedMaterial);
        // The renderer now draws its copy, while b, which uses the same asset, still draws the
        // asset.
        Assert.Same(own, a.DrawnMaterials[0]);
        Assert.Same(shared, b.DrawnMaterials[0]);
        Assert.NotSame(other, a.Materials[1]);
        Assert.Equal(Color.Blue, a.Materials[1]!.Color);
    }

    /// <summary>
    /// Reading Materials makes copies of all three, then slot 0 is replaced and the array assigned
    /// back. Slot 1 shows the copy's name, "2 (Instance)", while the shared list is unchanged.
    /// </summary>
    [Fact]
    public void Assigning_materials_replaces_slots_and_shared_assignment_drops_copies()
    {
        using var host = HeadlessHost.Create();
        var m1 = new Material { Name = "1" };
        var m2 = new Material { Name = "2" };
        var m3 = new Material { Name = "3" };
        var replacement = new Material { Name = "r" };
        var r = host.World.CreateObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { m1, m2, m3 };

        var slots = r.Materials;
        slots[0] = replacement;
        r.Materials = slots;

        Assert.Same(replacement, r.DrawnMaterials[0]);
        Assert.Equal("2 (Instance)", r.DrawnMaterials[1]!.Name);
        Assert.Equal(new[] { m1, m2, m3 }, r.SharedMaterials);

        r.SharedMaterials = new[] { m3 };
        // Assigning one shared material to a renderer with three slots must also shrink the slot
        // count, not just replace slot 0.
        Assert.Equal(1, r.MaterialCount);
        Assert.Same(m3, r.DrawnMaterials[0]);
    }

    [Fact]
    public void Instantiated_renderer_starts_from_the_shared_materials()
    {
        using var host = HeadlessHost.Create();
        var shared = new Material { Name = "m" };
        var obj = host.World.CreateObject("o");
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshShape.Figure;
        r.Figure = "minion";
        r.SharedMaterial = shared;
        // The read is made for its side effect: the source now has its own copy, so the clone
        // could wrongly pick that up instead of the shared asset.
        _ = r.Material;

        var copy = host.World.Instantiate(obj).GetComponent<MeshRenderer>()!;

        Assert.Equal(MeshShape.Figure, copy.Mesh);
        Assert.Equal("minion", copy.Figure);
        Assert.Same(shared, copy.DrawnMaterials[0]);
    }

    /// <summary>
    /// Only the horizon colour is set on the sky material, so top and ground must fall back to the
    /// settings one by one.
    /// </summary>
    [Fact]
    public void Sky_comes_from_the_sky_material_where_it_has_the_colour()
    {
        var settings = new RenderSettings();
        Assert.Equal(settings.SkyTopColor, settings.ResolveSky().Top);

        var sky = new Material { Shader = "sky" };
        sky.SetColor(RenderSettings.SkyHorizonProperty, Color.Yellow);
        settings.Skybox = sky;
        var resolved = settings.ResolveSky();

        Assert.Equal(Color.Yellow, resolved.Horizon);
        Assert.Equal(settings.SkyTopColor, resolved.Top);
        Assert.Equal(settings.SkyGroundColor, resolved.Ground);
    }
}
