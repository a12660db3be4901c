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
}
