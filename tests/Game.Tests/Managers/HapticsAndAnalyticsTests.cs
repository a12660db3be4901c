/*
 * Checks the haptics and analytics managers in a headless world, driving them through variables or
 * by calling their handlers directly. Haptics are read back from the world's CameraShake, by its
 * play count, last type and offset. Analytics are read back from the JSON lines file in the host's
 * data folder and from the world's log. The managers are not handed the host, so it is created
 * before they are used. File writes are queued, which is why World.Writes is flushed before the
 * file is read or errors are counted.
 */
using System.Text.Json.Nodes;
using Vantrel.Engine.Analytics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Haptics;
using Vantrel.Engine.Hosting;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Managers;

public sealed class HapticsAndAnalyticsTests
{
    /// <summary>
    /// One publish of gate matches two entries, Selection and then HeavyImpact, so the count goes
    /// to 2 and LastType holds the one played last.
    /// </summary>
    [Fact]
    public void Haptics_play_for_their_channels_in_list_order_only_while_switched_on()
    {
        using var host = HeadlessHost.Create();
        var gate = new Variable { Name = "gate" };
        var bomb = new Variable { Name = "bomb" };
        var active = new BoolVariable { Name = "taptic" };
        active.Value = true;
        var taptic = new TapticManagerSO
        {
            tapticActive = active,
            list = { new MessageTaptic { type = HapticType.Selection, message = { gate } }, new MessageTaptic { type = HapticType.HeavyImpact, message = { gate, bomb } } },
        };
        var shake = (CameraShake)host.World.Haptics;
        taptic.Init();

        gate.Publish();
        Assert.Equal(2, shake.PlayCount);
        Assert.Equal(HapticType.HeavyImpact, shake.LastType);
        Assert.True(shake.IsShaking);

        // Switching off also ends a shake that is already running. A channel published meanwhile
        // is dropped, not kept for later: the count stays at 2, and the next publish of bomb,
        // which is in one entry, makes it 3.
        active.Value = false;
        Assert.False(shake.IsShaking);
        bomb.Publish();
        Assert.Equal(2, shake.PlayCount);
        active.Value = true;
        bomb.Publish();
        Assert.Equal(3, shake.PlayCount);
    }

    [Fact]
    public void The_shake_follows_the_type_and_settles_in_real_time_without_moving_anything()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.01f);
        var shake = (CameraShake)host.World.Haptics;
        Assert.True(CameraShake.Profile(HapticType.HeavyImpact).Amplitude > CameraShake.Profile(HapticType.LightImpact).Amplitude);
        Assert.Equal(default, CameraShake.Profile(HapticType.None));

        shake.Play(HapticType.HeavyImpact);
        // One frame of 0.01 s passes before the offset is read, so the strong shake is still
        // running when the weak one is asked for. The range below starts above 0 because a shake
        // that never moved would otherwise pass.
        host.StepFrames(1);
        var strong = shake.Offset().Length();
        shake.Play(HapticType.Selection); // a weak one does not cut a strong one short
        Assert.Equal(HapticType.HeavyImpact, shake.LastType);
        Assert.InRange(strong, 0.0001f, CameraShake.Profile(HapticType.HeavyImpact).Amplitude);

        // With a time scale of 0 the scaled clock stands still, so the shake can settle within
        // these 0.2 s only if it runs on real time.
        host.World.Clock.TimeScale = 0f;
        host.StepFor(0.2f);
        Assert.Equal(System.Numerics.Vector3.Zero, shake.Offset());
        Assert.False(shake.IsShaking);
    }

    [Theory]
    [InlineData(7f, "7")]
    [InlineData(0f, "0")]
    [InlineData(12f, "12")]
    public void Analytics_label_the_level_with_the_completed_count_and_append_one_line_per_event(float completed, string label)
    {
        using var host = HeadlessHost.Create();
        var count = new FloatVariable { Name = "completed" };
        count.Value = completed;
        var analytics = new AnalyticsManagerSO { completedLevels = count };
        analytics.Init();

        analytics.HandleStart();
        analytics.HandleComplete();
        host.StepFrames(3);
        analytics.HandleDead();
        host.World.Writes.Flush();

        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, JsonLinesAnalytics.FileName)).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Equal(new[] { "game_started", "game_finished", "game_finished" }, lines.Select(l => (string)l["event"]!));
        Assert.All(lines, l => Assert.Equal(label, (string)l["level"]!));
        // HandleDead after HandleComplete writes a second finish line: lines[1] is the win with
        // 200, lines[2] the loss with 100.
        Assert.Equal((true, 200.0), ((bool)lines[1]["levelComplete"]!, (double)lines[1]["score"]!));
        Assert.Equal((false, 100.0), ((bool)lines[2]["levelComplete"]!, (double)lines[2]["score"]!));
        Assert.False(lines[0].ContainsKey("score"));
        // No frame ran before the win and three of 1/60 s ran before the loss: 3 / 60 = 0.05.
        Assert.Equal(0.05, (double)lines[2]["realTime"]!, 3);
        Assert.True(host.World.Log.Contains(LogLevel.Info, $"Analytics| game finished: level {label}, complete true, score 200"));
    }

    [Fact]
    public void A_finished_level_reports_the_player_units_at_most_those_into_the_finish_and_its_seconds()
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var analytics = new AnalyticsManagerSO { completedLevels = new FloatVariable { Name = "completed" }, playerSide = arena.PlayerSide };
        analytics.Init();
        var finish = arena.Finish(arena.BotSide, new System.Numerics.Vector3(0, 0, 6), 4, new FloatVariable());
        // Three bot units are in play too, so a count over both sides would give 10 where 7 is
        // expected.
        arena.Row(arena.BotSide, new System.Numerics.Vector3(-3, 0, 20), 3);
        host.StepFrames(1);

        analytics.HandleStart();
        var crowd = arena.Row(arena.PlayerSide, new System.Numerics.Vector3(-3, 0, 0), 7);
        host.StepFrames(30);
        // Three run into the finish (and leave play inside it); the crowd was seven at most.
        Arena.Launch(crowd.Take(3));
        host.StepFor(2f);
        analytics.HandleComplete();
        host.World.Writes.Flush();

        var line = JsonNode.Parse(File.ReadAllLines(Path.Combine(host.DataFolder, JsonLinesAnalytics.FileName))[^1])!.AsObject();
        Assert.Equal("game_finished", (string)line["event"]!);
        Assert.Equal((7.0, 3.0), ((double)line["unitsAtMost"]!, (double)line["unitsIntoFinish"]!));
        // 30 frames and then 2 s at 60 frames a second make 150 frames, or 2.5 s. Counting starts
        // at HandleStart: with the frame stepped before it, the value would round to 2.52 and
        // fail.
        Assert.Equal((30 + 120) / 60.0, (double)line["seconds"]!, 2);
        Assert.Equal(3, finish.enteredMinions.Count);
        Assert.True(host.World.Log.Contains(LogLevel.Info, "Analytics| game finished: level 0, complete true, score 200, unitsAtMost 7, unitsIntoFinish 3, seconds 2.5"));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_reported_once()
    {
        using var host = HeadlessHost.Create();
        // A folder that already has the file's name makes the append fail.
        Directory.CreateDirectory(Path.Combine(host.DataFolder, JsonLinesAnalytics.FileName));
        var analytics = new AnalyticsManagerSO { completedLevels = new FloatVariable { Name = "completed" } };

        analytics.HandleStart();
        analytics.HandleDead();
        host.World.Writes.Flush();

        // Two events fail to be written but one error is logged, while both still reach the log as
        // info lines.
        Assert.Equal(1, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Analytics| could not append", StringComparison.Ordinal)));
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Text.StartsWith("Analytics| game", StringComparison.Ordinal)));
    }
}
