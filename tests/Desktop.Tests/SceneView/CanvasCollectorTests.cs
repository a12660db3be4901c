/*
 * Builds a canvas with one button in a headless world, runs `CanvasCollector` over it and checks
 * the screen items that come out. `Collect` is the shared set-up: it fixes the button's layout and
 * lets the tests vary the window size, DPI scale and rotation. The expected numbers follow from
 * that layout, so a change to it means working them out again. The last test checks the atlas size
 * that `FontLibrary` picks for a text.
 */
using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Desktop.Text;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;

namespace Vantrel.Desktop.Tests.SceneView;

/// <summary>The canvas at several window sizes and DPI scales, laid out and turned into screen items without a window.</summary>
public sealed class CanvasCollectorTests
{
    private static (ScreenItem Image, ScreenItem Text) Collect(int windowWidth, int windowHeight, float dpi, float degrees = 0)
    {
        using var host = HeadlessHost.Create();
        var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        var obj = host.World.CreateObject("Button", canvas.SceneObject);
        var rect = obj.AddComponent<RectTransform>();
        // Both anchors are the same point, the bottom centre, so `sizeDelta` is the button's full
        // size and does not stretch with the canvas.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(0, 40);
        rect.sizeDelta = new Vector2(300, 74);
        var image = obj.AddComponent<Image>();
        image.color = new Color(0.3f, 0.8f, 0.45f);
        image.cornerRadius = 24;
        obj.AddComponent<Button>();
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        // The label sits on the same object as the image, so both share one rectangle and one
        // rotation.
        var label = obj.AddComponent<TextLabel>();
        label.Text = "PLAY";
        label.fontSize = 30;

        var list = new DrawList();
        // The collector is given the size in pixels along with the scale: a 1280 by 720 window at
        // 1.5 is passed as 1920 by 1080.
        CanvasCollector.Collect(host.World, list, (int)(windowWidth * dpi), (int)(windowHeight * dpi), dpi);
        // The image comes before its text in the list; the tests rely on that order.
        return (list.Screen[0], list.Screen[1]);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(1280, 720, 1.5f)]
    public void A_DPI_scale_changes_pixels_not_the_layout_in_window_units(int width, int height, float dpi)
    {
        var (image, text) = Collect(width, height, dpi);

        // Half of 1280 less half of the button's 300.
        Assert.Equal(490f, image.Position.X, 2);
        Assert.Equal(720f - 40f - 74f, image.Position.Y, 2);   // y down from the top
        Assert.Equal(new Vector2(300, 74), image.Size);
        Assert.Equal(30f, text.FontSize, 3);
        // Roundness is the radius as a share of half the shorter side: 24 / 37, about 0.65.
        Assert.Equal(2 * 24f / 74f, image.Roundness, 3);
        Assert.Equal(0f, image.Rotation);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 30f)]
    [InlineData(1280, 720, 2f, -75f)]
    [InlineData(2560, 1440, 1f, 180f)]
    public void A_turned_button_is_its_upright_box_about_the_same_centre_turned_the_other_way_with_y_down(
        int width, int height, float dpi, float degrees)
    {
        var (upright, uprightText) = Collect(width, height, dpi);
        var (image, text) = Collect(width, height, dpi, degrees);

        // The bottom-centre pivot stays put, so the centre swings about it: counterclockwise on the screen.
        var pivot = upright.Position + new Vector2(upright.Size.X / 2, upright.Size.Y);
        var radians = degrees * float.Pi / 180;
        // With y down, an upright button has its centre half a height above the pivot. At 180
        // degrees the cosine is -1 and the centre lands the same distance below it.
        var swung = pivot + new Vector2(-float.Sin(radians), -float.Cos(radians)) * upright.Size.Y / 2;
        Assert.Equal(swung.X, image.Position.X + image.Size.X / 2, 2);
        Assert.Equal(swung.Y, image.Position.Y + image.Size.Y / 2, 2);
        Assert.Equal(upright.Size.X, image.Size.X, 2);
        Assert.Equal(upright.Size.Y, image.Size.Y, 2);
        // The two angles must cancel out up to whole turns, so both 180 and -180 are accepted for
        // a half turn.
        Assert.Equal(0, Math.IEEERemainder(image.Rotation + degrees, 360), 2);
        Assert.Equal(image.Rotation, text.Rotation);
        Assert.Equal(uprightText.FontSize, text.FontSize, 3);
        Assert.Equal(upright.Roundness, image.Roundness, 3);
    }

    /// <summary>
    /// The layout is made for 1280 by 720, where the scale is 1. At 640 by 360 it is 0.5, so the
    /// top edge lies at 360 - 114 * 0.5 = 303.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 2f, 60f)]    // twice the reference size: twice everything
    [InlineData(640, 360, 0.5f, 15f)]
    [InlineData(1920, 1080, 1.5f, 45f)]
    public void The_canvas_scales_with_the_window(int width, int height, float scale, float fontSize)
    {
        var (image, text) = Collect(width, height, 1f);

        Assert.Equal(300 * scale, image.Size.X, 2);
        Assert.Equal(height - (40 + 74) * scale, image.Position.Y, 2);
        Assert.Equal(fontSize, text.FontSize, 3);
    }

    /// <summary>
    /// The product of size and scale is rounded to a step that grows with it: 15 * 1.25 = 18.75
    /// gives 19, while 61 goes to the nearest multiple of 4. Nearby sizes above 24 thus share an
    /// atlas.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 30)]
    [InlineData(30f, 2f, 60)]
    [InlineData(15f, 1.25f, 19)]
    [InlineData(2f, 1f, 8)]     // never below a readable atlas
    [InlineData(37f, 1f, 38)]   // steps of 2 from 25 to 48
    [InlineData(61f, 1f, 60)]   // steps of 4 above
    [InlineData(400f, 1f, 192)] // the largest atlas, drawn scaled
    public void A_font_atlas_is_made_at_size_times_DPI_scale(float size, float dpi, int pixels) =>
        Assert.Equal(pixels, FontLibrary.AtlasPixels(size, dpi));
}
