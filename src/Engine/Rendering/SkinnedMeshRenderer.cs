using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>Draws an animated figure; the animator on its object or above poses it.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Serialized]
    private string figure = "";

    public string Figure
    {
        get => figure;
        set => figure = value ?? "";
    }
}
