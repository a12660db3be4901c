using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>Sets the scene's fog colour (and its density) when it starts, or on demand.</summary>
public sealed class FogColorChanger : Component
{
    public bool changeAtStart = true;
    public Color fogColor = Color.Gray;

    /// <summary>Density of the distance fog; the scene's own default unless a look wants a thicker or thinner air.</summary>
    public float fogDensity = RenderSettings.DefaultFogDensity;

    public void ChangeColor()
    {
        var settings = World.RenderSettings;
        settings.FogColor = fogColor;
        settings.FogDensity = Math.Max(0f, fogDensity);
    }

    protected override void OnStart()
    {
        if (changeAtStart)
        {
            ChangeColor();
        }
    }
}
