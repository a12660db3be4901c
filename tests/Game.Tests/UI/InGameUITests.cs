/*
 * Checks the in-game HUD in a headless host: coin and flip counters, praise and blame labels, the
 * level bar, the finger hint and, apart from the HUD, a key hint text. All but the key hint test
 * get a wired HUD from one helper, which has already run the first frame, and dispose the host
 * themselves. They then publish variables, call the HUD or press the scripted pointer, and step
 * simulated time between checks. Frames last 0.1 s in the HUD tests, so the steps are chosen to
 * fall on either side of a time limit or an animation stage.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

public sealed class InGameUITests
{
    /// <summary>
    /// praise and blame set how many labels each pool holds, down to none. The host is handed back
    /// undisposed, so each caller takes it into a using of its own.
    /// </summary>
    private static (HeadlessHost Host, InGameUI Hud) Hud(int praise = 3, int blame = 1, Action<InGameUI>? more = null)
    {
        var host = HeadlessHost.Create(frameDelta: 0.1f);
        var hud = Windows.Add<InGameUI>(host, (ui, content) =>
        {
            ui.completedLevels = new FloatVariable { Name = "completed" };
            ui.fullFlip = new Variable { Name = "flip" };
            ui.collectedCurrency = new FloatVariable { Name = "pickup" };
            var bar = Windows.Child(content, "Bar");
            bar.AddComponent<RectTransform>();
            ui.progressBar = bar.AddComponent<Slider>();
            ui.currentLevelValue = Windows.Label(content, "Current");
            ui.nextLevelValue = Windows.Label(content, "Next");
            ui.finger = Windows.Child(content, "Finger");
            // Placed at height 40, which the HUD records as startY and the animated labels must
            // return to.
            for (var i = 0; i < praise; i++) ui.perfectTexts.Add(Windows.Label(content, $"Perfect{i}", y: 40));
            for (var i = 0; i < blame; i++) ui.badTexts.Add(Windows.Label(content, $"Bad{i}", y: 40));
            ui.moneyText = Windows.Label(content, "Money");
            ui.flipText = Windows.Label(content, "Flips");
            // Runs last in the setup and before the first frame, so a test can add a variable the
            // HUD should have from its start.
            more?.Invoke(ui);
        });
        host.StepFrames(1);
        return (host, hud);
    }

    [Fact]
    public void Starts_hidden_with_every_feedback_label_off()
    {
        var (host, hud) = Hud();
        using var _ = host;
        Assert.False(Windows.Content(hud).Active);
        Assert.All(hud.perfectTexts.Concat(hud.badTexts), l => Assert.False(l.SceneObject.Active));
        // The height comes from the labels, which the helper places at 40.
        Assert.Equal(40f, hud.startY);
    }

    [Fact]
    public void Coin_pickups_sum_in_bursts_that_end_half_a_second_after_the_last()
    {
        var (host, hud) = Hud();
        using var _ = host;
        var seen = new List<string>();
        foreach (var amount in new[] { 5f, 5f, 2.7f })
        {
            // The text is read right after publishing, before any frame runs, so the label must be
            // updated by the publish itself. The sums are 5, 10 and 12.7, the last shown without
            // its fraction as +12.
            hud.collectedCurrency!.SetValueAndPublish(amount);
            seen.Add(hud.moneyText!.Text);
            host.StepFor(0.2f);
        }
        // With the 0.2 s already stepped in the loop, the gap is 0.8 s. That is over the half
        // second, so the next pickup starts again at +5.
        host.StepFor(0.6f);
        hud.collectedCurrency!.SetValueAndPublish(5f);
        seen.Add(hud.moneyText!.Text);

        Assert.Equal(new[] { "+5", "+10", "+12", "+5" }, seen);
    }

    [Fact]
    public void Flips_keep_counting_a_second_apart_and_restart_after_a_longer_gap()
    {
        var (host, hud) = Hud();
        using var _ = host;
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            hud.fullFlip!.Publish();
            seen.Add(hud.flipText!.Text);
            host.StepFor(1f);
        }
        // Makes the last gap 1.2 s. The gaps of exactly 1 s inside the loop keep the count going,
        // while this one restarts it at +1.
        host.StepFor(0.2f);
        hud.fullFlip!.Publish();
        seen.Add(hud.flipText!.Text);

        Assert.Equal(new[] { "+1", "+2", "+3", "+1" }, seen);
    }

    [Fact]
    public void Praise_labels_are_each_shown_once_before_the_pool_refills_and_the_last_one_hides_at_once()
    {
        var (host, hud) = Hud();
        using var _ = host;
        var shown = new List<TextLabel>();
        for (var i = 0; i < 3; i++)
        {
            // Null on the first pass, when no label is active yet. On later passes it is the label
            // shown before, which the next call must both switch off and not pick again.
            var before = hud.perfectTexts.FirstOrDefault(l => l.SceneObject.Active);
            hud.ShowPerfectText();
            var active = hud.perfectTexts.Where(l => l.SceneObject.Active).ToList();
            var label = Assert.Single(active);
            Assert.NotEqual(before, label);
            shown.Add(label);
            host.StepFor(0.1f);
        }

        Assert.Equal(3, shown.Distinct().Count());
        Assert.Empty(hud.unusedPerfectTexts);
        // The third call emptied the pool of unused labels. The fourth refills it with all three
        // and takes one, leaving two.
        hud.ShowPerfectText();
        Assert.Equal(2, hud.unusedPerfectTexts.Count);
    }

    [Fact]
    public void A_label_swings_in_grows_holds_shrinks_and_returns_to_its_start_height()
    {
        // With a single label in the pool, the call can only pick index 0.
        var (host, hud) = Hud(praise: 1);
        using var _ = host;
        var t = hud.perfectTexts[0].Transform;
        hud.ShowPerfectText();
        Assert.Equal(0.1f, t.LocalScale.X, 3);

        // Full size and above the start height at 0.4 s, shrunk to nothing at 0.9 s, back at
        // height 40 by 1.1 s. The object stays active at the end; only its zero scale hides it.
        host.StepFor(0.4f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.True(t.LocalPosition.Y > 40f);
        host.StepFor(0.5f);
        Assert.Equal(0f, t.LocalScale.X, 3);
        // Adding 360 before the remainder makes a turn of −20 degrees read as 340, whichever of
        // the two forms the angle comes back in.
        Assert.Equal(340f, (t.LocalEulerAngles.Z + 360f) % 360f, 1);
        host.StepFor(0.2f);
        Assert.Equal(40f, t.LocalPosition.Y, 3);
        Assert.True(t.SceneObject.Active);
    }

    [Fact]
    public void Reusing_a_label_mid_animation_completes_what_ran_on_it()
    {
        var (host, hud) = Hud(praise: 1);
        using var _ = host;
        var t = hud.perfectTexts[0].Transform;
        hud.ShowPerfectText();
        host.StepFor(0.2f);
        // The pool holds one label, so this call must take the same one, 0.2 s into its first
        // animation. The check comes 0.6 s after the first call but 0.4 s after this one.
        hud.ShowPerfectText();
        host.StepFor(0.4f);

        // Only the new animation runs: full size at 0.4 s, no leftover shrink from the first.
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    [Fact]
    public void Showing_writes_the_level_numbers_and_resets_the_bar()
    {
        var (host, hud) = Hud();
        using var _ = host;
        hud.completedLevels!.Value = 4;
        // Values that differ from the expected ones, so the check proves that Show resets the bar
        // to 0 and its range to 0 through 0.9.
        hud.progressBar!.MaxValue = 1;
        hud.progressBar.Value = 0.5f;

        hud.Show();

        Assert.True(Windows.Content(hud).Active);
        Assert.Equal(("4", "5"), (hud.currentLevelValue!.Text, hud.nextLevelValue!.Text));
        Assert.Equal((0f, 0f, 0.9f), (hud.progressBar.Value, hud.progressBar.MinValue, hud.progressBar.MaxValue));
    }

    [Fact]
    public void The_finger_shows_in_the_frame_of_the_press_and_hides_on_release()
    {
        var (host, hud) = Hud();
        using var _ = host;
        hud.Show();
        // The press lasts until Release, so the two further frames check that the finger stays
        // while the pointer is held, not only in the frame it went down.
        host.Input.Press(new Vector2(100, 100));
        host.StepFrames(1);
        Assert.True(hud.finger!.Active);
        host.StepFrames(2);
        Assert.True(hud.finger.Active);
        host.Input.Release();
        host.StepFrames(1);
        Assert.False(hud.finger.Active);
    }

    [Fact]
    public void The_bar_fills_with_the_level_won_and_a_coin_burst_fades_once_it_is_over()
    {
        // The progress variable is not part of the default HUD, so it is added during setup.
        var (host, hud) = Hud(more: ui => ui.levelProgress = new FloatVariable { Name = "progress" });
        using var _ = host;
        hud.Show();
        host.StepFrames(1);

        // The bar's maximum is 0.9, so half the level puts it at 0.5 × 0.9 = 0.45.
        hud.levelProgress!.Value = 0.5f;
        host.StepFor(0.5f);
        Assert.Equal(0.45f, hud.progressBar!.Value, 3);

        hud.collectedCurrency!.SetValueAndPublish(5f);
        // At 0.3 s the burst is still open and the text fully opaque; 1.3 s after the pickup it
        // has faded out. A new pickup must restore the opacity at once, without waiting for a
        // frame.
        host.StepFor(0.3f);
        Assert.Equal(("+5", 1f), (hud.moneyText!.Text, hud.moneyText.color.a));
        host.StepFor(1f);
        Assert.Equal(0f, hud.moneyText.color.a);
        hud.collectedCurrency.SetValueAndPublish(5f);
        Assert.Equal(1f, hud.moneyText.color.a);
    }

    [Theory]
    [InlineData(0f, true)]   // the first level
    [InlineData(1f, true)]
    [InlineData(2f, false)]  // past the tutorial levels
    public void The_finger_shows_only_in_the_first_levels(float completed, bool shown)
    {
        var (host, hud) = Hud();
        using var _ = host;
        // The limit itself is excluded: with 2, the finger shows at 0 and 1 completed levels and
        // no longer at 2.
        hud.fingerUntilLevel = 2;
        hud.completedLevels!.Value = completed;
        hud.Show();
        host.Input.Press(new Vector2(100, 100));
        host.StepFrames(1);
        Assert.Equal(shown, hud.finger!.Active);
    }

    [Fact]
    public void Blame_with_an_empty_pool_shows_nothing()
    {
        var (host, hud) = Hud(blame: 0);
        using var _ = host;
        // There is no label to pick, so the call must do nothing. The two frames let anything it
        // started run before the exceptions are checked.
        hud.ShowBadText();
        host.StepFrames(2);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_pause_hint_names_the_keys_as_bound_and_follows_a_rebinding()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("Hint");
        var hint = obj.AddComponent<KeyHint>();
        hint.label = obj.AddComponent<TextLabel>();
        // Names in braces that match a key action become the bound key's name, and one that
        // matches none is left as written, braces included.
        hint.format = "{Back} or {Pause} to pause, {Nothing} as written";
        host.StepFrames(1);
        Assert.Equal("Esc or P to pause, {Nothing} as written", hint.label.Text);

        // The hint is not told about the change; it must pick up the new binding by itself within
        // one frame. Only Pause moves to K, so Esc stays.
        Assert.True(host.World.Preferences.Keys.TryBind(Vantrel.Engine.Input.KeyAction.Pause, Vantrel.Engine.Input.Key.K, out _));
        host.StepFrames(1);
        Assert.Equal("Esc or K to pause, {Nothing} as written", hint.label.Text);
    }
}
