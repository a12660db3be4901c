using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>Sets the scene's fog colour when it starts, or on demand.</summary>
public sealed class FogColorChanger : Component
{
    public bool changeAtStart = true;
    public Color fogColor = Color.Gray;

    public void ChangeColor() => World.RenderSettings.FogColor = fogColor;

    protected override void OnStart()
    {
        if (changeAtStart)
        {
            ChangeColor();
        }
    }
}
