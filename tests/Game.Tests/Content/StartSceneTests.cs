/*
 * Starts the game headlessly from a content file and checks the world that results. The good case
 * loads the main scene, steps two frames and then reads the roots, camera, sky and clock, so it
 * sees the state after startup has run. The bad cases pass other kinds of content file to LoadGame
 * and expect one error and an untouched world.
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

        // Intersect keeps the order of the roots and drops names outside the expected list, so the
        // comparison below checks both presence and relative order, whatever other roots stand
        // between.
        var roots = host.World.RootTransforms.Select(t => t.SceneObject.Name).ToList();
        // The scene's own objects, in order, among those the managers and the level add.
        Assert.Equal(new[] { "Managers", "Main Camera", "Cameras", "Directional Light", "Sky and Fog", "Ground" }, roots.Intersect(new[] { "Managers", "Main Camera", "Cameras", "Directional Light", "Sky and Fog", "Ground" }));
        Assert.NotNull(host.World.FindFirst<ManagerStartup>());
        Assert.Same(host.World.FindFirst<Camera>(), host.World.CameraRig.MainCamera);
        Assert.NotNull(host.World.FindFirst<Light>());
        // The start scene's day sky is replaced at once by the sky of the first level's world, the meadow.
        Assert.Same(content.Asset<Material>("meadowSky"), host.World.RenderSettings.Skybox);
        Assert.Equal(content.Asset<GameManagerSO>("gameManager").targetFPS, host.World.Clock.TargetFrameRate);
    }

    /// <summary>
    /// Each row pairs a path relative to the content folder with the words the error must use for
    /// that kind of file.
    /// </summary>
    [Theory]
    [InlineData("levels/level-01.json", "a level")]
    [InlineData("templates/gates/add.json", "a template")]
    [InlineData("assets/managers.json", "an asset file")]
    public void A_start_file_that_is_not_a_scene_is_a_content_error_saying_what_it_is(string file, string kind)
    {
        using var host = HeadlessHost.Create();

        var e = Assert.Throws<Engine.Content.ContentException>(() => Engine.Content.ContentLoader.LoadGame(host.World, Engine.Content.ContentFolder.Locate(), file));

        var error = Assert.Single(e.Errors);
        Assert.Equal((file, $"is not a scene but {kind}: a scene is a file of scenes/, such as scenes/main.json"), (error.File, error.Message));
        // A refused start must leave no root objects behind.
        Assert.Empty(host.World.RootTransforms);
    }
}
