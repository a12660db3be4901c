/*
 * Checks where canvas elements land, by building small trees on a headless host, stepping one
 * frame so that layout runs, and comparing rectangles worked out by hand. CanvasRect is in canvas
 * units and ScreenRect in pixels, both with y growing upwards from the bottom left. The Rect
 * helper takes the anchor, pivot, position and size in that order, and the anchor serves as both
 * corners until a test moves anchorMax. Sizes are set before the step; the rectangles are read
 * after it.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using static Vantrel.Engine.Tests.UI.CanvasFixture;

namespace Vantrel.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The design size is 1280x720, and match blends the two ratios as powers: 0 takes the width's,
    /// 1 the height's. At 720x1280 they are 0.5625 and 1.7778, and at 0.5 the square root of their
    /// product is 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]      // the same window at DPI scale 2
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(720, 1280, 0.5f, 1f)]       // portrait: width and height pull equally the other way
    [InlineData(720, 1280, 0f, 0.5625f)]    // matching the width
    [InlineData(1280, 360, 1f, 0.5f)]       // matching the height
    public void The_canvas_scales_with_the_window(int width, int height, float match, float expected)
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host, match);

        Assert.Equal(expected, canvas.ScaleFactor(width, height), 4);
    }

    /// <summary>
    /// The button is 200x80 units, centred, 40 above the bottom edge. At 800x600 the scale is the
    /// square root of 0.625 x 0.8333, about 0.7217, giving 144.3x57.7 pixels with the left edge at
    /// 400 - 72.2 = 327.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 540, 40, 200, 80)]
    [InlineData(2560, 1440, 2f, 1080, 80, 400, 160)]
    [InlineData(1920, 1080, 1f, 810, 60, 300, 120)]
    [InlineData(800, 600, 1f, 327.8, 28.9, 144.3, 57.7)]
    public void An_anchored_rectangle_lands_where_its_anchor_and_pivot_say(int width, int height, float dpi,
        float x, float y, float w, float h)
    {
        using var host = HeadlessHost.Create();
        SetWindow(host, width, height, dpi);
        var canvas = Canvas(host);
        var button = Button(canvas.SceneObject);

        host.StepFrames(1);

        var r = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Zero decimals compares whole pixels, since the table's own figures are rounded.
        Assert.Equal(x, r.Min.X, 0);
        Assert.Equal(y, r.Min.Y, 0);
        Assert.Equal(w, r.Size.X, 0);
        Assert.Equal(h, r.Size.Y, 0);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_margins()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var panel = Rect(canvas.SceneObject, "Panel", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With the anchors on opposite corners, sizeDelta is added to the parent's size instead of
        // being the size: 1280 - 40 = 1240 and 720 - 20 = 700.
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = new Vector2(-40, -20);   // 20 in from each side, 10 from top and bottom
        var corner = Rect(panel.SceneObject, "Corner", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));

        host.StepFrames(1);

        Assert.Equal(new UIRect(new Vector2(20, 10), new Vector2(1240, 700)), panel.CanvasRect);
        // The panel ends at (1260, 710), and a pivot at the top right puts the 50x50 corner wholly
        // inside it.
        Assert.Equal(new UIRect(new Vector2(1210, 660), new Vector2(50, 50)), corner.CanvasRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var parent = Rect(canvas.SceneObject, "Parent", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // In the parent's own units the child covers 90 to 100 on both axes. Doubled from the
        // parent's corner at (540, 260), that starts at 540 + 180 = 720 and 260 + 180 = 440.
        var child = Rect(parent.SceneObject, "Child", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));

        host.StepFrames(1);

        Assert.Equal(new UIRect(new Vector2(540, 260), new Vector2(200, 200)), parent.CanvasRect);
        Assert.Equal(new UIRect(new Vector2(720, 440), new Vector2(20, 20)), child.CanvasRect);
        Assert.Equal(2f, child.PixelsPerUnit);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_lock_what_is_below()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var outer = Rect(canvas.SceneObject, "Outer", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var group = outer.SceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var inner = Rect(outer.SceneObject, "Inner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        // Only the inner group is locked, so the outer one must stay interactable: the lock passes
        // down the tree, not up. Alpha multiplies on the way down, 0.5 x 0.5 = 0.25.
        innerGroup.interactable = false;

        host.StepFrames(1);

        Assert.Equal(0.5f, outer.GroupAlpha);
        Assert.Equal(0.25f, inner.GroupAlpha);
        Assert.True(outer.GroupInteractable);
        Assert.False(inner.GroupInteractable);
    }

    [Fact]
    public void A_slider_places_its_fill_and_handle_at_its_value()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var bar = Rect(canvas.SceneObject, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        // Fill and handle are laid out for some other value on purpose; the slider itself has to
        // move them to 2.5 out of 10, a quarter of the way.
        var fill = Rect(bar.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMax = Vector2.One;
        var handle = Rect(bar.SceneObject, "Handle", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.Value = 2.5f;

        host.StepFrames(1);

        Assert.Equal(100f, fill.CanvasRect.Size.X, 3);
        // The 400-wide bar is centred on 640, so it starts at 440, and a quarter of its width is
        // 100.
        Assert.Equal(440f + 100f, handle.CanvasRect.Center.X, 3);
    }

    [Fact]
    public void A_turned_rectangle_turns_about_its_pivot_and_carries_its_children()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        // A 100x100 square at the centre turned a quarter counterclockwise, and a bar on its right edge.
        var parent = Rect(canvas.SceneObject, "Parent", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Anchored to the middle of the parent's right edge and pivoted on its own left end, the
        // bar starts 50 units from the parent's centre, or 100 once doubled. The quarter turn
        // carries that point to (640, 460).
        var bar = Rect(parent.SceneObject, "Bar", new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 20));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        host.StepFrames(1);

        Assert.True(bar.IsRotated);
        // The right edge's middle went up: the bar now stands on the top edge's middle, pointing up.
        AssertRect(new UIRect(new Vector2(620, 460), new Vector2(40, 120)), bar.CanvasRect);
        // CanvasRect is the upright box around the turned bar, 40x120, while ScreenBox keeps the
        // bar's own 120x40 and gives the turn separately. Both share the centre: 460 plus half of
        // 120 is 520.
        var (center, size, degrees) = bar.ScreenBox();
        Assert.Equal(new Vector2(640, 520), center, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(120, 40), size, new Vector2Comparer(1e-3f));
        Assert.Equal(90f, degrees, 3);
        // Turning changes no text size: only scale does.
        Assert.Equal(2f, bar.PixelsPerUnit, 4);
    }

    [Fact]
    public void Turns_add_up_down_the_hierarchy_and_cancel_out()
    {
        using var host = HeadlessHost.Create();
        SetWindow(host, 2560, 1440, 2f);
        var canvas = Canvas(host);
        var parent = Rect(canvas.SceneObject, "Parent", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = Rect(parent.SceneObject, "Child", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 10));
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var straight = Rect(child.SceneObject, "Straight", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 10));
        // 30 + 15 - 45 = 0, so this grandchild lies level although both of its ancestors are
        // turned.
        straight.Transform.LocalEulerAngles = new Vector3(0, 0, -45);

        host.StepFrames(1);

        Assert.Equal(45f, child.ScreenBox().Degrees, 3);
        Assert.Equal(0f, straight.ScreenBox().Degrees, 3);
        // Back on the axes, in pixels at twice the canvas scale.
        AssertRect(new UIRect(new Vector2(1240, 710), new Vector2(80, 20)), straight.ScreenRect);
    }

    /// <summary>
    /// Turned corners come out of floating-point trigonometry, so they are compared within a
    /// thousandth instead of exactly.
    /// </summary>
    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.Min, actual.Min, new Vector2Comparer(1e-3f));
        Assert.Equal(expected.Size, actual.Size, new Vector2Comparer(1e-3f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and closeness within a tolerance
        /// cannot be hashed any finer, so all vectors get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The corner button follows the setting without limit, 200 units at 2 being 400 pixels,
    /// whereas the card sits under a fitSize and is shrunk when its screen would not fit.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 200)]
    [InlineData(0.75f, 0.75f, 150)]
    [InlineData(2f, 2f, 400)]      // twice the interface: a corner button twice as large, the card as large as fits
    public void The_interface_scale_grows_the_canvas_and_a_fit_size_keeps_a_card_whole(float setting, float expected, float buttonWidth)
    {
        using var host = HeadlessHost.Create();
        SetWindow(host, 1280, 720);
        host.World.Preferences.UiScale = setting;
        var canvas = Canvas(host);
        var corner = Button(canvas.SceneObject);
        // Stretched over the whole canvas below; its fitSize of 1100x660 is the room its content
        // was designed for, and the card inside inherits the shrinking.
        var screen = Rect(canvas.SceneObject, "Screen", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (screen.anchorMin, screen.anchorMax, screen.fitSize) = (Vector2.Zero, Vector2.One, new Vector2(1100, 660));
        var card = Rect(screen.SceneObject, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 600));

        host.StepFrames(1);

        Assert.Equal(expected * 1f, corner.SceneObject.GetComponent<RectTransform>()!.PixelsPerUnit, 3);
        Assert.Equal(buttonWidth, corner.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Size.X, 1);
        var r = card.ScreenRect;
        // Never larger than the window can hold, centred, and at 100% or less exactly as designed.
        Assert.True(r.Min.X >= 0 && r.Min.Y >= 0 && r.Min.X + r.Size.X <= 1280 && r.Min.Y + r.Size.Y <= 720, $"{r.Min} {r.Size}");
        Assert.Equal((640f, 360f), (float.Round(r.Center.X, 2), float.Round(r.Center.Y, 2)));
        // At 2 the canvas is only 640x360 units, and the height is the tighter limit: 360 / 660 is
        // less than 640 / 1100. The 600-high card becomes 720 x 600 / 660, about 654.5 pixels. At
        // 1 and 0.75 there is room to spare, and the card is not enlarged to fill it.
        if (expected <= 1f) Assert.Equal(1000 * expected, r.Size.X, 1);
        else Assert.Equal(720f * 600 / 660, r.Size.Y, 1);
    }
}
