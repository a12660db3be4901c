using R3;
using Vantrel.Engine.Reactive;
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

        Watch.EveryValueChanged(minion, static m => m.Side)
            .Subscribe(this, static (side, look) => look.Dress(side))
            .AddTo(this);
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
