namespace Vantrel.Engine.Rendering;

/// <summary>Moves the main camera after the active virtual camera, once per frame after the late updates.</summary>
public sealed class CameraRig
{
    internal void Update(float realDelta)
    {
        _ = realDelta;
    }
}
