/*
 * Builds four managers over one shared set of variables, channels and lists, so a test can write
 * an input through a field and read what any manager made of it. The constructor fills the
 * starting values and the level list first, then passes the same instances to each manager that
 * uses them. It calls no Init: a test either calls Start for all four in order, or Init on the one
 * manager it is about. LevelTemplate can also be called alone, for a level outside the list.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Managers;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Managers;

/// <summary>The managers wired as the shipped asset library wires them, built in code on fresh variables.</summary>
internal sealed class Rig
{
    /// <summary>
    /// These objects are shared by reference, under different names in places: levelIndex is also
    /// the player manager's currentLevelIndex, and currency is the coin manager's gameCurrency. A
    /// value written here is therefore seen by every manager holding it.
    /// </summary>
    public readonly FloatVariable currency = new() { Name = "currency" };
    public readonly FloatVariable levelIndex = new() { Name = "levelIndex" };
    public readonly FloatVariable completedLevels = new() { Name = "completedLevels" };
    public readonly FloatVariable progressBarIndex = new() { Name = "progressBarIndex" };
    public readonly FloatVariable soundVolume = new() { Name = "soundVolume" };
    public readonly BoolVariable soundMuted = new() { Name = "soundMuted" };
    public readonly BoolVariable tapticActive = new() { Name = "tapticActive" };
    public readonly FloatVariable loopFromLevel = new() { Name = "loopFromLevel" };
    public readonly SkinDataList unlockedSkins = new() { Name = "unlockedSkins" };
    public readonly SkinDataList selectedSkins = new() { Name = "selectedSkins" };
    public readonly GameObjectList levelList = new() { Name = "levelList" };
    public readonly GameObjectListVariable levels = new() { Name = "levels" };
    public readonly GameObjectVariable levelInstance = new() { Name = "levelInstance" };
    public readonly GameObjectVariable levelPrefab = new() { Name = "levelPrefab" };
    public readonly ItemSOVariable itemPurchased = new() { Name = "itemPurchased" };
    public readonly ItemSOVariable itemSelected = new() { Name = "itemSelected" };
    public readonly Variable levelCompleted = new() { Name = "levelCompleted" };
    public readonly Variable levelDecreased = new() { Name = "levelDecreased" };
    public readonly PlayerScoreVariable playerScore = new() { Name = "playerScore" };
    public readonly FloatVariable finishCoinsReceived = new() { Name = "finishCoinsReceived" };
    public readonly FloatVariable collectedCurrency = new() { Name = "collectedCurrency" };
    public readonly FloatVariable skinCostStart = new() { Name = "skinCostStart" };
    public readonly FloatVariable skinCostIncrease = new() { Name = "skinCostIncrease" };

    public readonly LevelManagerSO level;
    public readonly DataControllerSO data;
    public readonly PlayerManagerSO player;
    public readonly CurrencyManagerSO coins;

    public Rig(HeadlessHost host, int levelCount = 0, bool withPlayers = false)
    {
        World = host.World;
        // The level manager gets both this variable and the list itself, while the player manager
        // gets only the variable. Both routes must lead to the same list, or the two would
        // disagree about the levels.
        levels.Value = levelList;
        // With these two values a skin costs 100 plus 50 for each one unlocked, so 200 when two
        // are owned.
        skinCostStart.Value = 100;
        skinCostIncrease.Value = 50;
        for (var i = 0; i < levelCount; i++)
        {
            // The number in the name equals the index in the list. With the default count of 0 the
            // list stays empty and withPlayers has no effect.
            levelList.List.Add(LevelTemplate(host.World, "level " + i, withPlayers));
        }

        level = new LevelManagerSO
        {
            Name = "levelManager", levelIndex = levelIndex, levelInstance = levelInstance, levelPrefab = levelPrefab, levels = levels, listLevels = levelList,
        };
        data = new DataControllerSO
        {
            Name = "dataController", unlockedSkins = unlockedSkins, selectedSkins = selectedSkins, currency = currency, completedLevels = completedLevels,
            levelIndex = levelIndex, progressBarIndex = progressBarIndex, soundVolume = soundVolume, soundMuted = soundMuted, tapticActive = tapticActive,
        };
        // The player manager's levelList takes the variable called levels here, not the list
        // called levelList.
        player = new PlayerManagerSO
        {
            Name = "playerManager", completedLevels = completedLevels, progressBarIndex = progressBarIndex, loopFromLevel = loopFromLevel,
            currentLevelIndex = levelIndex, itemPurchased = itemPurchased, itemSelected = itemSelected, levelCompleted = levelCompleted,
            levelDecreased = levelDecreased, levelList = levels, unlockedSkins = unlockedSkins, selectedSkins = selectedSkins,
        };
        // itemPurchased is the channel the player manager holds too, so one purchase concerns
        // both: the unlocking there and the payment here.
        coins = new CurrencyManagerSO
        {
            Name = "currencyManager", gameCurrency = currency, itemPurchased = itemPurchased, playerScore = playerScore,
            finishCoinsReceived = finishCoinsReceived, collectedCurrency = collectedCurrency, skinCostStart = skinCostStart,
            skinCostIncrease = skinCostIncrease, unlockedSkins = unlockedSkins,
        };
    }

    public World World { get; }

    /// <summary>The start-up order of the shipped scene.</summary>
    public Rig Start()
    {
        // The order matters because the managers share state: the coins come last, after the saved
        // game and the player manager, which both work on the unlocked skins that the price
        // counts.
        level.Init();
        data.Init();
        player.Init();
        coins.Init();
        return this;
    }

    public static SceneObject LevelTemplate(World world, string name, bool withPlayer)
    {
        var root = world.CreateTemplate(name);
        root.AddComponent<Level>();
        if (withPlayer)
        {
            var body = world.CreateTemplate("player", root);
            var look = world.CreateTemplate("look", body);
            // The look point is a child of the body, so this offset moves with it: an unrotated,
            // unscaled body at (2, 0, 0) has its look point at (2, 1, 5).
            look.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 5);
            var p = body.AddComponent<Player>();
            p.follow = body.Transform;
            p.lookAt = look.Transform;
        }

        return root;
    }

    /// <summary>The live level objects in the scene, queued destroys left out.</summary>
    public List<SceneObject> LiveLevels() =>
        World.FindAll<Level>().Select(l => l.SceneObject).Where(o => !o.IsDestroyQueued).ToList();
}
