namespace Vantrel.Data;

/// <summary>One owned or selected skin: the item's index and its category's index.</summary>
public sealed class SkinData
{
    public int skinIndex;
    public int categoryIndex;

    public SkinData()
    {
    }

    public SkinData(int skinIndex, int categoryIndex)
    {
        this.skinIndex = skinIndex;
        this.categoryIndex = categoryIndex;
    }

    public override string ToString() => $"({skinIndex}, {categoryIndex})";
}
