using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Managers;

namespace Vantrel.Game.Tests.Managers;

public sealed class InputManagerTests : IDisposable
{
    private readonly HeadlessHost host;

    public InputManagerTests()
    {
        InputManager.ResetForTests();
        host = HeadlessHost.Create();
    }

    public void Dispose()
    {
        host.Dispose();
        InputManager.ResetForTests();
    }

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
        host.Input.Press(new Vector2(600, 300));
        host.StepFrames(1);
        host.Input.MovePointer(new Vector2(pixels, pixels));
        host.StepFrames(1);

        Assert.Equal(expected, InputManager.FingerDeltaX, 4);
        Assert.Equal(expected, InputManager.FingerDeltaY, 4);
        Assert.Equal(5f, InputManager.AbsFingerDelta, 4);
        Assert.True(InputManager.IsHolding);
    }

    [Fact]
    public void A_resting_finger_is_held_but_not_holding()
    {
        host.Input.Press(new Vector2(600, 300));
        host.StepFrames(1);
        host.Input.MovePointer(new Vector2(4.8f, 0));
        host.StepFrames(1);
        host.StepFrames(1);

        Assert.Equal(0f, InputManager.FingerDeltaX);
        Assert.False(InputManager.IsHolding);
    }

    [Fact]
    public void Lifting_keeps_the_last_deltas_but_ends_the_hold()
    {
        host.Input.Press(new Vector2(600, 300));
        host.StepFrames(1);
        host.Input.MovePointer(new Vector2(4.8f, 0));
        host.StepFrames(1);
        host.Input.Release();
        host.StepFrames(1);

        Assert.Equal(5f, InputManager.FingerDeltaX, 4);
        Assert.False(InputManager.IsHolding);
    }

    [Fact]
    public void Every_finger_down_raises_tap()
    {
        var taps = 0;
        InputManager.Tap += () => taps++;
        for (var i = 0; i < 3; i++)
        {
            host.Input.Press(new Vector2(100, 100));
            host.StepFrames(1);
            host.Input.Release();
            host.StepFrames(1);
        }

        Assert.Equal(3, taps);
    }

    [Theory]
    [InlineData(961, 480f)]
    [InlineData(720, 360f)]
    public void Half_the_screen_height_is_an_integer_half(int height, float half)
    {
        host.World.Screen.Height = height;
        Assert.Equal(half, InputManager.ScreenHalfHeigh);
    }
}
