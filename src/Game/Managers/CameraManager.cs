using R3;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Owns the virtual cameras on its direct children: aims all of them at each announced player, keeps one
/// active, and zooms the active one on channels. Channels of <see cref="listCamera"/> switch the active camera
/// (to a camera that follows the launched crowd and back). It lives as long as the scene.
/// </summary>
public sealed class CameraManager : Component
{
    public VirtualCamera? startCamera;
    public List<VirtualCamera> cameras = new();
    public List<MessageZoom> list = new();
    public List<MessageSetFOV> listSetFOV = new();
    public List<MessageCamera> listCamera = new();
    public VirtualCamera? activeCamera;

    [NonSerialized]
    public Dictionary<VirtualCamera, float> cameraFov = new();

    // A zoom in progress per camera, in or back out, with the view it springs back to. A zoom that arrives
    // during another starts from that view, so gates in quick succession never leave the camera narrower.
    private readonly Dictionary<VirtualCamera, (Tween Tween, float View)> zooms = new();
    private Player? pendingPlayer;
    private bool started;

    /// <summary>Makes that camera the only active one; a camera that is not a child is refused with an error.</summary>
    public void SetActiveCamera(VirtualCamera? camera)
    {
        if (camera == null || !cameras.Contains(camera))
        {
            World.Log.Error($"CameraManager| {camera?.SceneObject?.Name ?? "no camera"} is not one of the child cameras; the active camera stays", this);
            return;
        }

        foreach (var c in cameras)
        {
            c.SceneObject.SetActive(false);
        }

        activeCamera = camera;
        camera.SceneObject.SetActive(true);
    }

    public void SetFOV(MessageSetFOV mesFOV)
    {
        var cam = activeCamera;
        if (cam == null || mesFOV == null)
        {
            return;
        }

        var target = mesFOV.zoom != 0f ? mesFOV.zoom : (float)mesFOV.zoomVariable;
        StopZoom(cam);
        Tween(cam, target, mesFOV.time, mesFOV.ease, null);
    }

    public void ChangeFOV(MessageZoom mesZoom)
    {
        var cam = activeCamera;
        // A zoom that springs in and back out on a hit is motion the player asked to be spared.
        if (cam == null || mesZoom == null || World.LoadedPreferences is { ReducedMotion: true })
        {
            return;
        }

        var d = zooms.TryGetValue(cam, out var running) && running.Tween.IsActive ? running.View : cam.FieldOfView;
        running.Tween.Kill();
        zooms.Remove(cam);
        var z = mesZoom.zoom != 0f ? mesZoom.zoom : (float)mesZoom.zoomVariable;
        var zoomIn = Tween(cam, d - z, mesZoom.time, mesZoom.ease, () =>
        {
            zooms.Remove(cam);
            if (mesZoom.revertTime >= 0f && cam.IsAlive())
            {
                var back = Tween(cam, d, mesZoom.revertTime, mesZoom.ease, () => zooms.Remove(cam));
                if (back.IsActive)
                {
                    zooms[cam] = (back, d);
                }
            }
        });
        if (zoomIn.IsActive)
        {
            zooms[cam] = (zoomIn, d);
        }
    }

    /// <summary>Tweens every camera that has left its starting field of view back to it, over one second.</summary>
    public void ResetZoom()
    {
        foreach (var cam in cameras)
        {
            if (cameraFov.TryGetValue(cam, out var start) && cam.FieldOfView != start)
            {
                StopZoom(cam);
                Tween(cam, start, 1f, Ease.InOutSine, null);
            }
        }
    }

    // Subscribed at creation, not at start: in the start scene the first level's player is created (and
    // announces itself) before this component starts.
    protected override void OnCreate()
    {
        World.Broker.Receive<Player>().Subscribe(this, static (p, m) => m.OnPlayer(p));
    }

    protected override void OnStart()
    {
        cameras.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<VirtualCamera>() is { } cam)
            {
                cameras.Add(cam);
            }
        }

        cameraFov.Clear();
        foreach (var cam in cameras)
        {
            cameraFov[cam] = cam.FieldOfView;
        }

        var messages = World.Broker.Receive<Variable>();
        foreach (var entry in list)
        {
            if (entry != null)
            {
                messages.OfAny(entry.message).Subscribe((self: this, entry), static (_, s) => s.self.ChangeFOV(s.entry));
            }
        }

        foreach (var entry in listSetFOV)
        {
            if (entry != null)
            {
                messages.OfAny(entry.message).Subscribe((self: this, entry), static (_, s) => s.self.SetFOV(s.entry));
            }
        }

        foreach (var entry in listCamera)
        {
            if (entry != null)
            {
                messages.OfAny(entry.message).Subscribe((self: this, entry), static (_, s) => s.self.SwitchTo(s.entry.camera));
            }
        }

        started = true;
        SetActiveCamera(startCamera);
        // A player that started before this component: the last one announced, else any live one.
        var player = pendingPlayer.IsAlive() ? pendingPlayer : World.FindFirst<Player>();
        if (player.IsAlive())
        {
            Aim(player);
        }
    }

    private void OnPlayer(Player? player)
    {
        if (player == null)
        {
            return;
        }

        pendingPlayer = player;
        if (started)
        {
            Aim(player);
        }
    }

    // A switch to the camera already active changes nothing, so a channel raised twice never restarts a blend.
    private void SwitchTo(VirtualCamera? camera)
    {
        if (camera != activeCamera)
        {
            SetActiveCamera(camera);
        }
    }

    private void Aim(Player player)
    {
        foreach (var cam in cameras)
        {
            cam.Follow = player.Follow;
            cam.LookAt = player.LookAt;
            if (player.Follow.IsAlive())
            {
                cam.Transform.Position = player.Follow.Position;
                // Then straight to its place behind the player: damping out from the player's own point would show a
                // frame or more with the leader filling the screen.
                cam.Warp();
            }
        }
    }

    private void StopZoom(VirtualCamera cam)
    {
        if (zooms.Remove(cam, out var running))
        {
            running.Tween.Kill();
        }
    }

    private Tween Tween(VirtualCamera cam, float end, float time, Ease ease, Action? then)
    {
        if (time == 0f)
        {
            cam.FieldOfView = end;
            then?.Invoke();
            return default;
        }

        return World.Tweens.To(() => cam.FieldOfView, v => cam.FieldOfView = v, end, time)
            .SetEase(ease)
            .SetTarget(cam)
            .OnComplete(then);
    }
}
