/*
 * Drives a headless world with pointer and touch input and checks which UI element takes the
 * pointer and which events follow. Each test builds its own host and canvas, with CanvasFixture
 * placing the elements, and usually adds listeners that count or record events. It then changes
 * host.Input and steps a frame, since the asserts read the state that frame leaves behind. Points
 * have y growing upwards, and the expected numbers rest on a canvas centred at (640, 360). The
 * later tests turn elements and check that hits and slider values follow the turned shape.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using static Vantrel.Engine.Tests.UI.CanvasFixture;

namespace Vantrel.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// OnButton has to lie on the button that the fixture makes at its default place, and OffButton
    /// clear of it. If the fixture's default placement changes, these points must change too.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 80);
    private static readonly Vector2 OffButton = new(100, 600);

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button()
    {
        using var host = HeadlessHost.Create();
        var button = Button(Canvas(host).SceneObject);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.Press(OnButton);
        host.StepFrames(1);
        // The press alone holds the button and claims the pointer for the UI, but the click is
        // raised only by the release, so the count is still zero here.
        Assert.True(button.IsPressed);
        Assert.True(host.World.Input.PointerOverUI);
        Assert.Equal(0, clicks);

        host.Input.Release();
        host.StepFrames(1);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_on_a_button_that_cannot_be_used_is_refused_not_clicked()
    {
        using var host = HeadlessHost.Create();
        var button = Button(Canvas(host).SceneObject);
        button.interactable = false;
        var (clicks, refusals) = (0, 0);
        button.onClick.AddListener(() => clicks++);
        button.onRefused.AddListener(() => refusals++);

        host.Input.Press(OnButton);
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);

        // The press and release together give exactly one refusal, so a listener that plays a
        // sound, say, runs once per attempt and not once per frame or per phase.
        Assert.Equal((0, 1), (clicks, refusals));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        using var host = HeadlessHost.Create();
        var button = Button(Canvas(host).SceneObject);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.Press(OnButton);
        host.StepFrames(1);
        // The pointer leaves while the button is still held, and a frame runs before the release.
        // The release is therefore judged by where the pointer is then, not by where the press
        // began.
        host.Input.MovePointerTo(OffButton);
        host.StepFrames(1);
        Assert.False(host.World.Input.PointerOverUI);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// A touch has to show up as mouse button 0 in all three of its states: down in the frame it
    /// begins, held while it moves, up in the frame it ends. Both ways of ending must give the same
    /// click.
    /// </summary>
    [Theory]
    [InlineData(true)]    // lifted with an end phase
    [InlineData(false)]   // or simply gone from the screen
    public void A_touch_is_the_pointer_and_button_0_so_a_tap_clicks(bool endPhase)
    {
        using var host = HeadlessHost.Create();
        var button = Button(Canvas(host).SceneObject);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var input = host.World.Input;

        host.Input.SetTouches(new Touch(5, OnButton, Vector2.Zero, TouchPhase.Began));
        host.StepFrames(1);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(OnButton, input.MousePosition);
        // The touch keeps its id of 5 from call to call, which marks it as the same finger. It
        // shifts by 3 in x, and that small move must reach PointerDelta without spoiling the tap.
        host.Input.SetTouches(new Touch(5, OnButton + new Vector2(3, 0), new Vector2(3, 0), TouchPhase.Moved));
        host.StepFrames(1);
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(3, input.PointerDelta.X);
        if (endPhase) host.Input.SetTouches(new Touch(5, OnButton, new Vector2(-3, 0), TouchPhase.Ended));
        else host.Input.SetTouches();
        host.StepFrames(1);

        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false, true)]   // a disabled button still keeps the click from play
    [InlineData(true, false)]   // so does one in a locked canvas group
    public void A_button_that_cannot_be_used_blocks_but_never_clicks(bool buttonInteractable, bool groupInteractable)
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas object, above the button, so the second case leaves the
        // button's own flag true and tests that the lock is inherited.
        group.interactable = groupInteractable;
        var button = Button(canvas.SceneObject);
        button.interactable = buttonInteractable;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.Press(OnButton);
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(0, clicks);
        // The pointer must still count as over the UI, otherwise a click on a greyed-out button
        // would fall through to the game behind it.
        Assert.True(host.World.Input.PointerOverUI);
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer_and_a_group_that_lets_it_through_does_not()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        // Both buttons take the fixture's default place and so overlap completely. The one added
        // later is drawn on top, which is why "above" is expected to win the first click.
        var below = Button(canvas.SceneObject, "Below");
        var above = Button(canvas.SceneObject, "Above");
        var clicked = new List<string>();
        below.onClick.AddListener(() => clicked.Add("below"));
        above.onClick.AddListener(() => clicked.Add("above"));

        host.Input.Press(OnButton);
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);
        var group = above.SceneObject.AddComponent<CanvasGroup>();
        // With blocksRaycasts off, the upper button is passed over and the same point now reaches
        // the lower one. The list therefore holds "above" from the first click and "below" from
        // the second, in that order.
        group.blocksRaycasts = false;
        host.Input.Press(OnButton);
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(new[] { "above", "below" }, clicked);
    }

    [Fact]
    public void An_image_that_takes_no_pointer_and_an_empty_spot_leave_play_the_pointer()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        // The backdrop is 1280 by 720 and centred, so it covers the pressed point. Only its
        // raycastTarget flag keeps it from taking the pointer.
        var backdrop = Rect(canvas.SceneObject, "Backdrop", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        backdrop.SceneObject.AddComponent<Image>().raycastTarget = false;

        host.Input.Press(OffButton);
        host.StepFrames(1);

        Assert.False(host.World.Input.PointerOverUI);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_raises_the_event()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var bar = Rect(canvas.SceneObject, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        var values = new List<float>();
        // The listener is added after the range is set, so the list holds only changes made by
        // dragging.
        slider.onValueChanged.AddListener(values.Add);

        // The bar is 400 wide and centred on 640, so its left end is at 440. A press 100 along it
        // gives 100 / 400 of the range, which is 25, and the move to 300 along gives 75.
        host.Input.Press(new Vector2(440 + 100, 360));
        host.StepFrames(1);
        host.Input.MovePointerTo(new Vector2(440 + 300, 360));
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);
        // After the release the pointer crosses the bar again at 50 along. If the drag were still
        // alive this would add a third value, so the exact list of two proves that the release
        // ended it.
        host.Input.MovePointerTo(new Vector2(440 + 50, 360));
        host.StepFrames(1);

        Assert.Equal(new[] { 25f, 75f }, values);
        Assert.Equal(75f, slider.Value);
    }

    /// <summary>
    /// With the pivot at the left end, the bar turned by 90 degrees covers x 620 to 660 and y 360
    /// to 560. With the pivot in the middle and 45 degrees, (700, 420) is 60 right and 60 up, about
    /// 85 along the bar and 0 across, so inside the half sizes of 100 and 20. (720, 360) is about
    /// 57 along but also 57 across, so outside.
    /// </summary>
    [Theory]
    [InlineData(90, 0f, 640, 520, true)]      // on the bar, turned to stand up from the centre
    [InlineData(90, 0f, 640, 365, true)]      // its foot, at the pivot
    [InlineData(90, 0f, 740, 360, false)]     // where the bar lay before it turned
    [InlineData(90, 0f, 640, 200, false)]     // where it would be, turned about its middle
    [InlineData(45, 0.5f, 700, 420, true)]    // turned an eighth about its middle: on the bar, up and right
    [InlineData(45, 0.5f, 740, 380, false)]   // the unturned bar's corner, now outside
    [InlineData(45, 0.5f, 720, 360, false)]   // and its flank
    public void A_turned_button_takes_the_pointer_on_its_turned_shape_only(float degrees, float pivotX, float x, float y, bool hits)
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        // A 200x40 bar at the centre, turned counterclockwise about its pivot.
        var rect = Rect(canvas.SceneObject, "Bar", new Vector2(0.5f, 0.5f), new Vector2(pivotX, 0.5f), Vector2.Zero, new Vector2(200, 40));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.Press(new Vector2(x, y));
        host.StepFrames(1);
        Assert.Equal(hits, host.World.Input.PointerOverUI);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(hits ? 1 : 0, clicks);
    }

    [Fact]
    public void A_turn_inherited_from_a_parent_moves_where_a_button_is_hit()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var panel = Rect(canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        // Unturned, the button would lie across the bottom of the panel; the panel's half turn puts it across the top.
        var button = Button(panel.SceneObject, "Button", new Vector2(0, 20));
        var events = UIEventSystem.Of(host.World);

        host.StepFrames(1);

        // The panel spans y 160 to 560, and the two points mirror each other through its centre:
        // 500 near the top and 220 near the bottom. The half turn carries the button from the
        // second to the first, so a hit test that used only the button's own rotation would get
        // both wrong.
        Assert.Same(button.SceneObject.GetComponent<RectTransform>(), events.HitTest(new Vector2(640, 360 + 200 - 60)));
        Assert.Null(events.HitTest(new Vector2(640, 360 - 200 + 60)));
    }

    [Fact]
    public void A_slider_turned_upright_is_dragged_along_its_own_length()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
        var bar = Rect(canvas.SceneObject, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.maxValue = 100;

        // Turned upright, the bar runs from y 160 to 560. A press at 260 is 100 of 400 along it,
        // which gives 25, and the move to 510 is 350 of 400, which gives 87.5. wholeNumbers is
        // left unset here, so the half is kept.
        host.Input.Press(new Vector2(640, 360 - 100));
        host.StepFrames(1);
        Assert.Equal(25f, slider.Value, 3);
        host.Input.MovePointerTo(new Vector2(650, 360 + 150));   // sideways moves do not count
        host.StepFrames(1);

        Assert.Equal(87.5f, slider.Value, 3);
    }
}
