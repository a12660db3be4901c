using Vantrel.Engine.Scene;

namespace Vantrel.Data;

/// <summary>A skin sold in the shop. Index 0 is free; the index is the skin index of saved skins.</summary>
public sealed class ItemSO : Asset
{
    public int index;
    public CategorySO? category;

    /// <summary>The shop picture: a sprite id of the content's sprite set.</summary>
    public string icon = "";

    /// <summary>The skin's model template; the game does not apply it.</summary>
    public SceneObject? model;

    public int Index { get => index; set => index = value; }

    public CategorySO? Category => category;

    public string Icon => icon;

    public SceneObject? Model => model;
}
