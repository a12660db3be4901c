/*
 * Checks the gauge that shows a finish's hit points: when it appears, what it displays and when it
 * turns to a warning. Build wires a finish, a gauge and the bar together, with one variable that
 * receives progress and another whose publication reveals the gauge. The tests change health
 * directly, with no units involved, and step a frame so the bar can pick the change up, whereas
 * showing the gauge must happen within Publish itself.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class FinishHealthBarTests
{
    /// <summary>
    /// The given health becomes the full value of the gauge, so with 10 each point is worth 0.1.
    /// The warning is switched on here for all tests.
    /// </summary>
    private static (FinishObject Finish, FinishHealthBar Bar, WorldGauge Gauge, FloatVariable Progress, Variable Started) Build(HeadlessHost host, int health)
    {
        var arena = Fixtures.Arena(host);
        var finish = arena.Finish(arena.PlayerSide, new Vector3(0, 0, 8), health, new FloatVariable());
        var gauge = host.World.CreateObject("HP", finish.SceneObject).AddComponent<WorldGauge>();
        gauge.caption = "YOUR BASE";
        var bar = finish.SceneObject.AddComponent<FinishHealthBar>();
        var started = new Variable { Name = "levelStarted" };
        (bar.finish, bar.gauge, bar.progress, bar.shownBy, bar.warnBelowHalf, bar.warnCaption) =
            (finish, gauge, new FloatVariable(), started, true, "UNDER ATTACK");
        return (finish, bar, gauge, bar.progress, started);
    }

    [Fact]
    public void The_gauge_follows_the_hit_points_flashes_on_each_hit_and_warns_below_half()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var (finish, bar, gauge, progress, started) = Build(host, 10);
        host.StepFrames(2);
        Assert.False(gauge.Enabled);
        started.Publish();
        Assert.True(gauge.Enabled);
        Assert.Equal(("10", 1f, 0f), (gauge.Text, gauge.Value, progress.Value));

        finish.health = 6;
        host.StepFrames(1);
        // 6 of 10 gives 0.6, which is still above half, so the caption must stay as it was.
        Assert.Equal(("6", 0.6f), (gauge.Text, gauge.Value));
        Assert.True(gauge.Flash > 0.5f);
        Assert.False(bar.Warning);
        Assert.Equal("YOUR BASE", gauge.caption);
        // The flash has to die out completely within half a second, so the next hit starts from
        // zero.
        host.StepFor(0.5f);
        Assert.Equal(0f, gauge.Flash);

        finish.health = 4;
        host.StepFrames(1);
        Assert.True(bar.Warning);
        Assert.Equal("UNDER ATTACK", gauge.caption);
        Assert.Equal(bar.warnColor, gauge.fillColor);
        // Progress runs opposite to the gauge: with 4 of 10 left the gauge stands at 0.4 and
        // progress at 0.6.
        Assert.Equal(0.6f, progress.Value, 3);
    }

    [Fact]
    public void A_gauge_kept_for_levels_with_a_bot_stays_hidden_without_one()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var (_, bar, gauge, _, started) = Build(host, 10);
        bar.onlyWithBot = true;
        host.StepFrames(2);
        started.Publish();
        Assert.False(gauge.Enabled);

        // The first publication found no bot and the second finds one, so the condition is not
        // settled once at start.
        host.World.CreateObject("Bot").AddComponent<Bot>();
        started.Publish();
        Assert.True(gauge.Enabled);
    }
}
