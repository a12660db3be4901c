/*
 * Tests three small components that change a scene's look: fog, skybox and light. Each applies its
 * settings at start when changeAtStart is on, which is the default, and again whenever its change
 * method is called. Fog and sky are written to the world's render settings, while the light
 * changer works on a Light component.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class SceneLookChangerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FogColorChanger_sets_the_fog_at_start_only_when_asked_and_on_demand(bool changeAtStart)
    {
        using var host = HeadlessHost.Create();
        var settings = host.World.RenderSettings;
        settings.FogColor = Color.Black;
        var changer = host.World.CreateObject("fog").AddComponent<FogColorChanger>();
        changer.changeAtStart = changeAtStart;
        changer.fogColor = Color.Red;
        host.StepFrames(1);

        Assert.Equal(changeAtStart ? Color.Red : Color.Black, settings.FogColor);

        // A direct call applies the colour whatever changeAtStart says.
        changer.fogColor = Color.Blue;
        changer.ChangeColor();
        Assert.Equal(Color.Blue, settings.FogColor);
    }

    [Fact]
    public void Changers_default_to_start_changes_grey_fog_and_white_light()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("look");
        var fog = obj.AddComponent<FogColorChanger>();
        var light = obj.AddComponent<LightChanger>();
        var sky = obj.AddComponent<SkyboxChanger>();

        // No frame has been stepped, so these are the plain defaults before any changer has acted.
        Assert.True(fog.changeAtStart && light.changeAtStart && sky.changeAtStart);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), fog.fogColor);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), light.lightColor);
        Assert.Null(sky.skybox);
    }

    [Fact]
    public void SkyboxChanger_sets_the_sky_material_and_without_one_keeps_the_sky()
    {
        using var host = HeadlessHost.Create();
        var settings = host.World.RenderSettings;
        var before = new Material { Name = "dawn", Shader = "sky" };
        settings.Skybox = before;
        // This changer has changeAtStart on and no skybox, so it does run in the next frame and
        // must leave the sky as it is.
        var empty = host.World.CreateObject("no sky").AddComponent<SkyboxChanger>();
        host.StepFrames(1);
        Assert.Same(before, settings.Skybox);

        var night = new Material { Name = "night", Shader = "sky" };
        var changer = host.World.CreateObject("sky").AddComponent<SkyboxChanger>();
        changer.changeAtStart = false;
        changer.skybox = night;
        host.StepFrames(1);
        Assert.Same(before, settings.Skybox);

        changer.Change();
        Assert.Same(night, settings.Skybox);

        // A retired material counts as none, even though the field still refers to it. The dawn
        // sky is put back first so that a wrong change would show.
        night.Retire();
        changer.skybox = night;
        settings.Skybox = before;
        changer.Change();
        empty.Change();
        Assert.Same(before, settings.Skybox);
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void LightChanger_colours_the_light_on_its_own_object_only()
    {
        using var host = HeadlessHost.Create();
        var sun = host.World.CreateObject("sun").AddComponent<Light>();
        sun.Color = Color.Yellow;
        var lamp = host.World.CreateObject("lamp");
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Color = Color.Black;
        var onLamp = lamp.AddComponent<LightChanger>();
        onLamp.lightColor = Color.Red;
        // This changer has no light on its object and has not asked for the scene light, so
        // neither its start nor the later call may touch the sun.
        var elsewhere = host.World.CreateObject("elsewhere").AddComponent<LightChanger>();
        host.StepFrames(1);

        Assert.Equal(Color.Red, lampLight.Color);
        Assert.Equal(Color.Yellow, sun.Color);

        onLamp.lightColor = Color.Green;
        onLamp.ChangeColor();
        elsewhere.ChangeColor();
        Assert.Equal(Color.Green, lampLight.Color);
        Assert.Equal(Color.Yellow, sun.Color);
    }

    /// <summary>
    /// With sceneLight on and no light on its own object, the changer falls back to a light found
    /// in the scene. Intensity is applied along with the colour, and the angles apply because turn
    /// is on.
    /// </summary>
    [Fact]
    public void LightChanger_asked_for_the_scene_light_sets_the_first_light_when_its_object_has_none_and_turns_it()
    {
        using var host = HeadlessHost.Create();
        var sun = host.World.CreateObject("sun").AddComponent<Light>();
        var look = host.World.CreateObject("look").AddComponent<LightChanger>();
        look.sceneLight = true;
        look.lightColor = Color.Red;
        look.intensity = 0.5f;
        look.turn = true;
        look.angles = new System.Numerics.Vector3(90f, 0f, 0f);
        host.StepFrames(1);

        Assert.Equal(Color.Red, sun.Color);
        Assert.Equal(0.5f, sun.Intensity);
        // Pitched 90 degrees down: the light shines straight down.
        Assert.Equal(-1f, sun.Direction.Y, 4);
    }

    [Fact]
    public void FogColorChanger_sets_the_fog_density_and_never_a_negative_one()
    {
        using var host = HeadlessHost.Create();
        var changer = host.World.CreateObject("fog").AddComponent<FogColorChanger>();
        // A fresh changer carries the same density as fresh render settings, so adding one without
        // setting it does not thicken or thin the fog.
        Assert.Equal(host.World.RenderSettings.FogDensity, changer.fogDensity);

        changer.fogDensity = 0.03f;
        changer.ChangeColor();
        Assert.Equal(0.03f, host.World.RenderSettings.FogDensity);

        // A density below zero is raised to 0: here -1 becomes 0, not the earlier 0.03.
        changer.fogDensity = -1f;
        changer.ChangeColor();
        Assert.Equal(0f, host.World.RenderSettings.FogDensity);
    }
}
