/*
 * Drives the player manager through the variables and channels it listens to, then checks the
 * level counters, the skin lists and the current player's active flag. Each test makes a headless
 * host and gets a Rig with ten level templates from Started, which runs the player manager's Init
 * and no other manager's. The tests write values, publish a channel and read the same variables
 * back at once. Frames are stepped only where a player has to start, be destroyed or be noticed by
 * a waiting call.
 */
using Vantrel.Data;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Managers;

public sealed class PlayerManagerTests
{
    /// <summary>
    /// The limit for progress in the notes below is loopFrom + 1, compared with the completed count
    /// after it has risen. With loopFrom 2, a count going from 3 to 4 is above 3, so progress goes
    /// from 1 to 2.
    /// </summary>
    [Theory]
    // index, loopFrom, completed, progress -> index, completed, progress
    [InlineData(4, 2, 5, 2, 5, 6, 3)]     // an ordinary completion
    [InlineData(9, 2, 5, 2, 2, 6, 3)]     // after the last level: the loop-back level
    [InlineData(9, 12, 5, 2, 0, 6, 2)]    // a loop-back level past the end: 0 (and 6 is not above 13)
    [InlineData(4, 2, 5, 4, 5, 6, 0)]     // progress past the limit wraps to 0
    [InlineData(1, 2, 2, 1, 2, 3, 1)]     // 3 is not above 3: still an introductory level
    [InlineData(2, 2, 3, 1, 3, 4, 2)]     // 4 is above 3: progress rises
    public void A_completion_advances_the_level_counts_it_and_moves_the_progress_bar(int index, int loopFrom, int completed, int progress, int newIndex, int newCompleted, int newProgress)
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host);
        Set(rig, index, loopFrom, completed, progress);

        // No frame is stepped before the check: the reaction has to finish inside Publish.
        rig.levelCompleted.Publish();

        Assert.Equal((newIndex, newCompleted, newProgress), ((int)rig.levelIndex.Value, (int)rig.completedLevels.Value, (int)rig.progressBarIndex.Value));
    }

    [Fact]
    public void Going_back_a_level_from_0_gives_the_last_level_and_progress_5()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host);
        Set(rig, 0, 2, 5, 0);

        rig.levelDecreased.Publish();

        Assert.Equal((9, 4, 5), ((int)rig.levelIndex.Value, (int)rig.completedLevels.Value, (int)rig.progressBarIndex.Value));
    }

    [Fact]
    public void The_level_reactions_switch_the_announced_player_off()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host);
        var player = host.World.CreateObject("player").AddComponent<Player>();
        // The player announces itself to the manager when it starts, which takes a frame.
        host.StepFrames(1);
        Assert.Same(player, rig.player.player);

        player.IsActive = true;
        rig.levelCompleted.Publish();
        Assert.False(player.IsActive);
        // The first reaction left the flag false, so it is raised again; otherwise the last check
        // would pass without any work by levelDecreased.
        player.IsActive = true;
        rig.levelDecreased.Publish();
        Assert.False(player.IsActive);
    }

    [Fact]
    public void The_first_skin_of_a_category_is_selected_and_a_later_selection_replaces_it_at_the_end()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host);
        rig.selectedSkins.List.Add(new SkinData(7, 2));

        rig.itemPurchased.SetValueAndPublish(CurrencyManagerTests.Item(3, category: 1));
        Assert.Equal(new[] { (3, 1) }, Pairs(rig.unlockedSkins));
        Assert.Equal(new[] { (7, 2), (3, 1) }, Pairs(rig.selectedSkins));

        // Category 1 already has skin 3 selected, so this purchase only unlocks skin 4.
        rig.itemPurchased.SetValueAndPublish(CurrencyManagerTests.Item(4, category: 1));
        Assert.Equal(new[] { (3, 1), (4, 1) }, Pairs(rig.unlockedSkins));
        Assert.Equal(new[] { (7, 2), (3, 1) }, Pairs(rig.selectedSkins));

        // The list is now (1, 3), (7, 2), (3, 1). Selecting skin 4 drops (3, 1), keeps the other
        // categories in their order and leaves (4, 1) last.
        rig.selectedSkins.List.Insert(0, new SkinData(1, 3));
        rig.itemSelected.SetValueAndPublish(CurrencyManagerTests.Item(4, category: 1));
        Assert.Equal(new[] { (1, 3), (7, 2), (4, 1) }, Pairs(rig.selectedSkins));
    }

    [Fact]
    public void SetPlayerActive_before_any_player_applies_two_frames_after_the_frame_that_first_sees_one()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host);
        rig.player.SetPlayerActive(false);
        rig.player.SetPlayerActive(true);
        // Frames without a player do not use up the delay; the two frames count from the one that
        // sees a player.
        host.StepFrames(3);

        var player = host.World.CreateObject("player").AddComponent<Player>();
        host.StepFrames(1); // the player starts and announces itself; the frame stream, later in the frame, sees it
        Assert.False(player.IsActive);
        host.StepFrames(1);
        Assert.False(player.IsActive);
        host.StepFrames(1); // both waiting calls apply, in order: the last one's value stays
        Assert.True(player.IsActive);

        rig.player.SetPlayerActive(false);
        Assert.False(player.IsActive);
    }

    [Fact]
    public void A_destroyed_player_counts_as_absent()
    {
        using var host = HeadlessHost.Create();
        var rig = Started(host);
        var first = host.World.CreateObject("first").AddComponent<Player>();
        host.StepFrames(1);
        host.World.Destroy(first.SceneObject);
        host.StepFrames(1);

        rig.player.SetPlayerActive(true);
        rig.levelCompleted.Publish();
        var second = host.World.CreateObject("second").AddComponent<Player>();
        // Five frames cover the announcing frame and the two of the delay. A new player stays
        // inactive until a waiting call applies, so true shows that the call skipped the destroyed
        // player and reached this one.
        host.StepFrames(5);

        Assert.True(second.IsActive);
    }

    /// <summary>
    /// Tuples compare by value, so the assertions check both contents and order whatever equality
    /// SkinData has.
    /// </summary>
    private static (int, int)[] Pairs(Vantrel.Variables.SkinDataList list) => list.List.Select(s => (s.skinIndex, s.categoryIndex)).ToArray();

    private static void Set(Rig rig, int index, int loopFrom, int completed, int progress)
    {
        rig.levelIndex.Value = index;
        rig.loopFromLevel.Value = loopFrom;
        rig.completedLevels.Value = completed;
        rig.progressBarIndex.Value = progress;
    }

    /// <summary>
    /// The expected values rest on the ten levels: 9 is the last index, and a loop-back level of 12
    /// lies past the end.
    /// </summary>
    private static Rig Started(HeadlessHost host)
    {
        var rig = new Rig(host, levelCount: 10);
        rig.player.Init();
        return rig;
    }
}
