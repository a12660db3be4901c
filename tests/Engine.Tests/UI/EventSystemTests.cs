using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using static Vantrel.Engine.Tests.UI.CanvasFixture;

namespace Vantrel.Engine.Tests.UI;

public sealed class EventSystemTests
{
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
        Assert.True(button.IsPressed);
        Assert.True(host.World.Input.PointerOverUI);
        Assert.Equal(0, clicks);

        host.Input.Release();
        host.StepFrames(1);
        Assert.Equal(1, clicks);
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
        host.Input.MovePointerTo(OffButton);
        host.StepFrames(1);
        Assert.False(host.World.Input.PointerOverUI);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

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
        Assert.True(host.World.Input.PointerOverUI);
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer_and_a_group_that_lets_it_through_does_not()
    {
        using var host = HeadlessHost.Create();
        var canvas = Canvas(host);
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
        slider.onValueChanged.AddListener(values.Add);

        host.Input.Press(new Vector2(440 + 100, 360));
        host.StepFrames(1);
        host.Input.MovePointerTo(new Vector2(440 + 300, 360));
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);
        host.Input.MovePointerTo(new Vector2(440 + 50, 360));
        host.StepFrames(1);

        Assert.Equal(new[] { 25f, 75f }, values);
        Assert.Equal(75f, slider.Value);
    }
}
