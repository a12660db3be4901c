/*
 * Checks key rebinding at two levels: first on a bare KeyBindings, then through a HeadlessHost,
 * where raw key events go in by host.Input and come out as what world.Input tells the game. An
 * event counts only once StepFrames has run, so the host tests step between sending a key and
 * asserting on it.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Tests.Input;

public sealed class KeyBindingsTests
{
    [Fact]
    public void A_key_another_action_has_is_refused_with_a_message_naming_it_and_nothing_changes()
    {
        var keys = new KeyBindings();
        // F12 is still Screenshot's key here, so Restart is refused and must keep R.
        Assert.False(keys.TryBind(KeyAction.Restart, Key.F12, out var refusal));
        Assert.Equal("F12 is already Screenshot: choose another key, or change Screenshot first", refusal);
        Assert.Equal(Key.R, keys[KeyAction.Restart]);
        // A refused bind must not count as a change, so Version stays where it started.
        Assert.Equal(0, keys.Version);

        Assert.False(keys.TryBind(KeyAction.Pause, Key.LeftShift, out refusal));
        Assert.Contains("Shift", refusal, StringComparison.Ordinal);

        // Its own key again is no conflict; a key freed by a move can be taken.
        Assert.True(keys.TryBind(KeyAction.Restart, Key.R, out _));
        Assert.True(keys.TryBind(KeyAction.Restart, Key.T, out _));
        // R is free only because Restart has just moved to T; with these two binds swapped, this
        // one would be refused.
        Assert.True(keys.TryBind(KeyAction.Screenshot, Key.R, out _));
        Assert.Equal(KeyAction.Screenshot, keys.ActionOf(Key.R));
        Assert.False(keys.IsDefault);

        keys.ResetToDefaults();
        Assert.True(keys.IsDefault);
        Assert.All(KeyBindings.All, a => Assert.Equal(KeyBindings.Default(a), keys[a]));
        // As many distinct keys as actions means no two defaults share a key.
        Assert.Equal(KeyBindings.All.Count, KeyBindings.All.Select(a => keys[a]).Distinct().Count());
    }

    [Fact]
    public void The_game_reads_a_bound_key_as_its_actions_default_and_the_freed_default_as_nothing()
    {
        using var host = HeadlessHost.Create();
        var keys = host.World.Preferences.Keys;
        Assert.True(keys.TryBind(KeyAction.Restart, Key.T, out _));
        var input = host.World.Input;

        host.Input.KeyDown(Key.T);
        host.StepFrames(1);
        // Game code asks for the default key, so a press of T must answer to R and no longer to T
        // itself.
        Assert.True(input.GetKeyDown(Key.R));
        Assert.False(input.GetKey(Key.T));
        host.Input.KeyUp(Key.T).KeyDown(Key.R).KeyDown(Key.LeftShift);
        host.StepFrames(1);
        Assert.False(input.GetKey(Key.R));
        // The release comes from T going up; the physical R pressed in the same frame must not
        // hide it.
        Assert.True(input.GetKeyUp(Key.R));
        // Keys bound to nothing pass as they are.
        Assert.True(input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void While_keys_are_captured_the_game_reads_none_and_a_captured_key_stays_quiet_until_let_go()
    {
        using var host = HeadlessHost.Create();
        _ = host.World.Preferences;
        var input = host.World.Input;
        input.CapturingKeys = true;
        host.Input.KeyDown(Key.Escape);
        host.StepFrames(1);
        Assert.False(input.GetKey(Key.Escape));
        Assert.Contains(Key.Escape, input.RawKeysDown);

        input.CapturingKeys = false;
        // Escape is still held when capture ends, so without this the game would read it as down.
        // Three frames show that the silence lasts until release, not for one frame only.
        input.SuppressUntilReleased(Key.Escape);
        host.StepFrames(3);
        Assert.False(input.GetKey(Key.Escape));
        Assert.Empty(input.RawKeysDown);
        host.Input.KeyUp(Key.Escape);
        host.StepFrames(1);
        host.Input.KeyDown(Key.Escape);
        host.StepFrames(1);
        Assert.True(input.GetKeyDown(Key.Escape));
    }
}
