using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Content;

/// <summary>
/// What a load remembers beyond the objects themselves, so a tree can be written back as it was written:
/// the local scopes of documents and instances, template roots and asset ids.
/// </summary>
internal sealed class ContentMap
{
    private readonly Dictionary<Component, string> componentIds = new(ReferenceEqualityComparer.Instance);

    public Dictionary<SceneObject, LocalScope> DocumentScopes { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instance roots: the template they copy and the scope their template's nodes were built in.</summary>
    public Dictionary<SceneObject, (string TemplateId, LocalScope Inner)> Instances { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<SceneObject, string> TemplateIds { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The file each template was loaded from, by template id.</summary>
    public Dictionary<string, string> TemplateFiles { get; } = new(StringComparer.Ordinal);

    public Dictionary<Asset, string> AssetIds { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<Asset, string> AssetFiles { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The "$schema" each file named, by file, written back at its top.</summary>
    public Dictionary<string, string> Schemas { get; } = new(StringComparer.Ordinal);

    public void SetComponentId(Component c, string id) => componentIds[c] = id;

    public string? ComponentId(Component c) => componentIds.GetValueOrDefault(c);
}
