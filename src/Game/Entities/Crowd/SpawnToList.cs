using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Adds every object its spawner makes to a shared list, so that a refilling place of idle units feeds whoever
/// gathers from that list (a bot's idle units) as the level's own units do.
/// </summary>
public sealed class SpawnToList : Component
{
    public Spawner? spawner;

    public GameObjectList? list;

    protected override void OnStart()
    {
        if (spawner == null || list == null)
        {
            World.Log.Warning("SpawnToList| spawner or list is missing: nothing is listed", this);
            return;
        }

        spawner.Spawned
            .Subscribe(this, static (spawned, s) =>
            {
                foreach (var obj in spawned)
                {
                    s.list!.Add(obj);
                }
            })
            .AddTo(SceneObject);
    }
}
