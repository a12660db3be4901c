using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>A text label on the screen-space canvas. The desktop host draws it.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>Text height in canvas units.</summary>
    public float fontSize = 36f;
    public Color color = Color.White;
    public bool bold;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>Whether a soft drop shadow is drawn under the text (for text over the world; body text on a panel goes without).</summary>
    public bool shadow = true;
    /// <summary>A frame drawn around the letters in this colour, so the text reads over any background; clear for none.</summary>
    public Color outline = Color.Clear;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
