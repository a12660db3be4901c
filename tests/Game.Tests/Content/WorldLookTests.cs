/*
 * Places world templates in a level and checks what they do to the sky, fog, sun and ground. World
 * names come from the files in templates/worlds, so a new file there becomes a new test case. The
 * name also forms the keys looked up in the content: the template worlds/name, the material
 * nameSky and, where it exists, nameGround. One test steps a single world for a frame, and the
 * other compares the sky colours of the whole set without instantiating any.
 */
using System.Numerics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Game.Tests.Content;

public sealed class WorldLookTests
{
    /// <summary>
    /// Sorted because the directory listing promises no order, which keeps the test cases in a
    /// steady sequence.
    /// </summary>
    private static List<string> WorldNames() =>
        Directory.GetFiles(Path.Combine(ContentFolder.Locate(), "templates", "worlds"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToList();

    public static TheoryData<string> Worlds() => new(WorldNames());

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_world_placed_in_a_level_sets_sky_fog_and_the_scene_light_and_recolours_only_that_level(string world)
    {
        using var host = HeadlessHost.Create();
        var content = ContentLoader.Load(host.World, ContentSource.FromFolder(ContentFolder.Locate()));
        Assert.False(content.HasErrors, string.Join("\n", content.Errors));
        var ground = content.Asset<Material>("groundMaterial");
        var sun = host.World.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        // This renderer has no parent while the track hangs below the level, and both start with
        // the same ground material. Recolouring must therefore go by place in the hierarchy, not
        // by material.
        var outside = host.World.CreateObject("Scene Ground").AddComponent<MeshRenderer>();
        outside.SharedMaterials = [ground];
        var level = host.World.CreateObject("Level");
        var track = host.World.CreateObject("Track", level).AddComponent<MeshRenderer>();
        track.SharedMaterials = [ground];
        var look = host.World.Instantiate(content.Template($"worlds/{world}"), level.Transform);
        var settings = host.World.RenderSettings;
        // Read after Instantiate but before the step, so the NotSame check below also requires
        // that the sky changes during the frame, not at instantiation.
        var before = settings.Skybox;

        host.StepFrames(1);

        var sky = content.Asset<Material>($"{world}Sky");
        Assert.Same(sky, settings.Skybox);
        Assert.NotSame(before, settings.Skybox);
        Assert.Equal(sky.GetColor(RenderSettings.SkyTopProperty), settings.ResolveSky().Top);
        Assert.True(settings.FogDensity > 0);
        // The sun was created without setting a rotation, so a turned sun shows that the world
        // aimed it.
        Assert.NotEqual(Quaternion.Identity, sun.Transform.Rotation);
        Assert.True(light.Intensity > 0);
        Assert.Same(ground, outside.SharedMaterial);
        // A world's own ground material is optional; without one, the track's material is not
        // checked.
        if (content.Assets.ContainsKey($"{world}Ground"))
        {
            Assert.Same(content.Asset<Material>($"{world}Ground"), track.SharedMaterial);
        }
        Assert.NotEmpty(look.FindChild("Scenery")!.Transform.Children);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_worlds_look_different_from_one_another()
    {
        using var host = HeadlessHost.Create();
        var content = ContentLoader.Load(host.World, ContentSource.FromFolder(ContentFolder.Locate()));
        var names = WorldNames();
        var skies = names.Select(w => content.Asset<Material>($"{w}Sky").GetColor(RenderSettings.SkyTopProperty)).ToList();

        Assert.True(names.Count >= 6, $"{names.Count} worlds");
        // Two worlds with exactly the same top colour would shrink the distinct count and fail.
        Assert.Equal(skies.Count, skies.Distinct().Count());
    }
}
