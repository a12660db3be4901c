using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Dresses a unit's model in its side's material and changes it when the unit changes sides (a thrown
/// unit converted by the other side), so a crowd always shows whose it is.
/// </summary>
public sealed class SideLook : Component
{
    public Minion? minion;
    public MeshRenderer? meshRenderer;
    public Variable? playerSide;
    public Material? playerMaterial;
    public Material? botMaterial;

    protected override void OnStart()
    {
        if (minion == null || meshRenderer == null)
        {
            return;
        }

        // The unit's own side watch reports each side it takes, converted ones included.
        Dress(minion.Side);
        minion.SideReported += Dress;
    }

    protected override void OnDestroyed()
    {
        if (minion != null)
        {
            minion.SideReported -= Dress;
        }
    }

    private void Dress(Variable? side)
    {
        var material = side == null ? null : side == playerSide ? playerMaterial : botMaterial;
        if (material == null || !meshRenderer.IsAlive())
        {
            return;
        }

        if (!ReferenceEquals(meshRenderer.SharedMaterial, material))
        {
            meshRenderer.SharedMaterial = material;
        }
    }
}
