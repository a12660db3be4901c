using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>A ribbon left behind a moving object: the host records its positions for <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    [Serialized]
    private float time = 0.5f;

    [Serialized]
    private float widthMultiplier = 1f;

    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private bool emitting = true;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Time
    {
        get => time;
        set => time = value;
    }

    /// <summary>Scales the trail's width; 0 hides it.</summary>
    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>When false the trail adds no new points; the old ones fade out.</summary>
    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }
}
