/*
 * Covers which camera counts as the main one and how virtual cameras steer it. Virtual cameras
 * compete by priority, and after a frame the winner's field of view, followed position and aim are
 * found on the main camera. Selection can be read from the world's CameraRig straight after a
 * change, but the pose needs a stepped frame.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Rendering;

public sealed class CameraRigTests
{
    /// <summary>
    /// The component is added, and so enabled, before its priority is set, so the rig must take
    /// account of later changes to the priority.
    /// </summary>
    private static VirtualCamera Virtual(HeadlessHost host, string name, int priority, float fov)
    {
        var v = host.World.CreateObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    /// <summary>
    /// The untagged camera is made first and wins only while no active camera carries the tag;
    /// deactivating the tagged object gives the role back.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first()
    {
        using var host = HeadlessHost.Create();
        Assert.Null(Camera.Main);
        var plain = host.World.CreateObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);

        var tagged = host.World.CreateObject("main");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);

        tagged.SetActive(false);
        Assert.Same(plain, host.World.CameraRig.MainCamera);
    }

    [Fact]
    public void Active_virtual_camera_drives_the_main_camera()
    {
        using var host = HeadlessHost.Create();
        var cam = host.World.CreateObject("cam").AddComponent<Camera>();
        var target = host.World.CreateObject("target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var anchor = host.World.CreateObject("anchor");
        anchor.Transform.Position = new Vector3(0, 5, 0);
        var low = Virtual(host, "low", 5, 40);
        var high = Virtual(host, "high", 20, 70);
        high.Follow = anchor.Transform;
        high.LookAt = target.Transform;

        host.StepFrames(1);

        Assert.Same(high, host.World.CameraRig.ActiveVirtualCamera);
        Assert.Equal(70, cam.FieldOfView);
        // The first frame puts the camera exactly on the anchor; lag applies only to later
        // movement.
        Assert.Equal(new Vector3(0, 5, 0), cam.Transform.Position);
        var forward = cam.Transform.Forward;
        // From (0, 5, 0) to the target at (0, 0, 10) the direction is (0, -5, 10), compared after
        // normalising.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -5, 10)), forward) < 1e-4f);

        // Moving the anchor is followed with lag, then caught up.
        anchor.Transform.Position = new Vector3(4, 5, 0);
        host.StepFrames(1);
        // After one frame the camera must have left 0 without having reached 4; two more seconds
        // bring it to 4 within three decimals.
        Assert.InRange(cam.Transform.Position.X, 0.1f, 3.9f);
        host.StepFor(2f);
        Assert.Equal(4f, cam.Transform.Position.X, 3);

        high.SceneObject.SetActive(false);
        host.StepFrames(1);
        Assert.Same(low, host.World.CameraRig.ActiveVirtualCamera);
        Assert.Equal(40, cam.FieldOfView);
    }

    /// <summary>
    /// Creation order gives b the lead. Switching a off and on makes it the latest enabled, so it
    /// takes over, and destroying it hands the lead back to b.
    /// </summary>
    [Fact]
    public void Equal_priorities_go_to_the_camera_enabled_last()
    {
        using var host = HeadlessHost.Create();
        var a = Virtual(host, "a", 10, 50);
        var b = Virtual(host, "b", 10, 60);
        Assert.Same(b, host.World.CameraRig.ActiveVirtualCamera);

        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.Same(a, host.World.CameraRig.ActiveVirtualCamera);

        host.World.Destroy(a.SceneObject);
        host.StepFrames(1);
        Assert.Same(b, host.World.CameraRig.ActiveVirtualCamera);
    }
}
