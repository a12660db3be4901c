/*
 * Checks how a world's camera rig picks the main camera and which virtual camera drives its
 * position, direction and field of view. A test builds a small scene in its own headless host,
 * steps frames so that the rig moves the real camera, then compares the result with hand-computed
 * values. Where only the choice of camera matters, it is read without a step. Offsets and times
 * are picked so that a cut, a damped follow and a blend leave the camera in different places.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Rendering;

public sealed class CameraRigTests
{
    /// <summary>
    /// Priority and field of view are set after AddComponent, when the camera is already enabled,
    /// so the rig has to take up values that change later.
    /// </summary>
    private static VirtualCamera Virtual(HeadlessHost host, string name, int priority, float fov)
    {
        var v = host.World.CreateObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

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

        // One frame gives exact values here: the first virtual camera to take over cuts to its
        // place, without lag.
        host.StepFrames(1);

        Assert.Same(high, host.World.CameraRig.ActiveVirtualCamera);
        Assert.Equal(70, cam.FieldOfView);
        Assert.Equal(new Vector3(0, 5, 0), cam.Transform.Position);
        var forward = cam.Transform.Forward;
        // The way from (0, 5, 0) to (0, 0, 10) is (0, -5, 10), about (0, -0.447, 0.894) at unit
        // length.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -5, 10)), forward) < 1e-4f);

        // Moving the anchor is followed with lag, then caught up.
        anchor.Transform.Position = new Vector3(4, 5, 0);
        host.StepFrames(1);
        Assert.InRange(cam.Transform.Position.X, 0.1f, 3.9f);
        host.StepFor(2f);
        Assert.Equal(4f, cam.Transform.Position.X, 3);

        high.SceneObject.SetActive(false);
        host.StepFrames(1);
        Assert.Same(low, host.World.CameraRig.ActiveVirtualCamera);
        Assert.Equal(40, cam.FieldOfView);
    }

    [Fact]
    public void A_camera_with_a_blend_time_takes_over_gradually_and_a_warped_one_jumps_to_its_target()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var cam = host.World.CreateObject("cam").AddComponent<Camera>();
        var near = host.World.CreateObject("near");
        var far = host.World.CreateObject("far");
        far.Transform.Position = new Vector3(0, 0, 40);
        var run = Virtual(host, "run", 10, 60);
        run.Follow = near.Transform;
        run.FollowOffset = new Vector3(0, 7, -9);
        host.StepFrames(1);
        Assert.Equal(new Vector3(0, 7, -9), cam.Transform.Position);

        var hit = Virtual(host, "hit", 20, 50);
        (hit.Follow, hit.LookAt, hit.FollowOffset, hit.BlendTime) = (far.Transform, far.Transform, new Vector3(0, 9, -11), 0.5f);
        // Four frames of 0.05 s are 0.2 s of the 0.5 s blend, so Z is between -9 and 40 - 11 = 29
        // and the field of view between 60 and 50.
        host.StepFrames(4);
        Assert.InRange(cam.Transform.Position.Z, -8f, 28f);   // on the way, not cut
        Assert.InRange(cam.FieldOfView, 50.5f, 59.5f);
        host.StepFor(0.5f);
        Assert.Equal(new Vector3(0, 9, 29), cam.Transform.Position);
        Assert.Equal(50f, cam.FieldOfView);

        // A target moved far away: damping would swoop; a warp puts the camera straight there.
        far.Transform.Position = new Vector3(0, 0, 100);
        hit.Warp();
        // A single frame must reach Z = 100 - 11 = 89.
        host.StepFrames(1);
        Assert.Equal(new Vector3(0, 9, 89), cam.Transform.Position);
    }

    [Fact]
    public void Equal_priorities_go_to_the_camera_enabled_last()
    {
        using var host = HeadlessHost.Create();
        var a = Virtual(host, "a", 10, 50);
        var b = Virtual(host, "b", 10, 60);
        Assert.Same(b, host.World.CameraRig.ActiveVirtualCamera);

        // Switching the object off and on counts as a new enabling, which puts a ahead of b at the
        // same priority.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.Same(a, host.World.CameraRig.ActiveVirtualCamera);

        // Destruction waits for the end of a frame, hence the step before the rig is asked again.
        host.World.Destroy(a.SceneObject);
        host.StepFrames(1);
        Assert.Same(b, host.World.CameraRig.ActiveVirtualCamera);
    }
}
