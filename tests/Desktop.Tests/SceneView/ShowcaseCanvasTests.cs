/*
 * Loads the showcase scene, drags its slider with a scripted pointer and follows the value from
 * the slider to the light and on to the draw list. Each pointer call is followed by a frame,
 * because the input takes effect only when the host steps.
 */
using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;

namespace Vantrel.Desktop.Tests.SceneView;

/// <summary>The shipped showcase's canvas, played headless with a scripted pointer.</summary>
public sealed class ShowcaseCanvasTests
{
    [Fact]
    public void Dragging_the_slider_sets_the_sun_brighter_or_dimmer()
    {
        using var host = HeadlessHost.Create();
        host.LoadScene("scenes/showcase.json");
        host.StepFrames(1);
        var sun = host.World.FindFirst<Light>()!;
        var slider = host.World.FindFirst<Slider>()!;
        var bar = slider.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(slider.Value, sun.Intensity);
        var before = LightColor(host);

        // The press has to land on the bar before the moves count as a drag. Positions come from
        // the bar's screen rectangle, so the test does not depend on the layout.
        host.Input.Press(new Vector2(bar.Min.X + bar.Size.X * 0.5f, bar.Center.Y));
        host.StepFrames(1);
        host.Input.MovePointerTo(new Vector2(bar.Max.X, bar.Center.Y));
        host.StepFrames(1);
        Assert.Equal(slider.maxValue, sun.Intensity, 4);
        // Needs a scene whose slider starts well below its maximum; the last check likewise needs
        // a start above a quarter of the range.
        Assert.True(LightColor(host).X > before.X * 1.5f, "the light drawn is no brighter");
        host.Input.MovePointerTo(new Vector2(bar.Min.X + bar.Size.X * 0.25f, bar.Center.Y));
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);

        // A quarter of the bar's width is a quarter of the value range: a slider from 0 to 2 would
        // give 0.5.
        Assert.Equal(slider.minValue + 0.25f * (slider.maxValue - slider.minValue), sun.Intensity, 3);
        Assert.Equal(slider.Value, sun.Intensity);
        Assert.True(LightColor(host).X < before.X, "the light drawn is no dimmer");
    }

    /// <summary>
    /// Collects a fresh list, so the tests compare the light as drawn and not just the component's
    /// intensity.
    /// </summary>
    private static Vector3 LightColor(HeadlessHost host)
    {
        var list = new DrawList();
        new SceneCollector().Collect(host.World, list);
        return list.Environment.LightColor;
    }
}
