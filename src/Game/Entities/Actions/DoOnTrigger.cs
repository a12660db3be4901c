using System.Runtime.CompilerServices;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Runs <see cref="onTriggered"/> when its volumes fire: on each firing of any of them (up to a shared
/// count), or once all of them have fired. The list it has at start is the list it listens to.
/// </summary>
public sealed class DoOnTrigger : Component
{
    /// <summary>Runs allowed in each-firing mode, 0 for no limit. The test comes before the count, so N allows N + 1 runs.</summary>
    public int take = 1;

    public bool waitForAll;

    public DesignerEvent onTriggered = new();

    public List<Triggerable?> triggerables = new();

    // Each world's components from their creation to their destruction, so finding the coins of a level walks no scene.
    private static readonly ConditionalWeakTable<World, List<DoOnTrigger>> Created = new();

    private int runs;

    public List<Triggerable?> Triggerables => triggerables;

    /// <summary>The world's components that have been created and not destroyed, in creation order, active or not.</summary>
    public static IReadOnlyList<DoOnTrigger> CreatedIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Created.GetOrCreateValue(world);
    }

    /// <summary>Subscribes to the listed volumes; the component's start does this when the list is not empty.</summary>
    public void Activate()
    {
        if (waitForAll)
        {
            ActivateWaitForAll();
            return;
        }

        foreach (var volume in triggerables)
        {
            if (!volume.IsAlive())
            {
                continue;
            }

            volume.Triggered
                .TakeWhile(_ => take >= runs)
                .Subscribe(this, static (_, d) => d.Run())
                .AddTo(SceneObject);
        }
    }

    /// <summary>Appends a volume; one added after the start is not listened to.</summary>
    public void Add(Triggerable? triggerable)
    {
        if (triggerable == null)
        {
            World.Log.Error("Triggerable is null", this);
            return;
        }

        triggerables.Add(triggerable);
    }

    /// <summary>The list becomes the volumes of the direct children, in child order.</summary>
    public void GetFromChilds()
    {
        triggerables.Clear();
        triggerables = new List<Triggerable?>();
        foreach (var child in Transform.Children)
        {
            if (child.GetComponent<Triggerable>() is { } volume)
            {
                triggerables.Add(volume);
            }
        }
    }

    protected override void OnCreate() => Created.GetOrCreateValue(World).Add(this);

    protected override void OnDestroyed() => Created.GetOrCreateValue(World).Remove(this);

    protected override void OnStart()
    {
        if (triggerables.Count > 0)
        {
            Activate();
        }
    }

    private void Run()
    {
        if (take != 0)
        {
            runs++;
        }

        onTriggered.Invoke();
    }

    // The list empties as volumes fire; the per-frame count check runs the event, not the last firing itself.
    private void ActivateWaitForAll()
    {
        Watch.EveryValueChanged(this, static d => d.triggerables.Count)
            .Where(static count => count == 0)
            .Subscribe(this, static (_, d) => d.onTriggered.Invoke())
            .AddTo(SceneObject);

        foreach (var volume in triggerables.ToArray())
        {
            if (!volume.IsAlive())
            {
                continue;
            }

            volume.Triggered
                .Take(1)
                .Subscribe((this, volume), static (_, s) => s.Item1.triggerables.Remove(s.volume))
                .AddTo(SceneObject);
        }
    }
}
