/*
 * Checks how raw touches become the static values of InputManager: the finger deltas, the hold,
 * the tap event and whether the finger is over UI. A test feeds host.Input and then steps a frame,
 * because the values are worked out when a frame runs. InputManager is static but answers for the
 * world created last, so the host made in the constructor has to exist before anything is read.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using Vantrel.Managers;

namespace Vantrel.Game.Tests.Managers;

public sealed class InputManagerTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// world and Dispose closes it afterwards.
    /// </summary>
    public InputManagerTests() => host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Before_any_touch_nothing_moves_and_nothing_is_held()
    {
        host.StepFrames(3);

        Assert.Equal(0f, InputManager.FingerDeltaX);
        Assert.Equal(0f, InputManager.FingerDeltaY);
        Assert.Equal(0f, InputManager.AbsFingerDelta);
        Assert.False(InputManager.IsHolding);
    }

    [Theory]
    [InlineData(4.8f, 5f)]    // a scaled delta of 10 to the right
    [InlineData(-4.8f, -5f)]  // and to the left
    public void The_delta_is_half_the_scaled_delta(float pixels, float expected)
    {
        PressAndDrag(pixels, pixels);

        Assert.Equal(expected, InputManager.FingerDeltaX, 4);
        Assert.Equal(expected, InputManager.FingerDeltaY, 4);
        // Both axes move by the same amount, yet 5 is expected and not the diagonal length of
        // about 7.07. The sign is dropped: -4.8 px gives 5 as well.
        Assert.Equal(5f, InputManager.AbsFingerDelta, 4);
        Assert.True(InputManager.IsHolding);
    }

    /// <summary>
    /// The finger stays down, but the second frame brings no movement. The delta falls back to 0,
    /// and IsHolding needs movement as well as contact.
    /// </summary>
    [Fact]
    public void A_resting_finger_is_held_but_not_holding()
    {
        PressAndDrag(4.8f, 0);
        host.StepFrames(1);

        Assert.Equal(0f, InputManager.FingerDeltaX);
        Assert.False(InputManager.IsHolding);
    }

    /// <summary>
    /// Unlike a frame at rest, the frame of the release does not reset the delta: it stays at 5
    /// while the hold ends.
    /// </summary>
    [Fact]
    public void Lifting_keeps_the_last_deltas_but_ends_the_hold()
    {
        PressAndDrag(4.8f, 0);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(5f, InputManager.FingerDeltaX, 4);
        Assert.False(InputManager.IsHolding);
    }

    [Fact]
    public void Every_finger_down_raises_tap_once()
    {
        var taps = 0;
        void Count() => taps++;
        // Tap is a static event that outlives the host, so the handler is removed in the finally
        // block; left in place, it would go on counting taps of later tests.
        InputManager.Tap += Count;
        try
        {
            for (var i = 0; i < 3; i++)
            {
                host.Input.Press(new Vector2(100, 100));
                host.StepFrames(1);
                host.Input.Release();
                host.StepFrames(1);
            }
        }
        finally
        {
            InputManager.Tap -= Count;
        }

        Assert.Equal(3, taps);
    }

    [Fact]
    public void A_new_world_starts_from_no_touch_whatever_the_last_one_left()
    {
        PressAndDrag(4.8f, 4.8f);
        Assert.True(InputManager.IsHolding);

        // Creating a second world is enough to switch the static values over to it; no frame has
        // to run first.
        using var next = HeadlessHost.Create();

        Assert.Equal(0f, InputManager.FingerDeltaX);
        Assert.Equal(0f, InputManager.FingerDeltaY);
        Assert.False(InputManager.IsHolding);
        Assert.True(host.World.Drag.IsHolding);   // the first world's drag is its own and stays as it was
        Assert.Equal(5f, host.World.Drag.Delta.X, 4);
    }

    [Fact]
    public void The_finger_updated_last_sets_the_delta_and_the_first_up_ends_the_hold()
    {
        host.Input.SetTouches(Touch(3, 100, TouchPhase.Began), Touch(7, 300, TouchPhase.Began));
        host.StepFrames(1);
        host.Input.SetTouches(Touch(3, 104.8f, TouchPhase.Moved), Touch(7, 290.4f, TouchPhase.Moved));
        host.StepFrames(1);
        Assert.Equal(-10f, InputManager.FingerDeltaX, 4);   // finger 7, -9.6 px, comes last
        Assert.True(InputManager.IsHolding);

        // Finger 7 moves another -9.6 px and still sets the delta to -10, but finger 3 lifting
        // ends the hold although finger 7 is down.
        host.Input.SetTouches(Touch(3, 104.8f, TouchPhase.Ended), Touch(7, 280.8f, TouchPhase.Moved));
        host.StepFrames(1);

        Assert.Equal(-10f, InputManager.FingerDeltaX, 4);
        Assert.False(InputManager.IsHolding);
    }

    [Fact]
    public void Over_ui_follows_the_finger_at_each_update_and_at_release()
    {
        var canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = host.World.CreateObject("Panel", canvas).AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(200, 200);   // the centre 200 x 200 of a 1280 x 720 window
        panel.SceneObject.AddComponent<Image>();
        var onPanel = new Vector2(640, 360);
        var offPanel = new Vector2(100, 100);

        host.Input.Press(onPanel);
        host.StepFrames(1);
        Assert.True(InputManager.IsOnUI);
        host.Input.MovePointerTo(offPanel);
        host.StepFrames(1);
        Assert.False(InputManager.IsOnUI);
        // The move and the release fall in the same frame, so the expected True shows that the
        // release tests its own position and not the one from the frame before.
        host.Input.MovePointerTo(onPanel).Release();
        host.StepFrames(1);
        Assert.True(InputManager.IsOnUI);
    }

    /// <summary>
    /// 961 / 2 is cut to 480 before it becomes a float; a float division would give 480.5.
    /// </summary>
    [Theory]
    [InlineData(961, 480f)]
    [InlineData(720, 360f)]
    public void Half_the_screen_height_is_an_integer_half(int height, float half)
    {
        host.World.Screen.Height = height;
        Assert.Equal(half, InputManager.ScreenHalfHeigh);
    }

    // Down on one frame, moved by this many pixels (4.8 px is a scaled 10 at the headless 96 dpi) on the next.
    private void PressAndDrag(float x, float y)
    {
        // The press needs a frame of its own, so that the move in the next one has a starting
        // position to be measured from.
        host.Input.Press(new Vector2(600, 300));
        host.StepFrames(1);
        host.Input.MovePointer(new Vector2(x, y));
        host.StepFrames(1);
    }

    /// <summary>
    /// Height is fixed at 300 and the third argument is zero, so the deltas expected from these
    /// touches can come only from the change of x between two calls.
    /// </summary>
    private static Touch Touch(int id, float x, TouchPhase phase) => new(id, new Vector2(x, 300), Vector2.Zero, phase);
}
