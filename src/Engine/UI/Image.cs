using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>A coloured shape on the canvas filling its rectangle; rounded by <see cref="cornerRadius"/> canvas units.</summary>
public sealed class Image : Component, IFadeable
{
    /// <summary>The sprite's id (the desktop host draws named icons in code); without one the image is a plain shape.</summary>
    public string sprite = "";
    public Color color = Color.White;
    public float cornerRadius;
    /// <summary>Strength of a soft shadow under the shape, 0 to 1; 0 for none (a button's image always has a drop shadow).</summary>
    public float shadow;
    /// <summary>When above 0, only a frame of this width (canvas units) inside the rectangle is drawn: a selection ring.</summary>
    public float outline;
    /// <summary>Whether the image takes the pointer (and so keeps clicks from reaching play).</summary>
    public bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
