using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>A text label on the screen-space canvas. The desktop host draws it.</summary>
public sealed class TextLabel : Component
{
    public string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
