namespace Vantrel.Engine.Rendering;

/// <summary>The scene's look as a whole: fog and sky. One per world (<c>world.RenderSettings</c>).</summary>
public sealed class RenderSettings
{
    /// <summary>Colour properties a sky material may carry; missing ones fall back to this object's colours.</summary>
    public const string SkyTopProperty = "_SkyColor";
    public const string SkyHorizonProperty = "_HorizonColor";
    public const string SkyGroundProperty = "_GroundColor";

    public const float DefaultFogDensity = 0.01f;

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = Color.Gray;

    /// <summary>Density of the exponential-squared distance fog.</summary>
    public float FogDensity { get; set; } = DefaultFogDensity;

    /// <summary>The sky material, or null to use the sky colours below.</summary>
    public Material? Skybox { get; set; }

    public Color SkyTopColor { get; set; } = new(0.35f, 0.6f, 0.95f);

    public Color SkyHorizonColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    public Color SkyGroundColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Strength of the sky and ground ambient light.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>The sky to draw: the sky material's colours where it has them, else this object's.</summary>
    public SkyColors ResolveSky()
    {
        var sky = Skybox;
        if (sky == null || sky.IsDestroyed)
        {
            return new SkyColors(SkyTopColor, SkyHorizonColor, SkyGroundColor);
        }

        return new SkyColors(
            sky.HasColor(SkyTopProperty) ? sky.GetColor(SkyTopProperty) : SkyTopColor,
            sky.HasColor(SkyHorizonProperty) ? sky.GetColor(SkyHorizonProperty) : SkyHorizonColor,
            sky.HasColor(SkyGroundProperty) ? sky.GetColor(SkyGroundProperty) : SkyGroundColor);
    }
}
