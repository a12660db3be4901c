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
}
