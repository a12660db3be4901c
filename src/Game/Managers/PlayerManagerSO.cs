/*
 * Reacts to broker messages by updating shared variables and skin lists, which hold the
 * progression outside this asset. Init connects each channel to one handler: CompleteLevel and
 * DecreaseLevel move the level index and the two counters, while Purchase and Select edit the skin
 * lists. Handlers read their input from the variables when the message arrives, so a sender must
 * set the value before raising it. The helpers Write and Add skip a variable that is not alive.
 */
using R3;
using Vantrel.Data;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// The player's progression and skins: takes the announced player, advances the level index on
/// completion (looping back to <see cref="loopFromLevel"/> after the last level), undoes one completion
/// on <see cref="levelDecreased"/>, and records purchased and selected skins.
/// </summary>
public sealed class PlayerManagerSO : ManagerSOReceiver
{
    [Tweakable]
    public int levelProgressLimit = 4;
    public FloatVariable? completedLevels;
    public FloatVariable? progressBarIndex;
    public FloatVariable? loopFromLevel;
    public FloatVariable? currentLevelIndex;
    public ItemSOVariable? itemPurchased;
    public ItemSOVariable? itemSelected;
    public Variable? levelCompleted;
    public Variable? levelDecreased;
    public GameObjectListVariable? levelList;
    public SkinDataList? unlockedSkins;
    public SkinDataList? selectedSkins;

    [NonSerialized]
    public Player? player;

    private List<SceneObject>? Levels => levelList.IsAlive() && levelList.Value.IsAlive() ? levelList.Value.List : null;

    /// <summary>
    /// The subscriptions are not stored or disposed here, so a second run would handle each message
    /// twice and one completion would count as two.
    /// </summary>
    public override void Init()
    {
        base.Init();
        var broker = World.RequireCurrent().Broker;
        broker.Receive<Player>().Subscribe(this, static (p, m) =>
        {
            // A null announcement is ignored, so the last known player stays in use.
            if (p != null)
            {
                m.player = p;
            }
        });
        var messages = broker.Receive<Variable>();
        messages.Of(levelCompleted).Subscribe(this, static (_, m) => m.CompleteLevel());
        messages.Of(levelDecreased).Subscribe(this, static (_, m) => m.DecreaseLevel());
        messages.Of(itemPurchased).Subscribe(this, static (_, m) => m.Purchase(m.itemPurchased!.Value));
        messages.Of(itemSelected).Subscribe(this, static (_, m) => m.Select(m.itemSelected!.Value));
    }

    /// <summary>Switches the player on or off now, or two frames after a player first shows up.</summary>
    public void SetPlayerActive(bool active)
    {
        if (player.IsAlive())
        {
            player.IsActive = active;
            return;
        }

        // The first frame with a live player ends SkipWhile; Skip(2) drops that frame and the
        // next, and the third one acts.
        Watch.EveryUpdate()
            .SkipWhile(_ => !player.IsAlive())
            .Skip(2)
            .Take(1)
            .Subscribe((self: this, active), static (_, s) =>
            {
                // The player may have been destroyed during the two skipped frames; the request is
                // then dropped, as Take(1) has already used it up.
                if (s.self.player.IsAlive())
                {
                    s.self.player.IsActive = s.active;
                }
            });
    }

    private void Deactivate()
    {
        if (player.IsAlive())
        {
            player.IsActive = false;
        }
    }

    private void CompleteLevel()
    {
        Deactivate();
        var list = Levels;
        var n = list.GetNextIndex(CurrentIndex);
        // Index 0 is taken as having run past the last level. With 10 levels and loopFromLevel 3,
        // play resumes at index 3; with only 3 levels, 3 is above the last index 2, so it resumes
        // at 0.
        if (n == 0)
        {
            var loop = (float)loopFromLevel;
            n = loop > (list?.Count ?? 0) - 1 ? 0 : (int)loop;
        }

        Write(currentLevelIndex, n);
        Add(completedLevels, 1);
        // The count was raised just above, so this sees the new total. With loopFromLevel 3, the
        // completion that makes it 4 leaves the bar alone and the one that makes it 5 moves it.
        if ((float)completedLevels > (float)loopFromLevel + 1)
        {
            Add(progressBarIndex, 1);
        }

        // The limit itself is a valid position: with a limit of 4 the bar goes 3, 4, then 0.
        if ((float)progressBarIndex > levelProgressLimit)
        {
            Write(progressBarIndex, 0);
        }
    }

    private void DecreaseLevel()
    {
        Deactivate();
        Write(currentLevelIndex, Levels.GetPreviousIndex(CurrentIndex));
        Add(completedLevels, -1);
        Add(progressBarIndex, -1);
        if ((float)progressBarIndex < 0)
        {
            Write(progressBarIndex, 5);
        }
    }

    private void Purchase(ItemSO? item)
    {
        if (!item.IsAlive() || !unlockedSkins.IsAlive() || !selectedSkins.IsAlive())
        {
            return;
        }

        var k = CategoryOf(item);
        // Looked up in the selected list: the first skin bought in a category is also selected,
        // while later purchases in it are only unlocked.
        var selected = FirstOfCategory(selectedSkins.List, k);
        var skin = new SkinData(item.index, k);
        unlockedSkins.List.Add(skin);
        if (selected < 0)
        {
            selectedSkins.List.Add(skin);
        }
    }

    private void Select(ItemSO? item)
    {
        if (!item.IsAlive() || !selectedSkins.IsAlive())
        {
            return;
        }

        var k = CategoryOf(item);
        var selected = FirstOfCategory(selectedSkins.List, k);
        // The old choice is removed before the new one is added, which keeps one selected skin per
        // category.
        if (selected >= 0)
        {
            selectedSkins.List.RemoveAt(selected);
        }

        selectedSkins.List.Add(new SkinData(item.index, k));
    }

    private int CurrentIndex => (int)(float)currentLevelIndex;

    /// <summary>
    /// An item without a live category falls into category 0 and shares its selection with that
    /// category.
    /// </summary>
    private static int CategoryOf(ItemSO item) => item.category.IsAlive() ? item.category.index : 0;

    private static int FirstOfCategory(List<SkinData> skins, int category) =>
        skins.FindIndex(s => s != null && s.categoryIndex == category);

    private static void Write(FloatVariable? variable, float value)
    {
        if (variable.IsAlive())
        {
            variable.Value = value;
        }
    }

    private static void Add(FloatVariable? variable, float delta)
    {
        if (variable.IsAlive())
        {
            variable.Value += delta;
        }
    }
}
