using R3;
using Vantrel.Engine.Content;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Turns the choice of level into one live level object: every write of <see cref="levelPrefab"/> destroys
/// the level in <see cref="levelInstance"/> and instantiates a copy of the template, which it then records
/// there. The first write of the level index after <see cref="Init"/> chooses the first level.
/// </summary>
public sealed class LevelManagerSO : ManagerSOReceiver
{
    private const string Prefix = "LevelManager|    ";

    public bool debug;
    public FloatVariable? levelIndex;
    public GameObjectVariable? levelInstance;
    public GameObjectVariable? levelPrefab;
    public GameObjectListVariable? levels;
    public GameObjectList? listLevels;

    private List<SceneObject>? Levels => levels.IsAlive() && levels.Value.IsAlive() ? levels.Value.List : null;

    private int Index => levelIndex.IsAlive() ? (int)levelIndex.Value : 0;

    public override void Init()
    {
        base.Init();
        var world = World.RequireCurrent();
        if (levelInstance.IsAlive())
        {
            levelInstance.Value = null;
        }

        levelIndex?.Changed.Take(1).Subscribe(this, static (_, m) => m.ChooseFirstLevel());
        levelPrefab?.Changed.Subscribe(this, static (_, m) => m.LoadPrefab());
        world.Broker.Receive<LoadMesssage>().Subscribe(this, static (message, m) => m.Play(message.level));
        world.Broker.Receive<ContentReloaded>().Subscribe(this, static (_, m) => m.RestartFromNewContent());
    }

    /// <summary>Plays the level at the current index again, or the next one once the index has advanced.</summary>
    public void LoadLevel()
    {
        var list = Levels;
        var i = Index;
        if (list == null || list.Count == 0 || i < 0 || i >= list.Count)
        {
            Log().Error($"{Prefix}Can't load level {i}: the level list has {list?.Count ?? 0} levels", this);
            return;
        }

        Play(list[i]);
    }

    /// <summary>Plays the level before the current index (the last one before the first); the index stays.</summary>
    public void LoadPreviousLevel()
    {
        var list = Levels;
        var i = Index;
        var k = list.GetPreviousIndex(i);
        if (list == null || k < 0 || i >= list.Count)
        {
            Log().Error($"{Prefix}Can't load the level before {i}: the level list has {list?.Count ?? 0} levels", this);
            return;
        }

        Play(list[k]);
    }

    public override void OnValidate()
    {
        base.OnValidate();
        if (levels.IsAlive() && !ReferenceEquals(levels.Value, listLevels))
        {
            levels.Value = listLevels;
        }
    }

    /// <summary>
    /// Hot reload: the reload has pointed <see cref="levelPrefab"/> at the new copy of the level in play, so
    /// playing it again builds the level from the new files. The index and the saved game stay as they are.
    /// </summary>
    private void RestartFromNewContent()
    {
        if (!levelPrefab.IsAlive() || !levelPrefab.Value.IsAlive())
        {
            return;
        }

        Log().Info($"{Prefix}Restart {levelPrefab.Value.Name} from the new content", this);
        Play(levelPrefab.Value);
    }

    private void Play(SceneObject? template)
    {
        if (levelPrefab.IsAlive())
        {
            levelPrefab.Value = template;
        }
    }

    private void ChooseFirstLevel()
    {
        var list = Levels;
        var count = list?.Count ?? 0;
        var i = Index;
        int j;
        if (i > count - 1 || i < 0)
        {
            // A negative index can only come from a damaged save; it is as missing as one past the end.
            Log().Error($"{Prefix}Missing level with index {i}", this);
            j = FallbackIndex(list);
        }
        else if (!list![i].IsAlive())
        {
            Log().Error($"{Prefix}Null level with index {i}", this);
            j = FallbackIndex(list);
        }
        else
        {
            j = i;
        }

        if (j == -1)
        {
            j = 0;
        }

        if (levelIndex.IsAlive())
        {
            levelIndex.Value = j;
        }

        var template = j < count ? list![j] : null;
        Play(template);
        if (debug && template.IsAlive())
        {
            Log().Info($"{Prefix}Set level {template.Name}", template);
        }
    }

    /// <summary>The first position of the last template in the list; the first empty entry when none, -1 when empty.</summary>
    private static int FallbackIndex(List<SceneObject>? list)
    {
        if (list == null || list.Count == 0)
        {
            return -1;
        }

        for (var k = list.Count - 1; k >= 0; k--)
        {
            if (list[k].IsAlive())
            {
                return list.IndexOf(list[k]);
            }
        }

        return 0;
    }

    private void LoadPrefab()
    {
        if (!levelPrefab.IsAlive() || !levelPrefab.Value.IsAlive())
        {
            return;
        }

        var template = levelPrefab.Value;
        var world = World.RequireCurrent();
        var old = levelInstance.IsAlive() ? levelInstance.Value : null;
        if (old.IsAlive())
        {
            if (debug)
            {
                world.Log.Info($"{Prefix}Destroy old level {old.Name}", this);
            }

            world.Destroy(old);
        }

        var copy = world.Instantiate(template);
        // The manager registers the copy itself (unless its root already did), so exactly one level object
        // is live after each load.
        if (levelInstance.IsAlive() && !ReferenceEquals(levelInstance.Value, copy))
        {
            levelInstance.Value = copy;
        }

        if (debug)
        {
            world.Log.Info($"{Prefix}Loaded {template.Name}", copy);
        }
    }

    private static Engine.Diagnostics.Log Log() => World.RequireCurrent().Log;
}
