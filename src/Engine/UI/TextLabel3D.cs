using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>A text label placed in the world at its object's position; drawn where that point projects.</summary>
public sealed class TextLabel3D : Component
{
    public string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
