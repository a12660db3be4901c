using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// A real camera: the host renders through the main one, at its transform's pose. The main camera is
/// the live camera tagged "MainCamera", else the first live camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [Serialized]
    private float fieldOfView = 60f;

    [Serialized]
    private float nearClip = 0.3f;

    [Serialized]
    private float farClip = 1000f;

    /// <summary>The current world's main camera, or null when it has none.</summary>
    public static Camera? Main => World.Current?.CameraRig.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = value;
    }

    public float FarClip
    {
        get => farClip;
        set => farClip = value;
    }

    protected internal override void OnEnabled() => World.CameraRig.Add(this);

    protected internal override void OnDisabled() => World.CameraRig.Remove(this);
}
