/*
 * Loads the start scene in a headless world and checks, two frames later, that its objects, main
 * camera, sky and target frame rate are in place.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Managers;

namespace Vantrel.Game.Tests.Content;

public sealed class StartSceneTests
{
    [Fact]
    public void Headless_host_starts_from_the_start_scene()
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene("content/scenes/main.json");
        host.StepFrames(2);

        var roots = host.World.RootTransforms.Select(t => t.SceneObject.Name).ToList();
        // The scene's own objects, in order, among those the managers and the level add.
        Assert.Equal(new[] { "Managers", "Main Camera", "Cameras", "Directional Light", "Sky and Fog", "Ground" }, roots.Intersect(new[] { "Managers", "Main Camera", "Cameras", "Directional Light", "Sky and Fog", "Ground" }));
        Assert.NotNull(host.World.FindFirst<ManagerStartup>());
        Assert.Same(host.World.FindFirst<Camera>(), host.World.CameraRig.MainCamera);
        Assert.NotNull(host.World.FindFirst<Light>());
        Assert.Same(content.Asset<Material>("daySky"), host.World.RenderSettings.Skybox);
        Assert.Equal(content.Asset<GameManagerSO>("gameManager").targetFPS, host.World.Clock.TargetFrameRate);
    }
}
