using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>Sets the colour of the light on its own object when it starts, or on demand; on an object without a light it does nothing.</summary>
public sealed class LightChanger : Component
{
    public bool changeAtStart = true;
    public Color lightColor = Color.White;

    public void ChangeColor()
    {
        var light = GetComponent<Light>();
        if (light.IsAlive())
        {
            light.Color = lightColor;
        }
    }

    protected override void OnStart()
    {
        if (changeAtStart)
        {
            ChangeColor();
        }
    }
}
