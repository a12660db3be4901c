/*
 * Drives three UI windows in a headless host: the finish screen's coin total, the currency balance
 * and the unlock popup. The finish and popup tests build their windows through the two private
 * helpers, while the balance test wires its own. Each test then changes a variable, publishes one
 * or calls the window directly, steps simulated time and reads label texts, scales and whether the
 * content is active. Mid-animation checks use ranges that leave out the start and end values, so
 * they prove a count is under way without fixing its curve. The step lengths therefore matter as
 * much as the values.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using Vantrel.Game.Tests.Variables;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

public sealed class FinishCurrencyPopupTests
{
    /// <summary>
    /// The defaults put the completed count exactly at the loop level, where the level label is
    /// left alone. A test that wants a level number passes a count above loopFrom.
    /// </summary>
    private static FinishUI Finish(HeadlessHost host, float completed = 3, float loopFrom = 3) =>
        Windows.Add<FinishUI>(host, (f, content) =>
        {
            f.completedLevels = Probe.Float(completed);
            f.loopFromLevel = Probe.Float(loopFrom);
            f.playerScoreMessage = new PlayerScoreVariable { Name = "score" };
            f.totalCoins = Windows.Label(content, "Total");
            f.levelValue = Windows.Label(content, "Level");
            // A marker text: if it is still there after HandleTexts, the label was not written.
            f.levelValue.Text = "kept";
        });

    [Fact]
    public void The_finish_screen_rounds_the_published_total_to_even_and_writes_it_unrounded_on_request()
    {
        using var host = HeadlessHost.Create();
        // Turned on before the window exists, so the line HandleTexts logs can be found in Lines
        // at the end.
        host.World.Log.Capture = true;
        var finish = Finish(host);
        host.StepFrames(1);
        Assert.False(Windows.Content(finish).Active);

        // (20 + 5) × 1.5 = 37.5, which lies halfway between 37 and 38; the even neighbour is 38.
        // The label is written on Publish even though the content is still hidden.
        finish.playerScoreMessage!.Value!.finishCoins = 20;
        finish.playerScoreMessage.Value.coins = 5;
        finish.playerScoreMessage.Value.finishMults = 1.5f;
        finish.playerScoreMessage.Publish();
        Assert.Equal("38", finish.totalCoins!.Text);

        // The direct call writes the same total with its fraction and logs it at Info level. With
        // 3 levels completed and the loop at 3, the level label keeps its text.
        finish.HandleTexts();
        Assert.Equal("37.5", finish.totalCoins.Text);
        Assert.Equal("kept", finish.levelValue!.Text);
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "37.5");
    }

    [Fact]
    public void Showing_the_finish_screen_counts_the_coins_up_and_names_the_level_past_the_loop()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        // Past the loop level the label shows the difference: 7 − 2 = 5.
        var finish = Finish(host, completed: 7, loopFrom: 2);
        host.StepFrames(1);
        finish.playerScoreMessage!.Value!.coins = 40;
        finish.HandleTexts();
        Assert.Equal("5", finish.levelValue!.Text);

        finish.Show();
        // Two frames of 0.1 s land inside the count. int.Parse also requires the running text to
        // be a whole number.
        host.StepFor(0.2f);
        var midway = int.Parse(finish.totalCoins!.Text);
        host.StepFor(0.4f);

        Assert.InRange(midway, 1, 39);
        Assert.Equal("40", finish.totalCoins.Text);
    }

    [Fact]
    public void With_its_rows_the_finish_card_counts_the_coins_then_shows_the_multiplier_then_counts_the_total()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var finish = Finish(host);
        // Both rows are set before the first frame. With them present the total waits its turn; in
        // the test above, without them, it is already moving after 0.2 s.
        finish.levelCoins = Windows.Label(Windows.Content(finish), "Coins");
        finish.multiplier = Windows.Label(Windows.Content(finish), "Multiplier");
        host.StepFrames(1);
        var score = finish.playerScoreMessage!.Value!;
        (score.finishCoins, score.coins, score.finishMults) = (50, 10, 2);

        // The coins row counts to 50 + 10 = 60, then the multiplier appears as x2, and only then
        // does the total run to 60 × 2 = 120. The checks fall at 0.2, 0.5, 0.9 and 1.4 s after
        // Show, one for each stage and one for the end.
        finish.Show();
        host.StepFor(0.2f);
        Assert.InRange(int.Parse(finish.levelCoins.Text), 1, 59);
        Assert.Equal(("", "0"), (finish.multiplier.Text, finish.totalCoins!.Text));
        host.StepFor(0.3f);
        Assert.Equal(("60", "x2", "0"), (finish.levelCoins.Text, finish.multiplier.Text, finish.totalCoins.Text));
        host.StepFor(0.4f);
        Assert.InRange(int.Parse(finish.totalCoins.Text), 60, 119);
        host.StepFor(0.5f);
        Assert.Equal("120", finish.totalCoins.Text);
    }

    [Fact]
    public void The_balance_counts_to_a_new_value_half_a_second_after_it_was_seen()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var coins = Windows.Add<CurrencyUI>(host, (c, content) =>
        {
            c.currency = Probe.Float(99.9f);
            c.coinsValue = Windows.Label(content, "Coins");
        });
        // Long enough for the first value to reach the label. 99.9 shows as 99, so the fraction is
        // dropped, not rounded.
        host.StepFor(0.6f);
        Assert.Equal("99", coins.coinsValue!.Text);

        // The label still reads 99 at 0.5 s, is between the two values at 0.75 s and has arrived
        // at 1.1 s.
        coins.currency!.Value = 150;
        host.StepFor(0.5f);
        Assert.Equal("99", coins.coinsValue.Text);
        host.StepFor(0.25f);
        var midway = int.Parse(coins.coinsValue.Text);
        host.StepFor(0.35f);

        Assert.InRange(midway, 100, 149);
        Assert.Equal("150", coins.coinsValue.Text);
    }

    private static PopupUI Popup(HeadlessHost host, float completed) =>
        Windows.Add<PopupUI>(host, (p, content) =>
        {
            p.completedLevels = Probe.Float(completed);
            p.menuShowEnded = new Variable { Name = "menuShowEnded" };
            p.unlockObject = Windows.Child(content, "Panel");
            p.unlockImage = p.unlockObject.AddComponent<Image>();
            p.continueButton = Windows.Child(p.unlockObject, "Continue").AddComponent<Button>();
            // Two entries share level 5, and the test that reaches it expects the first one's
            // image, so list order decides.
            p.unlocks.Add(new PopupUI.Unlock { level = 5, image = "figure:FF0000:crown" });
            p.unlocks.Add(new PopupUI.Unlock { level = 5, image = "second" });
            // Starts the popup hidden. Hiding takes time to switch the content off, so the tests
            // step 0.3 s before relying on it.
            p.Hide();
        });

    [Fact]
    public void Reaching_a_listed_level_sets_the_picture_and_pops_up_after_the_next_menu_fade()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var popup = Popup(host, 4);
        host.StepFor(0.3f);
        Assert.False(Windows.Content(popup).Active);

        // The change from 4 to 5 sets the picture and arms the popup, but the content stays off
        // until menuShowEnded is published.
        popup.completedLevels!.Value = 5;
        host.StepFrames(1);
        Assert.Equal("figure:FF0000:crown", popup.unlockImage!.sprite);
        Assert.False(Windows.Content(popup).Active);

        popup.menuShowEnded!.Publish();
        Assert.True(Windows.Content(popup).Active);
        Assert.True(popup.continueButton!.Interactable);
        // The panel is active at once but starts at a hundredth of its size, reaching full size
        // within 0.4 s. The continue button has a tween of its own by then.
        Assert.Equal(0.01f, popup.unlockObject!.Transform.LocalScale.X, 3);
        host.StepFor(0.4f);
        Assert.Equal(1f, popup.unlockObject.Transform.LocalScale.X, 3);
        Assert.True(host.World.Tweens.IsTweening(popup.continueButton.Transform));

        // Hide disables the button and puts its scale back to one immediately, while the content
        // stays active at 0.1 s and is off by 0.25 s.
        popup.Hide();
        Assert.False(popup.continueButton.Interactable);
        Assert.Equal(Vector3.One, popup.continueButton.Transform.LocalScale);
        host.StepFor(0.1f);
        Assert.True(Windows.Content(popup).Active);
        host.StepFor(0.15f);
        Assert.False(Windows.Content(popup).Active);

        // One arming, one show: the next fade shows nothing.
        popup.menuShowEnded.Publish();
        Assert.False(Windows.Content(popup).Active);
    }

    [Fact]
    public void A_count_already_at_a_listed_level_at_start_shows_nothing()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        // The count starts at the listed level and does not change, so nothing is armed and the
        // published fade finds nothing to show.
        var popup = Popup(host, 5);
        host.StepFor(0.3f);
        popup.menuShowEnded!.Publish();
        Assert.False(Windows.Content(popup).Active);
        Assert.Equal("", popup.unlockImage!.sprite);
    }
}
