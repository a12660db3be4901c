/*
 * Runs the start scene and its assets as shipped, to check that the managers work when wired
 * together and not just one by one. A test loads the scene into a headless host, lets a few frames
 * pass so that start-up and the first level are done, and then publishes on the named channel
 * assets as the game would. Results are read from the variables, the log, the save file and the
 * analytics file. The last test loads levels repeatedly and compares counts of what stays alive;
 * it switches on R3's tracker, a setting shared by the whole process, and has to switch it off
 * again.
 */
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Managers;
using Vantrel.Variables;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Managers;

/// <summary>The managers as the start scene and the asset library wire them.</summary>
// Counts subscriptions with R3's tracker, which sees every thread's.
[Collection(SerialCollection.Name)]
public sealed class ShippedManagersTests
{
    [Fact]
    public void The_start_scene_loads_one_level_and_every_camera_follows_its_player()
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFrames(3);

        var level = Assert.Single(host.World.FindAll<Level>());
        Assert.Same(level.SceneObject, content.Asset<GameObjectVariable>("levelInstance").Value);
        var player = level.SceneObject.FindComponentBelow<Player>()!;
        var manager = host.World.FindFirst<CameraManager>()!;
        Assert.Equal(2, manager.cameras.Count);
        // Assert.Same compares references, so cameras that follow the player of a template or of a
        // replaced level would fail.
        Assert.All(manager.cameras, c => Assert.Same(player.Follow, c.Follow));
        Assert.All(manager.cameras, c => Assert.Same(player.LookAt, c.LookAt));
        Assert.Same(content.Asset<PlayerManagerSO>("playerManager").player, player);
        Assert.Same(manager.activeCamera, host.World.CameraRig.ActiveVirtualCamera);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, DataControllerSO.FileName)));
        // Warnings count as failures too: a shipped scene has to start with nothing but info lines
        // in the log.
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level != Engine.Diagnostics.LogLevel.Info);

        // Every gameplay channel has a sound; most have a haptic.
        var shake = (Engine.Haptics.CameraShake)host.World.Haptics;
        // Start-up may already have played haptics, so the check below counts from this value and
        // not from 0.
        var haptics = shake.PlayCount;
        foreach (var (channel, clip) in new[] { ("gateCrossed", "gate.wav"), ("bombExploded", "bomb.wav"), ("finishReached", "cheer.wav"), ("buttonClicked", "button.wav") })
        {
            content.Asset<Variable>(channel).Publish();
            Assert.Equal(clip, host.Audio.Played[^1].Clip.file);
        }

        Assert.Equal(haptics + 4, shake.PlayCount); // the button, the gate, the bomb and the finish
    }

    /// <summary>
    /// The saved game brings the level index, and the level manager loads on the first index write
    /// after its own Init. Were it started after DataControllerSO, it would not yet be listening
    /// when the saved index arrives.
    /// </summary>
    [Fact]
    public void Start_up_runs_the_level_manager_before_the_saved_game_and_the_coins_after_it_and_the_player_manager()
    {
        using var host = HeadlessHost.Create();
        host.LoadScene();
        var order = host.World.FindFirst<ManagerStartup>()!.managers.Select(m => m.GetType().Name).ToList();

        Assert.Equal(8, order.Distinct().Count());
        Assert.True(order.IndexOf(nameof(LevelManagerSO)) < order.IndexOf(nameof(DataControllerSO)));
        Assert.True(order.IndexOf(nameof(CurrencyManagerSO)) > order.IndexOf(nameof(DataControllerSO)));
        Assert.True(order.IndexOf(nameof(CurrencyManagerSO)) > order.IndexOf(nameof(PlayerManagerSO)));
    }

    [Fact]
    public void A_purchase_and_the_settings_saved_through_the_channels_are_there_after_a_restart()
    {
        using var data = new TemporaryFolder("restart");
        var folder = data.Path;
        // The block closes the first host before the second opens the same folder. Disposing it
        // also completes the pending writes, so the restart reads a finished save.
        using (var host = HeadlessHost.Create(dataFolder: folder))
        {
            var content = host.LoadScene();
            host.StepFrames(2);
            content.Asset<FloatVariable>("currency").Value = 500;
            // The purchase runs through the channel: setting the item and publishing it takes the
            // price of 100 from the 500 set above, which leaves the 400 checked both before and
            // after the restart.
            content.Asset<ItemSOVariable>("itemPurchased").SetValueAndPublish(content.Asset<Data.ItemSO>("skinViolet"));
            content.Asset<FloatVariable>("soundVolume").Value = 0.3f;
            content.Asset<BoolVariable>("tapticActive").Value = false;
            content.Asset<Variable>("saveGame").Publish();
            Assert.Equal(400f, content.Asset<FloatVariable>("currency").Value);
        }

        using var again = HeadlessHost.Create(dataFolder: folder);
        var next = again.LoadScene();
        again.StepFrames(2);

        Assert.Equal(400f, next.Asset<FloatVariable>("currency").Value);
        Assert.Equal(0.3f, next.Asset<FloatVariable>("soundVolume").Value);
        Assert.False(next.Asset<BoolVariable>("tapticActive").Value);
        Assert.Contains((3, 0), next.Asset<SkinDataList>("unlockedSkins").List.Select(s => (s.skinIndex, s.categoryIndex)));
        var owned = next.Asset<SkinDataList>("unlockedSkins").List.Count;
        // The price is worked out again from the skins owned, so it shows that the restored list
        // reached the currency manager: 100 with none, 150 with one.
        Assert.Equal(100f + (50f * owned), next.Asset<CurrencyManagerSO>("currencyManager").PlayerSkinCost);
    }

    [Fact]
    public void A_level_played_through_the_channels_is_reported_counted_credited_and_saved_at_once()
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFrames(2);
        var currency = content.Asset<FloatVariable>("currency");
        var before = currency.Value;
        // The path of the save is kept because the file is read, deleted and looked for again
        // below.
        var saved = Path.Combine(host.DataFolder, DataControllerSO.FileName);

        // The order matters: the coins collected and the finish coins have to be in place before
        // the level completes, and the credit comes with the last publish.
        content.Asset<Variable>("levelStarted").Publish();
        content.Asset<FloatVariable>("collectedCurrency").SetValueAndPublish(5);
        content.Asset<CurrencyManagerSO>("currencyManager").SetFinishCoins(20);
        content.Asset<Variable>("levelCompleted").Publish();
        content.Asset<FloatVariable>("finishCoinsReceived").SetValueAndPublish(3);

        // The expected 75 equals (5 + 20) * 3, from the three numbers published above.
        Assert.Equal(before + 75f, currency.Value);
        // A new game counts from 1, as the label in the first event shows, so one win makes it 2.
        Assert.Equal(2f, content.Asset<FloatVariable>("completedLevels").Value);
        // Saved before anyone clicks on: the window may be closed on the finish screen (closing waits for the write).
        host.World.Writes.Flush();
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(saved))!;
        Assert.Equal((1, (int)before + 75, 2), ((int)file["levelIndex"]!, (int)file["coins"]!, (int)file["completedLevelsCount"]!));

        // The level after it is lost: the saved game is written again and the events keep its number.
        File.Delete(saved);
        content.Asset<Variable>("levelStarted").Publish();
        content.Asset<Variable>("levelFailed").Publish();
        host.World.Writes.Flush();
        Assert.True(File.Exists(saved));

        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, Engine.Analytics.JsonLinesAnalytics.FileName));
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"event\":\"game_started\",\"level\":\"1\"", lines[0], StringComparison.Ordinal);
        // The finish event still says level 1 although the completed count has become 2 by the
        // time the file is read. A game started and the one finished must carry the same number,
        // or they could not be paired.
        Assert.Contains("\"event\":\"game_finished\",\"level\":\"1\",\"levelComplete\":true,\"score\":200", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"game_started\",\"level\":\"2\"", lines[2], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"game_finished\",\"level\":\"2\",\"levelComplete\":false,\"score\":100", lines[3], StringComparison.Ordinal);
    }

    /// <summary>
    /// A null level repeats the start scene's own level, which is quiet enough for exact
    /// comparison. The named level is a busier one and gets looser rules for subscriptions and
    /// tweens.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("levels/arena")] // a level of the pieces, whose root refills the level's shared assets
    public void Fifty_level_loads_in_a_row_leave_the_same_objects_frame_items_subscriptions_and_tweens(string? level)
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        var loadLevel = content.Asset<Variable>("loadLevel");
        var world = host.World;
        if (level != null)
        {
            content.Asset<GameObjectList>("levelList").Add(content.Template(level));
            // The level was added at the end, so its index is the count less one. Writing the
            // index loads nothing by itself once a level has been chosen, hence the publish after
            // it.
            content.Asset<FloatVariable>("levelIndex").Value = content.Asset<GameObjectList>("levelList").List.Count - 1;
            loadLevel.Publish(); // played once before counting, as the start scene's level is
        }

        // Past the screens' start-up animations (the menu's fade, the coins counting up), so what stays is steady.
        host.StepFor(1f);
        // R3 records subscriptions made while tracking is on, so those of the scene and of the
        // level already in play are not in the counts. The comparison is therefore between loads,
        // not against an absolute number.
        ObservableTracker.EnableTracking = true;
        try
        {
            var counts = new List<(int Objects, int FrameItems, int Subscriptions, int Tweens)>();
            for (var i = 0; i < 50; i++)
            {
                loadLevel.Publish();
                // The same three frames follow each load, so the samples are taken at the same
                // point of a level's life and can be compared.
                host.StepFrames(3);
                counts.Add((CountObjects(world), world.FrameProvider.Count, CountSubscriptions(), world.Tweens.ActiveCount));
                if (level != null)
                {
                    AssertSharedAssetsHoldOnly(content, content.Asset<GameObjectVariable>("levelInstance").Value!);
                }
            }

            if (level == null)
            {
                // Tuples compare by value, so one more object, frame item, subscription or tween
                // after any of the 50 loads fails the test.
                Assert.All(counts, c => Assert.Equal(counts[0], c));
            }
            else
            {
                // A level in play has short-lived tweens and timers (colour changes, trips) that overlap the next
                // load, and R3's tracker counts the first watched load low: objects and frame items must stay
                // exact, subscriptions and tweens must not grow from the first half of the loads to the second.
                Assert.All(counts, c => Assert.Equal((counts[0].Objects, counts[0].FrameItems), (c.Objects, c.FrameItems)));
                // The highest value of loads 26 to 50 may not pass that of loads 1 to 25. A leak
                // of one subscription per load would raise the later maximum by about 25, while
                // short overlaps show up in both halves.
                Assert.True(counts.Skip(25).Max(c => c.Subscriptions) <= counts.Take(25).Max(c => c.Subscriptions));
                Assert.True(counts.Skip(25).Max(c => c.Tweens) <= counts.Take(25).Max(c => c.Tweens));
            }

            Assert.Single(world.FindAll<Level>());
        }
        finally
        {
            ObservableTracker.EnableTracking = false;
        }
    }

    // The assets a level root empties and refills name this level's own objects and nothing of the last one.
    private static void AssertSharedAssetsHoldOnly(Engine.Content.LoadedContent content, SceneObject level)
    {
        // True for a live object whose topmost parent is this very level. Comparing references
        // matters because copies of one level share a name, and the liveness test comes first so
        // that a null or destroyed object is not asked for its transform.
        bool InLevel(SceneObject? o) => o.IsAlive() && ReferenceEquals(o.Transform.Root.SceneObject, level);
        Assert.Same(level, content.Asset<GameObjectVariable>("currentLevel").Value);
        Assert.True(InLevel(content.Asset<GameObjectVariable>("ground").Value));
        Assert.True(InLevel(content.Asset<GameObjectVariable>("botStartLaunchPoint").Value));
        Assert.True(InLevel(content.Asset<TransformVariable>("attackDirectionPlayer").Value!.SceneObject));
        Assert.True(InLevel(content.Asset<TransformVariable>("attackDirectionBot").Value!.SceneObject));
        Assert.All(content.Asset<GameObjectList>("botMinions").List, o => Assert.True(InLevel(o)));
        // Assert.All passes on an empty list, so this line makes sure there were bots to check.
        Assert.NotEmpty(content.Asset<GameObjectList>("botMinions").List);
        Assert.All(content.Asset<GameObjectList>("botLaunchPoints").List, o => Assert.True(InLevel(o)));
        // An exact count catches a list that was filled again without being emptied: a second load
        // would then hold 6 launch points.
        Assert.Equal(3, content.Asset<GameObjectList>("botLaunchPoints").List.Count);
        Assert.Empty(content.Asset<GameObjectList>("endTargets").List);
        var finishes = level.FindComponentsBelow<FinishObject>();
        // The shared total must match the finishes of this level alone; if it carried over, a
        // second load would show twice the sum.
        Assert.Equal(finishes.Sum(f => f.health), content.Asset<FloatVariable>("finishObjectHP").Value);
        Assert.Equal(0, content.Asset<PlayerScoreVariable>("playerScore").Value!.Total);
    }

    private static int CountObjects(World world)
    {
        var n = 0;
        foreach (var root in world.RootTransforms)
        {
            // The 1 stands for the root and each Transform found below it for one object, so a
            // root with three descendants adds 4.
            n += 1 + root.SceneObject.FindComponentsBelow<Transform>().Count;
        }

        return n;
    }

    private static int CountSubscriptions()
    {
        var n = 0;
        // The tracker offers a walk over its active entries, so the callback ignores the entry and
        // just counts.
        ObservableTracker.ForEachActiveTask(_ => n++);
        return n;
    }
}
