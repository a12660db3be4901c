using Vantrel.Engine.Rendering;

namespace Vantrel.Entities;

/// <summary>One swap of <see cref="MaterialsSwapper"/>: slots that hold <see cref="from"/> take <see cref="to"/>.</summary>
public sealed class MaterialSwap
{
    public Material? from;
    public Material? to;
}
