/*
 * Checks how keyboard and gamepad input move a UI focus between buttons, press them and go back.
 * Screen builds a fresh host with a panel of four buttons in one FocusScope and counts the clicks
 * by button name. Tap and Pad each turn one key or pad press into a frame held and a frame
 * released, and the tests then read the UIFocus that UIEventSystem keeps for the world. Tests
 * index the button array as left, middle, right, up, which is also the order in which Tab walks.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.UI;

public sealed class FocusTests
{
    // Three buttons in a row along the bottom, a fourth above the middle one, in one scope with a back button.
    private static (HeadlessHost Host, FocusScope Scope, Button[] Buttons, Dictionary<string, int> Clicks) Screen()
    {
        var host = HeadlessHost.Create();
        CanvasFixture.SetWindow(host, 1280, 720);
        var canvas = CanvasFixture.Canvas(host);
        var panel = CanvasFixture.Rect(canvas.SceneObject, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 600));
        var scope = panel.SceneObject.AddComponent<FocusScope>();
        var clicks = new Dictionary<string, int>();
        Button Make(string name, Vector2 at)
        {
            var b = CanvasFixture.Button(panel.SceneObject, name, at);
            clicks[name] = 0;
            b.onClick.AddListener(() => clicks[name]++);
            return b;
        }
        var buttons = new[] { Make("Left", new Vector2(-300, 40)), Make("Middle", new Vector2(0, 40)), Make("Right", new Vector2(300, 40)), Make("Up", new Vector2(0, 300)) };
        // The upper button doubles as the back button, so Escape and the pad's East button show up
        // as clicks counted under "Up".
        scope.backButton = buttons[3];
        host.StepFrames(1);
        return (host, scope, buttons, clicks);
    }

    /// <summary>
    /// The modifier goes down before the key so that the frame sees both together. The second
    /// frame, with everything up, is what lets the next Tap of the same key count as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key, Key? held = null)
    {
        if (held is { } h) host.Input.KeyDown(h);
        host.Input.KeyDown(key);
        host.StepFrames(1);
        host.Input.KeyUp(key);
        if (held is { } h2) host.Input.KeyUp(h2);
        host.StepFrames(1);
    }

    private static UIFocus Focus(HeadlessHost host) => UIEventSystem.Of(host.World).Focus;

    [Fact]
    public void Tab_walks_the_buttons_in_drawing_order_and_shift_tab_walks_back()
    {
        var (host, _, b, _) = Screen();
        using var _h = host;
        Assert.False(Focus(host).Visible);

        Tab(host);
        Assert.Equal(b[0], Focus(host).Focused);
        Assert.True(Focus(host).Visible);
        Tab(host);
        Assert.Equal(b[1], Focus(host).Focused);
        // Going back from the middle button reaches the first, and going back once more wraps
        // round to the last one in the order, the upper button.
        Tap(host, Key.Tab, Key.LeftShift);
        Tap(host, Key.Tab, Key.LeftShift);
        Assert.Equal(b[3], Focus(host).Focused);
    }

    private static void Tab(HeadlessHost host) => Tap(host, Key.Tab);

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_stay_at_the_edge()
    {
        var (host, scope, b, _) = Screen();
        using var _h = host;
        // With no focus showing yet, the first arrow key only brings it up on firstSelected and
        // does not move it. That is why one Right leaves the focus on the middle button and the
        // second one reaches the right.
        scope.firstSelected = b[1];
        Tap(host, Key.Right);
        Assert.Equal(b[1], Focus(host).Focused);
        Tap(host, Key.Right);
        Assert.Equal(b[2], Focus(host).Focused);
        Tap(host, Key.Right);
        Assert.Equal(b[2], Focus(host).Focused);
        Tap(host, Key.Up);
        Assert.Equal(b[3], Focus(host).Focused);
        // Down must not return to the right-hand button that the focus came from: Left would then
        // stop at the middle one, and the assert would fail.
        Tap(host, Key.Down);
        Tap(host, Key.Left);
        Assert.Equal(b[0], Focus(host).Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_esc_the_back_button_once_each()
    {
        var (host, _, b, clicks) = Screen();
        using var _h = host;
        Tab(host);
        Tab(host);
        Tap(host, Key.Enter);
        Assert.Equal(1, clicks["Middle"]);
        // The scope has a back button, so the focus claims Escape for itself.
        Assert.True(Focus(host).TakesEscape);
        Tap(host, Key.Escape);
        Assert.Equal(1, clicks["Up"]);
        // Each Tap spans two frames, one held and one released, yet the totals show one click per
        // key and none on the other two buttons.
        Assert.Equal(new[] { 0, 1, 0, 1 }, b.Select(x => clicks[x.SceneObject.Name]));
    }

    [Fact]
    public void The_topmost_scope_takes_the_keys_and_unusable_buttons_are_skipped()
    {
        var (host, _, b, clicks) = Screen();
        using var _h = host;
        var canvas = host.World.FindFirst<Canvas>()!;
        var popup = CanvasFixture.Rect(canvas.SceneObject, "Popup", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        popup.SceneObject.AddComponent<FocusScope>();
        var ok = CanvasFixture.Button(popup.SceneObject, "Ok");
        var off = CanvasFixture.Button(popup.SceneObject, "Off", new Vector2(0, 150));
        off.interactable = false;
        host.StepFrames(1);

        Assert.Equal(new[] { ok }, Focus(host).Candidates);
        // The popup's scope has no back button. The one belonging to the scope beneath must not be
        // borrowed, so Escape is left unclaimed.
        Assert.False(Focus(host).TakesEscape);
        // The popup's own button has no counter, so this key press is there to show that Enter
        // does not reach the four buttons beneath, whose counts must all stay at zero.
        Tap(host, Key.Enter);
        // Hiding the popup must hand the candidates back to the scope beneath, with all four of
        // its buttons.
        popup.SceneObject.SetActive(false);
        host.StepFrames(1);
        Assert.Equal(b.Length, Focus(host).Candidates.Count);
        Assert.All(clicks.Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_until_the_next_key()
    {
        var (host, _, _, _) = Screen();
        using var _h = host;
        Tab(host);
        // The panel spans x 140 to 1140 and y 60 to 660, so (5, 5) is outside it. Any press hides
        // the focus, not just one that lands on a button.
        host.Input.Press(new Vector2(5, 5));
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);
        Assert.False(Focus(host).Visible);
    }

    /// <summary>
    /// Works as Tap does for keys: the frame after the release lets the same button count again on
    /// the next call.
    /// </summary>
    private static void Pad(HeadlessHost host, PadButton button)
    {
        host.Input.PadButtonDown(button);
        host.StepFrames(1);
        host.Input.PadButtonUp(button);
        host.StepFrames(1);
    }

    [Fact]
    public void A_pad_moves_the_focus_with_its_cross_and_stick_presses_with_south_and_goes_back_with_east()
    {
        var (host, scope, b, clicks) = Screen();
        using var _h = host;
        scope.firstSelected = b[1];
        // As with the arrow keys, the first push only shows the focus on firstSelected, and the
        // second moves it to the right.
        Pad(host, PadButton.DpadRight);
        Pad(host, PadButton.DpadRight);
        Assert.Equal(b[2], Focus(host).Focused);

        // The stick counts once per push: held over, it moves one button; back to rest and pushed again, one more.
        host.Input.SetPadAxis(PadAxis.LeftX, -0.9f);
        host.StepFrames(5);
        Assert.Equal(b[1], Focus(host).Focused);
        host.Input.SetPadAxis(PadAxis.LeftX, 0f);
        host.StepFrames(1);
        host.Input.SetPadAxis(PadAxis.LeftX, -0.9f);
        host.StepFrames(1);
        Assert.Equal(b[0], Focus(host).Focused);
        host.Input.SetPadAxis(PadAxis.LeftX, 0f);
        host.StepFrames(1);

        Pad(host, PadButton.South);
        Assert.Equal(1, clicks["Left"]);
        Pad(host, PadButton.East);
        Assert.Equal(1, clicks["Up"]);
        // The shoulder button steps forward in order. Landing on the middle button also shows that
        // going back with East left the focus on the left one, because a step forward from the
        // upper button would have wrapped to the left.
        Pad(host, PadButton.RightShoulder);
        Assert.Equal(b[1], Focus(host).Focused);
    }

    [Fact]
    public void A_slider_with_a_button_takes_the_focus_and_left_and_right_move_its_value()
    {
        var (host, scope, b, _) = Screen();
        using var _h = host;
        var track = CanvasFixture.Rect(scope.SceneObject, "Track", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 160), new Vector2(300, 30));
        track.SceneObject.AddComponent<Button>();
        var slider = track.SceneObject.AddComponent<Slider>();
        // The value is set before the listener is added, so the list starts with the first key
        // press.
        slider.Value = 0.5f;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.StepFrames(1);
        Assert.True(Focus(host).Focus(track.SceneObject.GetComponent<Button>()!));

        Tap(host, Key.Right);
        Tap(host, Key.Right);
        Tap(host, Key.Left);
        // Each key moves the value by a tenth of the slider's range. Rounding hides the small
        // float errors that build up over the steps.
        Assert.Equal([0.6f, 0.7f, 0.6f], seen.Select(v => float.Round(v, 3)));
        Assert.Equal(track.SceneObject.GetComponent<Button>(), Focus(host).Focused);
        // Four steps take the value from 0.6 to 1, and the other four must leave it exactly there,
        // without moving the focus on.
        for (var i = 0; i < 8; i++) Tap(host, Key.Right);
        Assert.Equal(1f, slider.Value);
        // Up and down still leave the slider (it lies above every button).
        Tap(host, Key.Down);
        Assert.Equal(b[3], Focus(host).Focused);
    }
}
