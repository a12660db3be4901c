using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>A directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Component
{
    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private float intensity = 1f;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
