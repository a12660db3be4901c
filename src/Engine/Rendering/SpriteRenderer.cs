using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>Draws a flat sprite in the world, tinted by its colour.</summary>
public sealed class SpriteRenderer : Renderer, IFadeable
{
    [Serialized]
    private string sprite = "";

    [Serialized]
    private Color color = Color.White;

    /// <summary>The sprite's id in the content's sprite set.</summary>
    public string Sprite
    {
        get => sprite;
        set => sprite = value ?? "";
    }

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
