using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>A text label placed in the world at its object's position; drawn where that point projects.</summary>
public sealed class TextLabel3D : Component
{
    public string text = "";
    /// <summary>Text height in world units at the object's scale of 1.</summary>
    public float fontSize = 1f;
    public Color color = Color.White;
    public bool bold = true;
    /// <summary>Drawn after the labels without it, so it reads over numbers popping up around it (a crowd's count).</summary>
    public bool onTop;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
