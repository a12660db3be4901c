using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>Sets the scene's sky material when it starts, or on demand; without a material it does nothing.</summary>
public sealed class SkyboxChanger : Component
{
    public bool changeAtStart = true;
    public Material? skybox;

    public void Change()
    {
        if (skybox.IsAlive())
        {
            World.RenderSettings.Skybox = skybox;
        }
    }

    protected override void OnStart()
    {
        if (changeAtStart)
        {
            Change();
        }
    }
}
