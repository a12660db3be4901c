using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Levels;

/// <summary>How every shipped level ends when its bot finish falls: the level template's steps, paid with the level's own numbers.</summary>
public sealed class LevelOutcomeTests
{
    [Fact]
    public void Every_shipped_level_s_win_runs_the_same_outcome_steps_and_pays_its_own_reward()
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFrames(2);
        var list = content.Asset<GameObjectList>("levelList").List;
        var currency = content.Asset<FloatVariable>("currency");
        var published = new List<string>();
        using var _ = host.World.Broker.Receive<Variable>().Subscribe(v => published.Add(v.Name));
        string[]? first = null;

        for (var i = 0; i < list.Count; i++)
        {
            content.Asset<FloatVariable>("levelIndex").Value = i;
            content.Asset<Variable>("retryLevel").Publish();
            host.StepFrames(2);
            var level = content.Asset<GameObjectVariable>("currentLevel").Value!;
            var reward = level.GetComponent<Level>()!;
            var finish = level.FindChild("Bot Finish")!;
            var confetti = finish.FindComponentBelow<Confetti>()!;
            var before = currency.Value;
            published.Clear();

            finish.GetComponent<FinishObject>()!.health = 0;
            // The fall opens the finish's stage; with no crowd left to climb it, it pays its first step.
            var stage = finish.FindComponentBelow<MultiplierStage>()!;
            Assert.True(host.StepUntil(() => stage.IsPaid, 60 * 10), $"{list[i].Name}: the stage never paid");
            host.StepFrames(1);

            var steps = published.Where(n => n is "finishReached" or "finishCoinsReceived" or "playerScore" or "levelCompleted").ToArray();
            // The multiplier's channel is seen here after the score it credits: the currency manager hears it first.
            Assert.Equal(new[] { "finishReached", "playerScore", "finishCoinsReceived", "levelCompleted" }, steps);
            Assert.True(confetti.Live > 0, $"{list[i].Name}: no confetti");
            var score = content.Asset<PlayerScoreVariable>("playerScore").Value!;
            Assert.Equal((reward.finishCoins, 1f), (score.finishCoins, score.finishMults));
            Assert.Equal(score.Total, currency.Value - before);
            // Every other channel too, but a coin picked up meanwhile and the menu's fade-in ending during the stage's wait.
            var all = published.Where(n => n is not ("collectedCurrency" or "menuShowEnded")).ToArray();
            first ??= all;
            Assert.True(first.SequenceEqual(all), $"{list[i].Name} ends with [{string.Join(", ", all)}], level 1 with [{string.Join(", ", first)}]");
        }
    }

    [Fact]
    public void A_level_is_lost_once_the_player_s_side_has_no_unit_left_and_the_card_says_so()
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFrames(2);
        var side = content.Asset<Variable>("playerSide");
        var failed = 0;
        using var _ = host.World.Broker.Receive<Variable>().Subscribe(v => failed += v.Name == "levelFailed" ? 1 : 0);
        content.Asset<Variable>("uiPlay").Publish();
        host.StepFrames(2);
        var units = host.World.FindAll<Minion>().Where(m => m.Side == side).ToList();
        Assert.True(units.Count > 1, "the first level has free units of the player's side");

        // One unit left to recruit: the level goes on.
        foreach (var unit in units.Skip(1)) host.World.Destroy(unit.SceneObject);
        host.StepFor(8f);
        Assert.Equal(0, failed);

        host.World.Destroy(units[0].SceneObject);
        Assert.True(host.StepUntil(() => failed > 0, 60 * 5), "no loss with nothing left to send");
        host.StepFor(1f);
        Assert.Equal(1, failed);
        var card = host.World.FindFirst<Vantrel.UI.GameOverUI>()!;
        Assert.True(card.SceneObject.FindChild("Content")!.Active);
        Assert.True(card.SceneObject.FindChild("Content")!.FindChild("Ran Out")!.Active);
        Assert.False(card.SceneObject.FindChild("Content")!.FindChild("Message")!.Active);

        // Played again, the level starts over with the base's message ready for the next loss.
        content.Asset<Variable>("uiRetry").Publish();
        host.StepFor(1f);
        Assert.True(card.SceneObject.FindChild("Content")!.FindChild("Message")!.Active);
        Assert.True(host.World.FindAll<Minion>().Count(m => m.Side == side) > 1);
    }
}
