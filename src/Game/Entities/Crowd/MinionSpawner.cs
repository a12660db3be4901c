using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Refills a place with a free unit: each time its last spawned unit is recruited, the timer's delayed action runs (bound to the next spawn).</summary>
public sealed class MinionSpawner : Component
{
    public Spawner? spawner;

    public DoAction? spawnTimer;

    /// <summary>
    /// Each unit refills the place once: the first time it is recruited, or when it dies first. Without it a
    /// unit recruited again after a throw refills again, and a place whose units are thrown back and forth
    /// (a bomb on a bot's track) multiplies its supply without end.
    /// </summary>
    public bool refillOnce;

    protected override void OnStart()
    {
        if (spawner == null)
        {
            return;
        }

        spawner.Spawned
            .Subscribe(this, static (spawned, s) => s.Watch(spawned))
            .AddTo(SceneObject);
    }

    private void Watch(List<SceneObject> spawned)
    {
        var minion = spawned.Count > 0 ? FirstChildMinion(spawned[0]) : null;
        if (minion == null)
        {
            World.Log.Warning("MinionSpawner| the spawned object has no unit among its children", this);
            return;
        }

        if (refillOnce)
        {
            minion.StartedFollowing.Merge(minion.Dead).Take(1)
                .Subscribe(this, static (_, s) => s.Refill())
                .AddTo(SceneObject);
            return;
        }

        minion.StartedFollowing
            .Subscribe(this, static (_, s) => s.Refill())
            .AddTo(SceneObject);
    }

    private void Refill() => spawnTimer?.action?.Perform();

    private static Minion? FirstChildMinion(SceneObject holder)
    {
        foreach (var child in holder.Transform.Children)
        {
            if (child.GetComponent<Minion>() is { } minion)
            {
                return minion;
            }
        }

        return null;
    }
}
