/*
 * Feeds the pause overlay made-up frames, each a window size, a pointer position, a click flag and
 * the keys pressed, and checks the choice that Update returns. The overlay keeps state between
 * calls (the selected button, whether focus shows, where the pointer was), so the order of the
 * Update calls in a test matters. Button positions come from PauseOverlay.Layout, which keeps the
 * tests free of fixed coordinates.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class PauseOverlayTests
{
    private static readonly HashSet<KeyboardKey> None = new();

    private static HashSet<KeyboardKey> Keys(params KeyboardKey[] keys) => new(keys);

    private static Vector2 Middle(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void Keys_move_between_resume_and_quit_and_enter_presses()
    {
        var overlay = new PauseOverlay();
        overlay.Reset();
        // Outside the window, so the pointer is over no button and only the keys can change the
        // selection.
        var far = new Vector2(-10, -10);

        // The first Down after Reset only makes the focus visible and leaves the selection on 0;
        // the second one moves it to 1.
        Assert.Equal(PauseOverlay.Choice.None, overlay.Update(1280, 720, far, false, Keys(KeyboardKey.Down)));
        Assert.Equal((0, true), (overlay.Selected, overlay.FocusVisible));
        overlay.Update(1280, 720, far, false, Keys(KeyboardKey.Down));
        Assert.Equal(1, overlay.Selected);
        overlay.Update(1280, 720, far, false, Keys(KeyboardKey.Tab));
        Assert.Equal(0, overlay.Selected);
        // Tab has wrapped from 1 to 0, and Up now wraps from 0 back to 1, which is why Enter
        // quits.
        overlay.Update(1280, 720, far, false, Keys(KeyboardKey.Up));
        Assert.Equal(PauseOverlay.Choice.Quit, overlay.Update(1280, 720, far, false, Keys(KeyboardKey.Enter)));
        // Escape and P resume although Quit is still the selected button.
        Assert.Equal(PauseOverlay.Choice.Resume, overlay.Update(1280, 720, far, false, Keys(KeyboardKey.Escape)));
        Assert.Equal(PauseOverlay.Choice.Resume, overlay.Update(1280, 720, far, false, Keys(KeyboardKey.P)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(3840, 2160)]
    public void The_mouse_picks_the_button_it_is_over_and_the_panel_stays_on_the_screen(int width, int height)
    {
        var overlay = new PauseOverlay();
        var (panel, buttons, _) = PauseOverlay.Layout(width, height);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height);
        Assert.True(buttons[0].Y + buttons[0].Height < buttons[1].Y);

        // Hovering selects a button without pressing it and keeps the keyboard focus hidden; the
        // same position with a click returns the choice.
        Assert.Equal(PauseOverlay.Choice.None, overlay.Update(width, height, Middle(buttons[1]), false, None));
        Assert.Equal((1, false), (overlay.Selected, overlay.FocusVisible));
        Assert.Equal(PauseOverlay.Choice.Quit, overlay.Update(width, height, Middle(buttons[1]), true, None));
        Assert.Equal(PauseOverlay.Choice.Resume, overlay.Update(width, height, Middle(buttons[0]), true, None));
    }

    [Fact]
    public void A_pointer_resting_over_a_button_leaves_the_keys_choice_until_it_moves()
    {
        var overlay = new PauseOverlay();
        overlay.Reset();
        var (_, buttons, _) = PauseOverlay.Layout(1280, 720);
        var resume = Middle(buttons[0]);
        overlay.Update(1280, 720, resume, false, None);
        overlay.Update(1280, 720, resume, false, Keys(KeyboardKey.Down));
        overlay.Update(1280, 720, resume, false, Keys(KeyboardKey.Down));
        Assert.Equal((1, true), (overlay.Selected, overlay.FocusVisible));
        // An unmoved pointer with no key pressed must not take the selection back to Resume; the
        // Enter that follows proves it by quitting.
        overlay.Update(1280, 720, resume, false, None);
        Assert.Equal(PauseOverlay.Choice.Quit, overlay.Update(1280, 720, resume, false, Keys(KeyboardKey.Enter)));

        // Moved, the pointer picks again; a click always presses what it is over.
        overlay.Update(1280, 720, resume + new Vector2(3, 0), false, None);
        Assert.Equal(0, overlay.Selected);
        overlay.Update(1280, 720, resume, false, Keys(KeyboardKey.Down));
        Assert.Equal(PauseOverlay.Choice.Resume, overlay.Update(1280, 720, resume, true, None));
    }
}
