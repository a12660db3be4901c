using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// Base of everything the host draws with materials. <see cref="SharedMaterials"/> are the assets the
/// renderer was set up with, one per slot; <see cref="Materials"/> are its own copies, made on first
/// access, so that changing them changes this renderer only. The host draws <see cref="DrawnMaterials"/>.
/// </summary>
public abstract class Renderer : Component
{
    [Serialized]
    private List<Material?> sharedMaterials = new();

    private Material?[]? drawn;

    /// <summary>Set up slots; assigning replaces every slot and drops the renderer's own copies.</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = new List<Material?>(value);
            drawn = null;
        }
    }

    /// <summary>
    /// This renderer's own materials: any slot not yet owned by it is replaced by a copy on access.
    /// Assigning puts the given materials in the slots as they are (a later read copies them again).
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            var slots = Slots;
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = Own(slots[i]);
            }

            return (Material?[])slots.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            drawn = (Material?[])value.Clone();
        }
    }

    /// <summary>The set-up material of slot 0.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Count > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Count == 0)
            {
                sharedMaterials.Add(value);
            }
            else
            {
                sharedMaterials[0] = value;
            }

            if (drawn is { Length: > 0 })
            {
                drawn[0] = value;
            }
            else
            {
                drawn = null;
            }
        }
    }

    /// <summary>This renderer's own copy of slot 0, made on first access.</summary>
    public Material? Material
    {
        get
        {
            var slots = Slots;
            if (slots.Length == 0)
            {
                return null;
            }

            slots[0] = Own(slots[0]);
            return slots[0];
        }
        set
        {
            var slots = Slots;
            if (slots.Length == 0)
            {
                drawn = new[] { value };
            }
            else
            {
                slots[0] = value;
            }
        }
    }

    public int MaterialCount => Slots.Length;

    /// <summary>What the host draws each slot with: the own copy once made, else the set-up asset. Makes no copies.</summary>
    public IReadOnlyList<Material?> DrawnMaterials => Slots;

    /// <summary>This renderer's own copy of one slot, made on first access.</summary>
    public Material? GetMaterial(int slot)
    {
        var slots = Slots;
        slots[slot] = Own(slots[slot]);
        return slots[slot];
    }

    private Material?[] Slots => drawn ??= sharedMaterials.ToArray();

    private Material? Own(Material? material)
    {
        if (material == null || material.Owner == this)
        {
            return material;
        }

        return new Material(material) { Owner = this };
    }
}
