/*
 * Checks how LevelManagerSO turns the level index into exactly one live level. A Rig joins the
 * manager to a list of level templates, an index variable and a variable for the current instance.
 * Init comes first; the first write to the index after it corrects the index and loads a level,
 * while later writes only store a value until LoadLevel, LoadPreviousLevel or a message asks for a
 * load. Levels are copies of the templates, and a load destroys the copy it replaces. Many checks
 * step one frame first, so the destruction need not be immediate.
 */
using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Managers;

namespace Vantrel.Game.Tests.Managers;

public sealed class LevelManagerTests
{
    [Theory]
    [InlineData(3, -1, 3, 3, null)]                                   // a valid saved index
    [InlineData(12, -1, 9, 9, "Missing level with index 12")]          // past the end: the last filled level
    [InlineData(4, 4, 9, 9, "Null level with index 4")]                // an empty entry: the same fallback
    [InlineData(-2, -1, 9, 9, "Missing level with index -2")]          // a negative index from a damaged save
    [InlineData(9, 9, 8, 8, "Null level with index 9")]                // the last entry empty: the last filled one before it
    public void The_first_index_write_chooses_the_first_level(int saved, int emptyEntry, int expectedIndex, int expectedTemplate, string? error)
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 10);
        if (emptyEntry >= 0)
        {
            // The gap is made before Init, so the manager meets the list as a damaged asset would
            // present it.
            rig.levelList.List[emptyEntry] = null!;
        }

        var template = rig.levelList.List[expectedTemplate];
        rig.level.Init();

        rig.levelIndex.Value = saved;

        // The corrected index is written back to the variable: with 10 levels, a saved 12 reads 9
        // afterwards, so what is stored matches what is played.
        Assert.Equal(expectedIndex, rig.levelIndex.Value);
        var live = Assert.Single(rig.LiveLevels());
        Assert.Equal(template.Name, live.Name);
        Assert.Same(live, rig.levelInstance.Value);
        // For the valid index error is null, which adds nothing to the text, so the search is for
        // the manager's bare prefix and must find no error at all.
        Assert.Equal(error != null, host.World.Log.Contains(LogLevel.Error, "LevelManager|    " + error));
    }

    /// <summary>
    /// Two ways to have nothing to load: entries that are all null, and no entries. Both leave the
    /// index at 0 and no live level, without an exception.
    /// </summary>
    [Fact]
    public void A_list_of_empty_entries_or_no_entries_loads_nothing_and_the_index_becomes_0()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host);
        rig.levelList.List.AddRange(new Engine.Scene.SceneObject[] { null!, null! });
        rig.level.Init();
        rig.levelIndex.Value = 1;
        Assert.Equal(0, rig.levelIndex.Value);
        Assert.Empty(rig.LiveLevels());

        using var other = HeadlessHost.Create();
        var empty = new Rig(other);
        empty.level.Init();
        empty.levelIndex.Value = 5;
        Assert.Equal(0, empty.levelIndex.Value);
        empty.level.LoadLevel();
        empty.level.LoadPreviousLevel();
        Assert.Empty(empty.LiveLevels());
        Assert.True(other.World.Log.Contains(LogLevel.Warning, "Can't get previous index: list is null or count is 0"));
        // Three steps asked for a level here, the index write, LoadLevel and LoadPreviousLevel,
        // and three errors are expected in total. The warning about the previous index is not
        // among them.
        Assert.Equal(3, other.World.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void LoadLevel_replaces_the_level_with_a_fresh_copy_each_time_and_later_index_writes_load_nothing()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 3);
        rig.level.debug = true;
        rig.level.Init();
        rig.levelIndex.Value = 1;
        var first = rig.levelInstance.Value!;

        rig.level.LoadLevel();
        var second = rig.levelInstance.Value!;
        rig.level.LoadLevel();
        var third = rig.levelInstance.Value!;
        host.StepFrames(1);

        // LoadLevel at an unchanged index does not keep the running level: both earlier copies are
        // gone and the third is the live one.
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.False(third.IsDestroyed);
        Assert.Equal("level 1", Assert.Single(rig.LiveLevels()).Name);

        // The first write has already chosen a level, so this one changes the number but leaves
        // the third copy of level 1 in play.
        rig.levelIndex.Value = 2;
        host.StepFrames(1);
        Assert.Same(third, Assert.Single(rig.LiveLevels()));
        // Three loads, the first index write and two LoadLevel calls, give three Loaded lines but
        // two Destroy lines, since the first load had nothing to replace.
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Text == "LevelManager|    Destroy old level level 1"));
        Assert.Equal(3, host.World.Log.Lines.Count(l => l.Text == "LevelManager|    Loaded level 1"));
        Assert.Contains(host.World.Log.Lines, l => l.Text == "LevelManager|    Set level level 1");
    }

    [Fact]
    public void Levels_copied_ahead_stay_out_of_play_and_retries_jumps_and_a_reload_each_still_leave_one_fresh_level()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 4);
        for (var i = 0; i < 4; i++)
        {
            // Enough pieces that a copy takes several frames.
            for (var k = 0; k < 3 * LevelManagerSO.PiecesAFrame; k++)
            {
                // With three times PiecesAFrame children, a copy needs at least three frames; the
                // 30 frames stepped below leave time for the copies made ahead to finish.
                host.World.CreateTemplate("piece", rig.levelList.List[i]);
            }
        }

        rig.level.Init();
        rig.levelIndex.Value = 1;
        host.StepFrames(30);
        // The copies made ahead (this level again, the next one) are no objects of the scene.
        Assert.Equal(new[] { "level 1" }, rig.LiveLevels().Select(l => l.Name));

        var played = new List<SceneObject>();
        rig.level.LoadLevel();   // a retry, from the copy made ahead
        played.Add(rig.levelInstance.Value!);
        rig.level.LoadLevel();   // again in the same frame: nothing made ahead is left, so copied at once
        played.Add(rig.levelInstance.Value!);
        rig.levelIndex.Value = 2;
        rig.level.LoadLevel();   // the next level, from its copy
        played.Add(rig.levelInstance.Value!);
        host.StepFrames(1);
        rig.levelIndex.Value = 0;
        rig.level.LoadLevel();   // a jump back that nothing prepared for
        played.Add(rig.levelInstance.Value!);
        // A content reload also loads the current level again, even with an empty list of changes,
        // so the fifth entry is a second copy of level 0.
        host.World.Broker.Publish(new Engine.Content.ContentReloaded(Array.Empty<string>()));
        played.Add(rig.levelInstance.Value!);
        host.StepFrames(1);

        Assert.Equal(new[] { "level 1", "level 1", "level 2", "level 0", "level 0" }, played.Select(l => l.Name));
        // No copy may be handed out twice; a prepared copy used again would make the distinct
        // count smaller than 5.
        Assert.Equal(played.Count, played.Distinct().Count());
        // Both sides count the root as 1, so this asks for exactly 3 * PiecesAFrame children: a
        // copy taken before it was complete would come up short.
        Assert.All(played, l => Assert.Equal(1 + 3 * LevelManagerSO.PiecesAFrame, l.Transform.Children.Count + 1));
        Assert.Same(played[^1], Assert.Single(rig.LiveLevels()));
        Assert.All(played[..^1], l => Assert.True(l.IsDestroyed));
    }

    [Fact]
    public void LoadPreviousLevel_at_0_plays_the_last_level_and_keeps_the_index()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 10);
        rig.level.Init();
        rig.levelIndex.Value = 0;

        // The previous level of 0 wraps round to 9 in a list of 10. The index is not moved along,
        // so a later LoadLevel would play level 0.
        rig.level.LoadPreviousLevel();
        host.StepFrames(1);

        Assert.Equal("level 9", Assert.Single(rig.LiveLevels()).Name);
        Assert.Equal(0, rig.levelIndex.Value);
    }

    [Fact]
    public void An_index_outside_the_list_is_refused_with_an_error_and_the_level_stays()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 3);
        rig.level.Init();
        rig.levelIndex.Value = 2;
        var live = rig.levelInstance.Value;

        // The fallback belongs to the first write, so 7 stays as it is. LoadLevel tries 7 and
        // LoadPreviousLevel 6, both past the last index 2, which makes the two errors counted
        // below.
        rig.levelIndex.Value = 7;
        rig.level.LoadLevel();
        rig.level.LoadPreviousLevel();
        host.StepFrames(1);

        Assert.Same(live, Assert.Single(rig.LiveLevels()));
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("LevelManager|    Can't load", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_that_asks_to_be_loaded_is_copied_and_the_registered_one_destroyed()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 2);
        rig.level.Init();
        rig.levelIndex.Value = 0;
        var live = rig.levelInstance.Value!;
        var messages = new List<LoadMesssage>();
        host.World.Broker.Receive<LoadMesssage>().Subscribe(messages.Add);

        // Load publishes a message that carries the live level itself. The object to copy is
        // therefore also the one to be replaced, so it must stay usable until the copy is made.
        live.GetComponent<Level>()!.Load();
        host.StepFrames(1);

        Assert.Same(live, Assert.Single(messages).level);
        Assert.True(live.IsDestroyed);
        var copy = Assert.Single(rig.LiveLevels());
        Assert.NotSame(live, copy);
        Assert.Equal("level 0", copy.Name);

        // The message alone picks the level: the index is still 0, yet level 1 is loaded.
        host.World.Broker.Publish(new LoadMesssage { level = rig.levelList.List[1] });
        host.StepFrames(1);
        Assert.Equal("level 1", Assert.Single(rig.LiveLevels()).Name);
    }

    [Fact]
    public void Editing_the_asset_points_the_level_variable_at_the_designer_list()
    {
        using var host = HeadlessHost.Create();
        var rig = new Rig(host, levelCount: 1);
        // The variable is emptied first, so the list found in it afterwards must come from
        // OnValidate.
        rig.levels.Value = null;

        rig.level.OnValidate();

        Assert.Same(rig.levelList, rig.levels.Value);
    }
}
