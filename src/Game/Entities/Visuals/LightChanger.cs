using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// Sets the colour of the light on its own object when it starts, or on demand; with <see cref="sceneLight"/>,
/// an object without a light sets the scene's first light instead (a level's look reaching the start scene's sun).
/// Without either it does nothing.
/// </summary>
public sealed class LightChanger : Component
{
    public bool changeAtStart = true;
    public Color lightColor = Color.White;

    /// <summary>Whether an object without a light of its own changes the scene's first light.</summary>
    public bool sceneLight;

    public float intensity = 1f;

    /// <summary>Whether the light is also turned to <see cref="angles"/> (Euler degrees, world space).</summary>
    public bool turn;

    public Vector3 angles = new(50f, -30f, 0f);

    public void ChangeColor()
    {
        var light = GetComponent<Light>();
        if (!light.IsAlive() && sceneLight)
        {
            light = World.FindFirst<Light>();
        }

        if (!light.IsAlive())
        {
            return;
        }

        light.Color = lightColor;
        light.Intensity = intensity;
        if (turn)
        {
            light.Transform.Rotation = Euler.ToQuaternion(angles);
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
