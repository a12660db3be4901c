using Vantrel.Engine.Scene;

namespace Vantrel.Data;

/// <summary>A skin category; its index is the category index of saved skins.</summary>
public sealed class CategorySO : Asset
{
    public int index;

    public int Index => index;
}
