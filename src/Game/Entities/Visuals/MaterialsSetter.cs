using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Puts its materials into the first slots of a mesh renderer and of a skinned mesh renderer.</summary>
public sealed class MaterialsSetter : Component
{
    public MeshRenderer? meshRenderer;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public List<Material?> materials = new();

    /// <summary>Slot i of each renderer takes materials[i]; slots beyond the list keep theirs.</summary>
    public void SetMaterials()
    {
        if (meshRenderer.IsAlive())
        {
            Set(meshRenderer);
        }

        if (skinnedMeshRenderer.IsAlive())
        {
            Set(skinnedMeshRenderer);
        }
    }

    private void Set(Renderer renderer)
    {
        var slots = renderer.Materials;
        var count = Math.Min(materials.Count, slots.Length);
        for (var i = 0; i < count; i++)
        {
            slots[i] = materials[i];
        }

        renderer.Materials = slots;
        if (materials.Count > slots.Length)
        {
            // A renderer has no slot to draw an extra material with: say so rather than fail half way.
            World.Log.Warning($"MaterialsSetter: '{renderer.SceneObject.Path}' has {slots.Length} material slots for {materials.Count} materials; the extra ones are not set.", this);
        }
    }
}
