using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Dresses a unit's model in its side's material, and its side's figure when one is named (the bot side's units wear
/// horns, so the sides differ by shape as well as by colour), and changes both when the unit changes sides (a thrown
/// unit converted by the other side), so a crowd always shows whose it is.
/// </summary>
public sealed class SideLook : Component
{
    public Minion? minion;
    public MeshRenderer? meshRenderer;
    public Variable? playerSide;
    public Material? playerMaterial;
    public Material? botMaterial;
    /// <summary>The figure each side's units are drawn as ("unit:horns:RRGGBB"); empty keeps the model's own.</summary>
    public string playerFigure = "";
    public string botFigure = "";

    protected override void OnStart()
    {
        if (minion == null || meshRenderer == null)
        {
            return;
        }

        // The unit's own side watch reports each side it takes, converted ones included.
        Dress(minion.Side);
        if (minion.Look == null)
        {
            minion.Look = this;
        }
        else
        {
            minion.SideReported += Dress;
        }
    }

    protected override void OnDestroyed()
    {
        if (minion == null)
        {
            return;
        }

        if (minion.Look == this)
        {
            minion.Look = null;
        }
        else
        {
            minion.SideReported -= Dress;
        }
    }

    internal void Dress(Variable? side)
    {
        var material = side == null ? null : side == playerSide ? playerMaterial : botMaterial;
        if (material == null || !meshRenderer.IsAlive())
        {
            return;
        }

        var figure = side == playerSide ? playerFigure : botFigure;
        if (figure.Length > 0 && meshRenderer.Figure != figure)
        {
            meshRenderer.Figure = figure;
        }

        if (!ReferenceEquals(meshRenderer.SharedMaterial, material))
        {
            meshRenderer.SharedMaterial = material;
        }
    }
}
