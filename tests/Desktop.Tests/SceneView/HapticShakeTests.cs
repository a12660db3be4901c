/*
 * Plays a haptic in a headless world and compares the camera position in the collected draw list
 * with the camera's own transform. The shake must show in the list alone and fade out by itself,
 * so the same collector and list are used during and after it.
 */
using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Engine.Haptics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;

namespace Vantrel.Desktop.Tests.SceneView;

public sealed class HapticShakeTests
{
    [Fact]
    public void A_haptic_shakes_the_drawn_view_briefly_and_leaves_the_camera_where_it_is()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.01f);
        var camera = host.World.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        host.StepFrames(1);
        var list = new DrawList();
        var collector = new SceneCollector();

        host.World.Haptics.Play(HapticType.HeavyImpact);
        // Two frames of 0.01 s put the collection 0.02 s into the shake, while it still moves the
        // view.
        host.StepFrames(2);
        collector.Collect(host.World, list);
        var shaken = list.Environment.CameraPosition;

        Assert.NotEqual(new Vector3(0, 5, -10), shaken);
        Assert.True(Vector3.Distance(shaken, new Vector3(0, 5, -10)) <= CameraShake.Profile(HapticType.HeavyImpact).Amplitude);
        Assert.Equal(new Vector3(0, 5, -10), camera.Transform.Position);

        // With 0.3 s more the shake is over, and the drawn position has to equal the camera's
        // exactly, with no offset left behind.
        host.StepFor(0.3f);
        collector.Collect(host.World, list);
        Assert.Equal(new Vector3(0, 5, -10), list.Environment.CameraPosition);
    }
}
