/*
 * Drives one drag through the started game and reads where the joystick's base and knob end up on
 * screen. Play is entered through the menu, then the finger is held, moved and released through
 * the host's input, with frames stepped in between so that the view can react. The stick must be
 * hidden before the touch and after the release in both schemes.
 */
using System.Numerics;
using Vantrel.Engine.UI;
using Vantrel.Entities;
using Vantrel.UI;

namespace Vantrel.Game.Tests.UI;

/// <summary>The joystick a drag works, drawn in the shipped HUD where the finger is, and not for the pointer scheme.</summary>
public sealed class JoystickViewTests
{
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 800, 600)]  // another canvas scale: still under the finger
    [InlineData(true, 1280, 720)]  // following the pointer: no joystick to show
    public void A_drag_shows_the_joystick_base_under_the_finger_and_the_knob_pushed_the_way_the_leader_runs(bool byPointer, int width, int height)
    {
        using var game = GameScreens.Start(width: width, height: height);
        game.World.Preferences.PointerSteering = byPointer;
        game.Press(GameScreens.ButtonOf(game.Menu, "Play"), keys: false);
        game.Host.StepFor(0.3f);
        var view = game.World.FindFirst<JoystickView>()!;
        var stickBase = view.stickBase!;
        var knob = view.knob!;
        Assert.False(stickBase.SceneObject.ActiveInTree);

        var at = new Vector2(width * 0.6f, height * 0.3f);
        game.Host.Input.Hold(at);
        game.Host.StepFrames(1);
        // Ten moves of 4 along X carry the finger 40 to the right, one per frame. The base must
        // still sit within 2 pixels of the first touch, so only the knob follows.
        for (var i = 0; i < 10; i++)
        {
            game.Host.Input.MovePointer(new Vector2(4, 0));
            game.Host.StepFrames(1);
        }

        game.Host.StepFor(0.3f);
        Assert.Equal(!byPointer, stickBase.SceneObject.ActiveInTree);
        if (!byPointer)
        {
            Assert.True(Vector2.Distance(at, stickBase.ScreenRect.Center) < 2f, $"base at {stickBase.ScreenRect.Center}, finger at {at}");
            var push = knob.ScreenRect.Center - stickBase.ScreenRect.Center;
            Assert.True(push.X > 20f && float.Abs(push.Y) < 3f, $"knob pushed by {push}");
        }

        game.Host.Input.Release();
        game.Host.StepFrames(2);
        Assert.False(stickBase.SceneObject.ActiveInTree);
    }
}
