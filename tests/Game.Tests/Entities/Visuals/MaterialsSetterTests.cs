/*
 * Tests a component that puts a list of materials into the slots of a mesh renderer, a skinned
 * mesh renderer or both, matching them by index. The cases cover fewer materials than slots, no
 * renderer at all, and more materials than slots.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class MaterialsSetterTests
{
    /// <summary>
    /// Numbered names let a test tell which slot a material came from.
    /// </summary>
    private static Material[] Slots(int count) =>
        Enumerable.Range(0, count).Select(i => new Material { Name = $"slot{i}" }).ToArray();

    [Fact]
    public void One_material_replaces_slot_0_of_both_renderers_and_the_other_slots_keep_their_looks()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("prop");
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.SharedMaterials = Slots(3);
        var skinned = obj.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterials = Slots(2);
        var gold = new Material { Name = "gold", Color = Color.Yellow };
        var setter = obj.AddComponent<MaterialsSetter>();
        setter.meshRenderer = mesh;
        setter.skinnedMeshRenderer = skinned;
        setter.materials.Add(gold);

        setter.SetMaterials();

        // The slot draws the very material that was given, not a copy of it.
        Assert.Same(gold, mesh.DrawnMaterials[0]);
        Assert.Same(gold, skinned.DrawnMaterials[0]);
        // The shared list still names the old material in slot 0, so the change shows only in what
        // is drawn.
        Assert.Equal(["slot0", "slot1", "slot2"], mesh.SharedMaterials.Select(m => m!.Name));
        // Slots past the end of the list keep their look as the renderer's own copies, which carry
        // the "(Instance)" suffix.
        Assert.Equal("slot1 (Instance)", mesh.DrawnMaterials[1]!.Name);
        Assert.Equal("slot2 (Instance)", mesh.DrawnMaterials[2]!.Name);
        Assert.Empty(host.World.Log.Lines);
    }

    /// <summary>
    /// A missing renderer is a valid setup, as either one may be left out, so not even a warning is
    /// expected.
    /// </summary>
    [Fact]
    public void Without_renderers_it_does_nothing()
    {
        using var host = HeadlessHost.Create();
        var setter = host.World.CreateObject("prop").AddComponent<MaterialsSetter>();
        setter.materials.Add(new Material());

        setter.SetMaterials();

        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void More_materials_than_slots_fills_the_slots_there_are_and_warns()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("prop");
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.SharedMaterials = Slots(1);
        var setter = obj.AddComponent<MaterialsSetter>();
        setter.meshRenderer = mesh;
        var given = Slots(3);
        setter.materials.AddRange(given);

        setter.SetMaterials();

        // The surplus does not add slots: of three materials the first is used and the other two
        // are dropped with a warning.
        Assert.Equal(1, mesh.MaterialCount);
        Assert.Same(given[0], mesh.DrawnMaterials[0]);
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "has 1 material slots for 3 materials"));
    }
}
