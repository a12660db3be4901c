/*
 * Checks how CameraManager picks the active camera, ties every camera to the player and changes
 * the field of view when a channel is published. Each test builds a small camera rig with the
 * Cameras helper, fills the manager's lists where it needs them, and steps a frame before it
 * publishes or calls anything. Cameras start at 60, 61, 62 degrees and so on, so a value read from
 * the wrong camera is noticed. The timed tests use frames of 0.05 s, which turns durations into
 * frame counts.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Managers;

public sealed class CameraManagerTests
{
    [Fact]
    public void At_start_only_the_start_camera_is_active_and_each_camera_keeps_its_starting_view()
    {
        using var host = HeadlessHost.Create();
        // Starting at index 1 tells the configured start camera apart from simply the first child.
        var (manager, cams) = Cameras(host, 3, start: 1);
        host.StepFrames(1);

        // The root's first child has no VirtualCamera, so equality here also shows that such
        // children are left out and that child order is kept.
        Assert.Equal(cams, manager.cameras);
        Assert.Equal(new[] { false, true, false }, cams.Select(c => c.SceneObject.Active));
        Assert.Same(cams[1], manager.activeCamera);
        Assert.Same(cams[1], host.World.CameraRig.ActiveVirtualCamera);
        Assert.Equal(new[] { 60f, 61f, 62f }, cams.Select(c => manager.cameraFov[c]));

        manager.SetActiveCamera(cams[2]);
        Assert.Equal(new[] { false, false, true }, cams.Select(c => c.SceneObject.Active));
        // A camera from outside the root is refused: the error is logged and the earlier choice
        // stays active.
        manager.SetActiveCamera(host.World.CreateObject("stray").AddComponent<VirtualCamera>());
        Assert.Same(cams[2], manager.activeCamera);
        Assert.True(host.World.Log.Contains(LogLevel.Error, "CameraManager| stray is not one of the child cameras"));
    }

    [Theory]
    [InlineData(true)]   // the player starts first, as the first level does in the start scene
    [InlineData(false)]  // the camera manager starts first, as for every later level
    public void Every_camera_follows_the_player_whichever_starts_first(bool playerFirst)
    {
        using var host = HeadlessHost.Create();
        Player player = null!;
        if (playerFirst)
        {
            player = PlayerAt(host, new Vector3(3, 0, 8));
            host.StepFrames(1);
        }

        var (_, cams) = Cameras(host, 3, start: 0);
        host.StepFrames(1);
        if (!playerFirst)
        {
            player = PlayerAt(host, new Vector3(3, 0, 8));
            // The late player needs a frame of its own before the cameras can be expected to have
            // picked it up.
            host.StepFrames(1);
        }

        foreach (var cam in cams)
        {
            Assert.Same(player.Follow, cam.Follow);
            Assert.Same(player.LookAt, cam.LookAt);
        }

        // Camera 0 is the active one, so this shows that an inactive camera is moved to the player
        // as well.
        Assert.Equal(new Vector3(3, 0, 8), cams[1].Transform.Position);
    }

    [Fact]
    public void Channels_switch_the_active_camera_and_a_new_player_puts_every_camera_at_its_place_at_once()
    {
        using var host = HeadlessHost.Create();
        var (manager, cams) = Cameras(host, 2, start: 0);
        // The offset places a camera 7 up and 9 behind the player, which the last check relies on.
        foreach (var cam in cams) cam.FollowOffset = new Vector3(0, 7, -9);
        var (launched, spent) = (new Variable { Name = "launched" }, new Variable { Name = "spent" });
        manager.listCamera.Add(new MessageCamera { camera = cams[1], message = { launched } });
        manager.listCamera.Add(new MessageCamera { camera = cams[0], message = { spent } });
        host.StepFrames(1);

        launched.Publish();
        Assert.Same(cams[1], manager.activeCamera);
        // Publishing the same channel again must leave its camera active rather than toggle it.
        launched.Publish();
        Assert.Same(cams[1], host.World.CameraRig.ActiveVirtualCamera);
        spent.Publish();
        Assert.Same(cams[0], manager.activeCamera);

        // A new level's player far away: the view is behind it in the next frame, not on it or on the way.
        PlayerAt(host, new Vector3(0, 0, 60));
        host.StepFrames(2);
        // The player at (0, 0, 60) plus the offset (0, 7, -9) gives (0, 7, 51). The comparison is
        // exact, so a camera still gliding there would fail.
        Assert.Equal(new Vector3(0, 7, 51), cams[0].Transform.Position);
    }

    /// <summary>
    /// The zoom is an amount taken off the starting 60 degrees: 5 gives 55, and a variable of 10
    /// gives 50. A negative revert time means the view stays zoomed.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0.3f, 0.2f, 55f, 60f)]    // the defaults: 55 over 0.3 s, back to 60 over 0.2 s
    [InlineData(0f, 10f, 0.3f, 0.2f, 50f, 60f)]   // zoom 0 takes the variable's amount
    [InlineData(5f, 0f, 0f, -1f, 55f, 55f)]       // instant, and no return
    public void A_zoom_narrows_the_view_and_springs_back(float zoom, float variable, float time, float revert, float zoomed, float after)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var (manager, cams) = Cameras(host, 1, start: 0);
        var channel = new Variable { Name = "gate" };
        manager.list.Add(new MessageZoom { zoom = zoom, zoomVariable = new FloatVariable { Name = "amount" }, time = time, revertTime = revert, message = { channel } });
        manager.list[0].zoomVariable!.Value = variable;
        host.StepFrames(1);

        channel.Publish();
        // The first sample is taken right after publishing, before any frame, so an index in this
        // list equals the number of frames stepped.
        var views = new List<float> { cams[0].FieldOfView };
        // About 0.8 s of samples covers the longest case, 0.3 s in and 0.2 s back, with time to
        // spare.
        for (var t = 0f; t < 0.8f; t += 0.05f)
        {
            host.StepFrames(1);
            views.Add(cams[0].FieldOfView);
        }

        // IndexOf finds the first of equal minima, so in the case without a return, where each
        // sample is 55, the result is still 0.
        var deepest = views.IndexOf(views.Min());
        Assert.Equal(zoomed, views[deepest], 0.01f);
        // Zooming in takes time frames of 0.05 s; an instant one is there before the first frame.
        Assert.Equal((int)float.Round(time / 0.05f), deepest);
        Assert.Equal(after, views[^1], 0.01f);
    }

    [Fact]
    public void Under_reduced_motion_a_hit_leaves_the_view_as_it_is()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        host.World.Preferences.ReducedMotion = true;
        var (manager, cams) = Cameras(host, 1, start: 0);
        var gate = new Variable { Name = "gate" };
        manager.list.Add(new MessageZoom { zoom = 4f, time = 0.2f, revertTime = 0.4f, message = { gate } });
        host.StepFrames(1);

        gate.Publish();
        // Ten frames are 0.5 s, well past the 0.2 s at which the zoom would have been deepest.
        for (var f = 0; f < 10; f++)
        {
            host.StepFrames(1);
            Assert.Equal(60f, cams[0].FieldOfView);
        }
    }

    [Fact]
    public void Zooms_that_overlap_spring_back_to_the_view_before_the_first()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var (manager, cams) = Cameras(host, 1, start: 0);
        var gate = new Variable { Name = "gate" };
        manager.list.Add(new MessageZoom { zoom = 4f, time = 0.2f, revertTime = 0.4f, message = { gate } });
        host.StepFrames(1);

        // A gate every 0.15 s: each arrives while the last is zooming in or springing back.
        var deepest = 60f;
        // Three frames are 0.15 s, shorter than the 0.2 s zoom, so no zoom finishes before the
        // next begins. If each one started from the current view, the view would sink below 56 and
        // later settle on the wrong value.
        for (var i = 0; i < 6; i++)
        {
            gate.Publish();
            for (var f = 0; f < 3; f++)
            {
                host.StepFrames(1);
                deepest = float.Min(deepest, cams[0].FieldOfView);
            }
        }

        // One zoom of 4 from 60 reaches 56. The upper bound shows that the view did narrow, so the
        // test cannot pass with zooms that do nothing.
        Assert.InRange(deepest, 55.99f, 57f); // never deeper than one zoom
        // One second outlasts the 0.2 s in and 0.4 s back of the last zoom.
        host.StepFor(1f);
        Assert.Equal(60f, cams[0].FieldOfView, 0.01f);
    }

    [Fact]
    public void SetFOV_sets_an_absolute_view_that_only_ResetZoom_undoes_over_one_second()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var (manager, cams) = Cameras(host, 2, start: 0);
        var channel = new Variable { Name = "finish" };
        // Zoom and time are left at their defaults, which must bring the view to 5 degrees within
        // 0.4 s.
        manager.listSetFOV.Add(new MessageSetFOV { message = { channel } });
        // This entry has no message, so only the direct call further down uses it. Its time of 0
        // makes the change immediate.
        manager.listSetFOV.Add(new MessageSetFOV { zoom = 40f, time = 0f });
        host.StepFrames(1);

        channel.Publish();
        host.StepFor(0.4f);
        Assert.Equal(5f, cams[0].FieldOfView, 0.01f);
        manager.SetFOV(manager.listSetFOV[1]);
        Assert.Equal(40f, cams[0].FieldOfView);

        manager.ResetZoom();
        // Half a second into the one-second return the view must lie strictly between 40 and 60.
        // The next 0.55 s ends at 1.05 s, one frame past the end.
        host.StepFor(0.5f);
        Assert.InRange(cams[0].FieldOfView, 40.5f, 59.5f);
        host.StepFor(0.55f);
        Assert.Equal(60f, cams[0].FieldOfView, 0.01f);
        // The inactive camera keeps its own 61 degrees through all of this.
        Assert.Equal(61f, cams[1].FieldOfView);
    }

    /// <summary>
    /// Builds a root whose children are one plain object followed by the cameras. The manager is
    /// added after its children and gets its start camera before any frame runs; callers must step
    /// a frame themselves to start it.
    /// </summary>
    private static (CameraManager Manager, List<VirtualCamera> Cameras) Cameras(HeadlessHost host, int count, int start)
    {
        var root = host.World.CreateObject("Cameras");
        var cams = new List<VirtualCamera>();
        host.World.CreateObject("not a camera", root);
        for (var i = 0; i < count; i++)
        {
            var cam = host.World.CreateObject("CM " + i, root).AddComponent<VirtualCamera>();
            cam.FieldOfView = 60f + i;
            cams.Add(cam);
        }

        var manager = root.AddComponent<CameraManager>();
        manager.startCamera = cams[start];
        return (manager, cams);
    }

    /// <summary>
    /// Uses the body itself as the follow point and a child as the look-at point, so a test can
    /// tell if the two were swapped.
    /// </summary>
    private static Player PlayerAt(HeadlessHost host, Vector3 position)
    {
        var body = host.World.CreateObject("player");
        body.Transform.Position = position;
        var look = host.World.CreateObject("look", body);
        var player = body.AddComponent<Player>();
        player.follow = body.Transform;
        player.lookAt = look.Transform;
        return player;
    }
}
