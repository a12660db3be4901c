using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantrel.Autoplay;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.UI;
using Vantrel.Variables;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Levels;

/// <summary>
/// The shipped game played by the scripted player from the menu, through the whole level list, the way a player's
/// hands would: only through the input the host hands to the world.
/// </summary>
public sealed class ScriptedPlayTests(ITestOutputHelper output)
{
    private const double PlaySeconds = 180;

    private sealed class Session : IDisposable
    {
        public Session(string? record = null)
        {
            Host = HeadlessHost.Create();
            if (record != null) Host.StartRecording(record);
            Content = Host.LoadScene();
            Player = new ScriptedPlayer(Host.World);
            Host.InputSource = Player;
        }

        public HeadlessHost Host { get; }
        public LoadedContent Content { get; }
        public ScriptedPlayer Player { get; }
        public World World => Host.World;

        public float Value(string id) => Content.Asset<FloatVariable>(id).Value;

        public bool Shown<T>()
            where T : UIWindow => World.FindFirst<T>() is { IsShown: true };

        public Vantrel.Entities.Player? Character => World.FindFirst<Vantrel.Entities.Player>();

        /// <summary>Steps frames with the scripted player's input until the condition holds or the frames run out.</summary>
        public bool PlayUntil(Func<bool> done, int maxFrames, bool idle = false)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                if (done()) return true;
                Host.InputSource = idle ? null : Player;
                Host.StepFrames(1);
            }
            return done();
        }

        /// <summary>From the menu to the start of play: the scripted player clicks through the screens.</summary>
        public void StartLevel() =>
            Assert.True(PlayUntil(() => Character is { IsActive: true }, 60 * 10), $"play never began; clicks: {string.Join(", ", Player.Clicks)}");

        public void Dispose() => Host.Dispose();
    }

    private sealed record Row(int Level, string Name, int Frames, int Crowd, float Coins);

    [Fact]
    public void The_scripted_player_wins_every_level_in_a_row_and_the_saved_game_holds_what_the_rules_give()
    {
        // The whole run is recorded; a level lost or out of time leaves its replay beside the test results.
        var replay = Path.Combine(Path.GetTempPath(), $"vantrel-play-{Environment.ProcessId}.rpl");
        using var s = new Session(replay);
        var list = s.Content.Asset<GameObjectList>("levelList").List;
        var loopFrom = (int)s.Value("loopFromLevel");
        var completedAtStart = (int)s.Value("completedLevels");
        var expectedCoins = 0f;
        var rows = new List<Row>();
        // The table is written even when a level is lost, so the failure shows how far the run got.

        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(i, (int)s.Value("levelIndex"));
            var coinsBefore = s.Value("currency");
            s.StartLevel();
            var started = s.World.Clock.FrameCount;
            var most = 0;
            var won = s.PlayUntil(() => s.Shown<FinishUI>() || s.Shown<GameOverUI>(), (int)(PlaySeconds * 60)) && s.Shown<FinishUI>();
            var frames = (int)(s.World.Clock.FrameCount - started);
            most = Math.Max(most, CrowdAtFinish(s.World, s.Content.Asset<Variable>("playerSide")));
            rows.Add(new Row(i + 1, list[i].Name, frames, most, s.Value("currency") - coinsBefore));
            if (!won)
            {
                s.Host.FinishRecording();
                var kept = KeepReplay(replay, $"level-{i + 1:00}");
                Assert.Fail($"level {i + 1} ({list[i].Name}) was not won: {(s.Shown<GameOverUI>() ? "lost" : "out of time")} after {frames} frames; " +
                    $"its replay: {kept} (bash scripts/play --replay {kept})\n{Table(rows)}");
            }
            // A finish with a stage pays the step the crowd reached, through the multiplier channel into the score.
            var stage = s.World.FindAll<MultiplierStage>().FirstOrDefault(m => m.IsPaid);
            if (stage != null) Assert.Equal(stage.Reached, s.Content.Asset<PlayerScoreVariable>("playerScore").Value!.finishMults);
            // The coins picked up are the scripted player's; none can be more than the level lays out.
            var picked = s.Content.Asset<PlayerScoreVariable>("playerScore").Value!.coins;
            Assert.InRange(picked, 0f, GroundCoins(list[i]));
            expectedCoins += Earnings(list[i], picked, stage?.Reached);
        }

        output.WriteLine(Table(rows));
        s.Host.FinishRecording();
        File.Delete(replay);
        // The last finish screen's button loads the loop-back level, and the saved game is written.
        Assert.True(s.PlayUntil(() => s.Shown<MenuUI>(), 600));
        s.Host.StepFrames(2);

        Assert.Equal((completedAtStart + list.Count, loopFrom, expectedCoins), ((int)s.Value("completedLevels"), (int)s.Value("levelIndex"), s.Value("currency")));
        s.Host.World.Writes.Flush();
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.Host.DataFolder, "playerData.json")));
        Assert.Equal(loopFrom, saved.RootElement.GetProperty("levelIndex").GetInt32());
        Assert.Equal(completedAtStart + list.Count, saved.RootElement.GetProperty("completedLevelsCount").GetInt32());
        Assert.Equal((int)expectedCoins, saved.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void A_recorded_session_of_the_scripted_player_replays_to_its_hash()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-level1-{Environment.ProcessId}.rpl");
        ulong recorded;
        using (var s = new Session(path))
        {
            s.StartLevel();
            Assert.True(s.PlayUntil(() => s.Shown<FinishUI>(), 60 * 60));
            recorded = s.Host.FinishRecording();
        }

        var replay = ReplayFile.Read(path);
        using var again = HeadlessHost.ForReplay(replay);
        Assert.Equal(recorded, again.Play(replay));
        Assert.Equal(recorded, replay.FinalHash);
        File.Delete(path);
    }

    [Theory]
    [InlineData(1)]  // no enemy: nothing is ever launched
    [InlineData(6)]  // the first bot: its crowds take the player's finish
    [InlineData(16)]
    [InlineData(30)]
    public void A_player_who_does_nothing_does_not_win(int level)
    {
        using var s = new Session();
        s.Content.Asset<FloatVariable>("levelIndex").Value = level - 1;
        s.Content.Asset<Variable>("retryLevel").Publish();
        s.StartLevel();

        s.PlayUntil(() => s.Shown<FinishUI>() || s.Shown<GameOverUI>(), (int)(PlaySeconds * 60), idle: true);

        Assert.False(s.Shown<FinishUI>());
    }

    [Fact]
    public void In_every_bot_level_of_the_list_a_player_who_does_nothing_loses_within_a_minute_of_game_time()
    {
        const double Minute = 60;
        List<SceneObject> list;
        using (var listed = new Session()) list = [.. listed.Content.Asset<GameObjectList>("levelList").List];
        var rows = new StringBuilder("level | name | lost after (s of game time)\n");
        var slow = new List<int>();
        var botLevels = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].FindComponentsBelow<Bot>(includeInactive: true).Count == 0) continue;
            botLevels++;
            using var s = new Session();
            s.Content.Asset<FloatVariable>("levelIndex").Value = i;
            s.Content.Asset<Variable>("retryLevel").Publish();
            s.StartLevel();
            var started = s.World.Clock.GameTime;
            var clock = s.World.Clock;
            s.PlayUntil(() => s.Shown<GameOverUI>() || s.Shown<FinishUI>() || clock.GameTime - started > Minute + 5, 60 * 90, idle: true);
            var lostAfter = s.Shown<GameOverUI>() ? clock.GameTime - started : double.NaN;
            rows.Append(CultureInfo.InvariantCulture, $"{i + 1} | {list[i].Name} | {lostAfter:0.0}\n");
            if (!(lostAfter <= Minute)) slow.Add(i + 1);
        }

        output.WriteLine(rows.ToString());
        Assert.True(botLevels > 0, "the level list has no level with a bot");
        Assert.True(slow.Count == 0, $"left idle, these bot levels were not lost within a minute: {string.Join(", ", slow)}\n{rows}");
    }

    [Fact]
    public void A_careless_player_loses_at_least_a_third_of_the_last_ten_levels()
    {
        // It launches the moment it has a follower and never picks a gate: the last levels ask for more.
        var count = LevelTrial.LevelCount();
        var results = Enumerable.Range(count - 9, 10).Select(n => LevelTrial.Play(n, ScriptedPlayerSettings.Careless, PlaySeconds)).ToList();
        output.WriteLine(string.Join("\n", results.Select(r => $"{r.Level} {r.Name}: {(r.Won ? "won" : "lost")} after {r.Frames} frames")));

        Assert.True(results.Count(r => !r.Won) >= 4, string.Join(", ", results.Where(r => r.Won).Select(r => r.Name)) + " were won carelessly");
    }

    /// <summary>Copies a failed run's replay to the test results folder, where CI keeps it.</summary>
    private static string KeepReplay(string replay, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "failed-replays");
        Directory.CreateDirectory(folder);
        var kept = Path.Combine(folder, name + ".rpl");
        File.Copy(replay, kept, overwrite: true);
        return kept;
    }

    /// <summary>
    /// The level's worth as its content says: (its finish coins + the coins picked up) × its multiplier, which is the
    /// step the crowd reached where the finish's stage paid.
    /// </summary>
    private static float Earnings(SceneObject level, float picked, float? reached)
    {
        var reward = level.GetComponent<Level>()!;
        return (reward.finishCoins + picked) * (reached ?? reward.finishMultiplier);
    }

    /// <summary>Every coin the level lays out on the ground.</summary>
    private static float GroundCoins(SceneObject level)
    {
        float pickups = 0;
        foreach (var action in level.FindComponentsBelow<DoOnTrigger>(includeInactive: true))
        {
            foreach (var call in action.onTriggered.Calls)
            {
                if (call.Target is FloatVariable { Name: "collectedCurrency" }) pickups += Convert.ToSingle(call.Argument, CultureInfo.InvariantCulture);
            }
        }
        return pickups;
    }

    private static int CrowdAtFinish(World world, Variable playerSide) =>
        world.FindAll<FinishObject>().Where(f => f.side != playerSide).Sum(f => f.enteredMinions.Count);

    private static string Table(List<Row> rows)
    {
        var text = new StringBuilder("level | name | frames to win | units into the finish | coins earned\n");
        foreach (var r in rows)
        {
            text.Append(CultureInfo.InvariantCulture, $"{r.Level} | {r.Name} | {r.Frames} | {r.Crowd} | {r.Coins}\n");
        }
        return text.ToString();
    }
}
