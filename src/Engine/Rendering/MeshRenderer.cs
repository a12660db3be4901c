using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>Draws a primitive or a composite figure at its object's transform, one material per slot.</summary>
public sealed class MeshRenderer : Renderer
{
    [Serialized]
    private MeshShape mesh = MeshShape.Cube;

    [Serialized]
    private string figure = "";

    public MeshShape Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The figure's id when <see cref="Mesh"/> is <see cref="MeshShape.Figure"/>.</summary>
    public string Figure
    {
        get => figure;
        set => figure = value ?? "";
    }
}
