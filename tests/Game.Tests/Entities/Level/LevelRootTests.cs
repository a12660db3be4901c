/*
 * Checks that a LevelRoot writes its level's objects into shared variables and lists when a copy
 * of its template enters the scene, and that the next level replaces them all. LevelTemplate wires
 * every template of a test to the same Shared set, so whatever one level leaves behind shows up in
 * the next. One test swaps levels fifty times through LevelManagerSO; the other copies a template
 * directly, without a manager.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Entities;

public sealed class LevelRootTests
{
    /// <summary>
    /// The assets that outlive a level. A test makes one instance and hands it to all its
    /// templates, as the checks depend on the levels writing to the same objects.
    /// </summary>
    private sealed class Shared
    {
        public GameObjectVariable LevelInstance { get; } = new();
        public GameObjectVariable CurrentLevel { get; } = new();
        public GameObjectVariable Ground { get; } = new();
        public TransformVariable AttackPlayer { get; } = new();
        public GameObjectList BotUnits { get; } = new();
        public GameObjectList LaunchPoints { get; } = new();
        public FloatVariable FinishHp { get; } = new();
        public PlayerScoreVariable Score { get; } = new();
    }

    // A level template: a ground, an attack direction, idle bot units under a parent, launch points listed.
    private static SceneObject LevelTemplate(HeadlessHost host, Shared shared, string name, int units)
    {
        var level = host.World.CreateTemplate(name);
        var ground = host.World.CreateTemplate("ground", level);
        var direction = host.World.CreateTemplate("attack", level);
        var unitsParent = host.World.CreateTemplate("bot units", level);
        for (var i = 0; i < units; i++)
        {
            host.World.CreateTemplate($"unit {i}", unitsParent);
        }

        var point = host.World.CreateTemplate("launch point", level);
        var finish = host.World.CreateTemplate("finish", level).AddComponent<FinishObject>();
        // The health depends on the unit count, so the total tells the levels apart: 12 for two
        // units, 15 for five.
        finish.health = 10 + units;
        finish.finishObjectHP = shared.FinishHp;

        var root = level.AddComponent<LevelRoot>();
        root.levelInstance = shared.LevelInstance;
        root.currentLevel = shared.CurrentLevel;
        root.objects.Add(new LevelObjectSlot { variable = shared.Ground, value = ground });
        root.transforms.Add(new LevelTransformSlot { variable = shared.AttackPlayer, value = direction.Transform });
        // The two lists are filled in different ways: this one from the children of a parent, the
        // next from objects named one by one.
        root.lists.Add(new LevelListSlot { list = shared.BotUnits, childrenOf = unitsParent.Transform });
        root.lists.Add(new LevelListSlot { list = shared.LaunchPoints, objects = { point } });
        root.totals.Add(shared.FinishHp);
        root.playerScore = shared.Score;
        return level;
    }

    [Fact]
    public void Each_load_leaves_the_shared_assets_holding_only_the_new_levels_objects()
    {
        using var host = HeadlessHost.Create();
        var shared = new Shared();
        var levels = new GameObjectList();
        levels.Add(LevelTemplate(host, shared, "small", 2));
        levels.Add(LevelTemplate(host, shared, "large", 5));
        var index = new FloatVariable();
        var manager = new LevelManagerSO
        {
            levelIndex = index,
            levelInstance = shared.LevelInstance,
            levelPrefab = new GameObjectVariable(),
            levels = new GameObjectListVariable { Value = levels },
        };
        manager.Init();
        index.Value = 0;
        host.StepFrames(1);
        // A level is already in place here, since the first pass of the loop reads its instance
        // before calling LoadLevel. Each swap must therefore keep the number of root objects the
        // same; a rising count would mean that old levels stay behind.
        var baseline = host.World.RootTransforms.Count;

        for (var load = 0; load < 50; load++)
        {
            // Gives the score something to lose, so that the total of 0 at the end of the pass
            // shows that the load cleared it.
            shared.Score.Value!.coins = 7;
            var previous = shared.LevelInstance.Value!;
            // Alternates between the two levels: even passes load the small one with 2 units, odd
            // passes the large one with 5.
            index.Value = load % 2;
            manager.LoadLevel();
            Assert.False(previous.ActiveInTree); // out of play at once, destroyed at the end of the frame
            host.StepFrames(1);

            var level = shared.LevelInstance.Value!;
            var units = load % 2 == 0 ? 2 : 5;
            Assert.True(level.InScene && !level.IsDestroyed);
            Assert.Same(level, shared.CurrentLevel.Value);
            Assert.Equal(baseline, host.World.RootTransforms.Count);
            // Compares by identity, because both levels use the same child names: a reference kept
            // from the level before would have the right name but be another object.
            Assert.Same(level.FindChild("ground"), shared.Ground.Value);
            Assert.Same(level.FindChild("attack")!.Transform, shared.AttackPlayer.Value);
            Assert.Equal(level.FindChild("bot units")!.Transform.Children.Select(t => t.SceneObject), shared.BotUnits.List);
            Assert.Equal(new[] { level.FindChild("launch point") }, shared.LaunchPoints.List);
            // The total is worked out afresh on each load: after a small and a large level it is
            // 15, not 12 + 15 = 27.
            Assert.Equal(10 + units, shared.FinishHp.Value);
            Assert.Equal(0, shared.Score.Value!.Total);
        }
    }

    [Fact]
    public void A_template_registers_nothing_until_it_is_copied_into_the_scene()
    {
        using var host = HeadlessHost.Create();
        var shared = new Shared();
        var template = LevelTemplate(host, shared, "level", 3);
        // The template already carries a fully wired LevelRoot at this point, so only its being
        // outside the scene keeps the assets empty.
        Assert.Null(shared.CurrentLevel.Value);
        Assert.Empty(shared.BotUnits.List);

        var copy = host.World.Instantiate(template);

        // No frame is stepped after Instantiate, so the root has to register its objects before
        // that call returns.
        Assert.Same(copy, shared.CurrentLevel.Value);
        Assert.Same(copy, shared.LevelInstance.Value);
        Assert.Equal(3, shared.BotUnits.List.Count);
        Assert.All(shared.BotUnits.List, u => Assert.True(u.InScene));
    }
}
