using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Swaps set-up materials across the object tree it belongs to (everything under its root, inactive parts too):
/// every renderer slot that holds a swap's <c>from</c> takes its <c>to</c>. A level's look so recolours the level's
/// own ground and lanes without naming them.
/// </summary>
public sealed class MaterialsSwapper : Component
{
    public bool changeAtStart = true;
    public List<MaterialSwap?> swaps = new();

    public void Swap()
    {
        foreach (var renderer in Transform.Root.SceneObject.FindComponentsBelow<Renderer>(includeInactive: true))
        {
            var slots = renderer.SharedMaterials;
            var changed = false;
            for (var i = 0; i < slots.Length; i++)
            {
                var to = Replacement(slots[i]);
                if (to != null)
                {
                    slots[i] = to;
                    changed = true;
                }
            }

            if (changed)
            {
                renderer.SharedMaterials = slots;
            }
        }
    }

    protected override void OnStart()
    {
        if (changeAtStart)
        {
            Swap();
        }
    }

    private Material? Replacement(Material? material)
    {
        if (material == null)
        {
            return null;
        }

        foreach (var swap in swaps)
        {
            if (swap != null && ReferenceEquals(swap.from, material) && swap.to.IsAlive())
            {
                return swap.to;
            }
        }

        return null;
    }
}
