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
/// The copies the next change is likely to need (the level in play, for a retry; the level at the index and
/// the one after it) are made ahead, <see cref="PiecesAFrame"/> pieces a frame, so a level change only
/// registers and places a copy that is already whole; a level nobody prepared is copied at once, as before.
/// </summary>
public sealed class LevelManagerSO : ManagerSOReceiver
{
    private const string Prefix = "LevelManager|    ";

    /// <summary>Objects or components copied ahead each frame: a level of a few thousand is whole within a second or two, at a few hundredths of a millisecond a frame.</summary>
    public const int PiecesAFrame = 48;

    private readonly List<PreparedCopy> prepared = new();
    private readonly List<SceneObject> wanted = new();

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
        Observable.EveryUpdate(world.FrameProvider).Subscribe(this, static (_, m) => m.PrepareAhead());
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
        DiscardPrepared();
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

        var ready = TakePrepared(template);
        var copy = ready != null ? world.Instantiate(ready) : world.Instantiate(template);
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

    // Once a frame, in game order: drops what no change is likely to need and copies a few pieces of what is.
    private void PrepareAhead()
    {
        var list = Levels;
        wanted.Clear();
        if (list == null || list.Count == 0 || !levelPrefab.IsAlive() || !levelPrefab.Value.IsAlive())
        {
            DiscardPrepared();
            return;
        }

        var i = Index;
        Want(levelPrefab.Value);
        if (i >= 0 && i < list.Count)
        {
            Want(list[i]);
            Want(list[(i + 1) % list.Count]);
        }

        for (var k = prepared.Count - 1; k >= 0; k--)
        {
            if (!wanted.Contains(prepared[k].Template) || prepared[k].Template.IsDestroyed)
            {
                prepared[k].Discard();
                prepared.RemoveAt(k);
            }
        }

        foreach (var template in wanted)
        {
            var k = IndexOfPrepared(template);
            var copy = k >= 0 ? prepared[k] : null;
            if (copy == null)
            {
                copy = World.RequireCurrent().PrepareCopy(template);
                prepared.Add(copy);
            }

            if (!copy.Ready)
            {
                copy.Advance(PiecesAFrame);
                return;
            }
        }
    }

    private void Want(SceneObject? template)
    {
        if (template.IsAlive() && !template.IsDestroyed && !wanted.Contains(template))
        {
            wanted.Add(template);
        }
    }

    private PreparedCopy? TakePrepared(SceneObject template)
    {
        var k = IndexOfPrepared(template);
        if (k < 0)
        {
            return null;
        }

        var copy = prepared[k];
        prepared.RemoveAt(k);
        return copy;
    }

    private int IndexOfPrepared(SceneObject template)
    {
        for (var k = 0; k < prepared.Count; k++)
        {
            if (ReferenceEquals(prepared[k].Template, template))
            {
                return k;
            }
        }

        return -1;
    }

    private void DiscardPrepared()
    {
        foreach (var copy in prepared)
        {
            copy.Discard();
        }

        prepared.Clear();
    }

    private static Engine.Diagnostics.Log Log() => World.RequireCurrent().Log;
}
