using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>A shared list asset. The list is handed out by reference, never copied.</summary>
public abstract class ListSO<T> : Variable
{
    /// <summary>The designer's items at launch.</summary>
    [Serialized]
    protected List<T> list = new();

    public List<T> List => list;

    /// <summary>A missing or retired asset converts to no list.</summary>
    public static implicit operator List<T>?(ListSO<T>? asset) => asset.IsAlive() ? asset.list : null;
}
