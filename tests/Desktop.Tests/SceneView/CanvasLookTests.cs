/*
 * Drives a headless host and checks what the drawing side makes of it. One test builds a canvas,
 * collects it into a DrawList and reads the screen items by position; the others parse figure ids
 * and feed figure draws to a FigureBatcher. The canvas test has to step a frame, press the key and
 * step again before it collects, because the list holds the state of the world at the moment of
 * the call.
 */
using System.Numerics;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.SceneView;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;

namespace Vantrel.Desktop.Tests.SceneView;

/// <summary>What the canvas's looks become as screen items: icons, frames, soft shadows and the key focus ring.</summary>
public sealed class CanvasLookTests
{
    [Fact]
    public void Icons_frames_shadows_and_the_focus_ring_become_their_own_items()
    {
        using var host = HeadlessHost.Create();
        var canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        canvas.SceneObject.AddComponent<FocusScope>();
        // Adds a 200 by 100 image under the canvas. The order of the calls matters: the assertions
        // below read items[0] to items[3] as Coin, Frame, Panel and the unknown sprite.
        Image Add(string name, Action<Image> set)
        {
            var obj = host.World.CreateObject(name, canvas.SceneObject);
            var rect = obj.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(200, 100);
            var image = obj.AddComponent<Image>();
            set(image);
            return image;
        }
        Add("Coin", i => i.sprite = "coin");
        Add("Frame", i => { i.outline = 6; i.cornerRadius = 20; });
        Add("Panel", i => { i.shadow = 0.5f; i.cornerRadius = 20; });
        var button = Add("Unknown sprite", i => i.sprite = "no-such-icon").SceneObject.AddComponent<Button>();
        host.StepFrames(1);
        // Tab gives the key focus to the canvas's one button; the frame after it lets the host
        // take the key in before collecting.
        host.Input.KeyDown(Key.Tab);
        host.StepFrames(1);

        var list = new DrawList();
        CanvasCollector.Collect(host.World, list, 1280, 720, 1f);
        var items = list.Screen;

        Assert.Equal(ScreenItemKind.Icon, items[0].Kind);
        Assert.Equal("coin", items[0].Text);
        Assert.Equal((ScreenItemKind.Outline, 6f), (items[1].Kind, items[1].Thickness));
        Assert.True(items[2].Kind == ScreenItemKind.Rect && items[2].Shadow == 0.5f && items[2].Softness > 0);
        // A sprite name without an icon falls back to a plain rectangle, so the image still gets
        // an item.
        Assert.Equal(ScreenItemKind.Rect, items[3].Kind);
        Assert.Same(button, UIEventSystem.Of(host.World).Focus.Focused);
        // The ring comes last in the list, after the images, and is larger than the button it
        // surrounds.
        var ring = items[^1];
        Assert.Equal(ScreenItemKind.Outline, ring.Kind);
        Assert.True(ring.Size.X > 200 && ring.Size.Y > 100);
    }

    /// <summary>
    /// An id is a look, then optionally an accessory and a colour, parted by colons. An accessory
    /// name that is not known, such as sombrero, gives Default and no failure.
    /// </summary>
    [Theory]
    [InlineData("leader", FigureLook.Leader, Accessory.Default)]
    [InlineData("leader:tophat:2B2D42", FigureLook.Leader, Accessory.TopHat)]
    [InlineData("unit:none", FigureLook.Unit, Accessory.None)]
    [InlineData("bot:sombrero:FFFFFF", FigureLook.Bot, Accessory.Default)]
    public void A_figure_id_names_its_look_and_what_it_wears(string id, FigureLook look, Accessory accessory)
    {
        var parsed = FigureLooks.Parse(id);
        Assert.Equal((look, accessory), (parsed.Look, parsed.Accessory));
        // Each pair of hex digits becomes one channel from 0 to 1: 2B is 43, so red is 43 / 255,
        // about 0.17. Alpha is 1.
        if (id == "leader:tophat:2B2D42") Assert.Equal(new Vector4(0x2B / 255f, 0x2D / 255f, 0x42 / 255f, 1), parsed.Color);
    }

    [Fact]
    public void A_worn_accessory_replaces_the_looks_own_hat_and_takes_its_colour()
    {
        var batcher = new FigureBatcher();
        var gold = new Vector4(1, 0.8f, 0, 1);
        // The three draws differ only in accessory: the default keeps the leader's crown, Halo
        // puts a worn halo in its place, and None leaves the head bare. That is why only one crown
        // is counted for three leaders.
        batcher.Add(new FigureDraw(FigureLook.Leader, Matrix4x4.Identity, Vector4.One, default));
        batcher.Add(new FigureDraw(FigureLook.Leader, Matrix4x4.Identity, Vector4.One, default, Accessory.Halo, gold));
        batcher.Add(new FigureDraw(FigureLook.Leader, Matrix4x4.Identity, Vector4.One, default, Accessory.None));

        Assert.Equal(1, batcher.Count(FigureBatcher.Part.Crown));
        Assert.Equal(1, batcher.Count(FigureBatcher.Part.WornHalo));
        var halo = batcher.Instances(FigureBatcher.Part.WornHalo)[0];
        // The batcher carries an instance's colour in the fourth row of its matrix.
        Assert.Equal(gold, new Vector4(halo.M41, halo.M42, halo.M43, halo.M44));
    }
}
