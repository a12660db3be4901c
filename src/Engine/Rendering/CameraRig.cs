using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// Keeps the world's cameras and moves the main camera after the active virtual camera, once per frame
/// after the late updates (real time, so a frozen game still frames its scene).
/// </summary>
public sealed class CameraRig
{
    private const float BlendLookDistance = 10f;

    private readonly List<Camera> cameras = new();
    private readonly List<VirtualCamera> virtualCameras = new();
    private long enableCounter;
    private VirtualCamera? lastDriver;
    private Vector3 blendPosition;
    private Vector3 blendLook;
    private float blendFov;
    private float blendElapsed;
    private float blendDuration;

    /// <summary>The live camera tagged "MainCamera", else the first live camera enabled; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var camera in cameras)
            {
                if (camera.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }

                first ??= camera;
            }

            return first;
        }
    }

    /// <summary>The live virtual camera with the highest priority; among equals, the one enabled last.</summary>
    public VirtualCamera? ActiveVirtualCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in virtualCameras)
            {
                if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnabledOrder > best.EnabledOrder))
                {
                    best = v;
                }
            }

            return best;
        }
    }

    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(VirtualCamera camera)
    {
        camera.EnabledOrder = ++enableCounter;
        if (!virtualCameras.Contains(camera))
        {
            virtualCameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera)
    {
        virtualCameras.Remove(camera);
        if (lastDriver == camera)
        {
            lastDriver = null;
        }
    }

    internal void Update(float realDelta)
    {
        var driver = ActiveVirtualCamera;
        if (driver == null)
        {
            lastDriver = null;
            return;
        }

        // A camera that has just taken over starts on its target instead of gliding in from its old place; with a
        // blend time the main camera eases over from the view it had.
        var main = MainCamera;
        var taken = driver != lastDriver;
        if (taken)
        {
            blendDuration = lastDriver != null && main != null ? driver.BlendTime : 0f;
            blendElapsed = 0f;
            if (main != null)
            {
                // Where the old view looked, some way ahead, so the turn is eased like the move.
                (blendPosition, blendLook, blendFov) = (main.Transform.Position, main.Transform.Position + (main.Transform.Forward * BlendLookDistance), main.FieldOfView);
            }
        }

        var snap = taken || driver.WarpPending;
        driver.WarpPending = false;
        lastDriver = driver;
        var body = driver.Transform;
        if (driver.Follow.IsAlive())
        {
            var goal = driver.Follow.Position + driver.FollowOffset;
            body.Position = snap ? goal : Damp(body.Position, goal, driver.Damping, realDelta);
        }

        if (driver.LookAt.IsAlive())
        {
            body.LookAt(driver.LookAt.Position);
        }

        if (main == null)
        {
            return;
        }

        if (blendElapsed < blendDuration)
        {
            blendElapsed = float.Min(blendElapsed + realDelta, blendDuration);
            var t = blendElapsed / blendDuration;
            t = t * t * (3f - (2f * t));
            var look = driver.LookAt.IsAlive() ? driver.LookAt.Position : body.Position + (body.Forward * BlendLookDistance);
            main.Transform.Position = ExactMath.Lerp(blendPosition, body.Position, t);
            main.Transform.LookAt(ExactMath.Lerp(blendLook, look, t));
            main.FieldOfView = blendFov + ((driver.FieldOfView - blendFov) * t);
            return;
        }

        main.Transform.SetPositionAndRotation(body.Position, body.Rotation);
        main.FieldOfView = driver.FieldOfView;
    }

    private static Vector3 Damp(Vector3 from, Vector3 to, float damping, float delta)
    {
        if (damping <= 0f)
        {
            return to;
        }

        var k = 1f - float.Exp(-delta / damping);
        return ExactMath.Lerp(from, to, k);
    }
}
