using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Instantiates its templates under <see cref="parent"/> and publishes each call's new objects as one list.</summary>
public sealed class Spawner : Component
{
    public readonly Subject<List<SceneObject>> Spawned = new();
    public List<SceneObject?> objects = new();
    /// <summary>Where the copies are made; the spawner itself when empty.</summary>
    public Transform? parent;
    /// <summary>Whether copies appear at the spawner's own place and turn (else at their template's).</summary>
    public bool useSpawnerTransform = true;

    /// <summary>One copy of each template, in order (missing ones skipped), then one list on <see cref="Spawned"/>; nothing at all with no templates.</summary>
    public void Spawn()
    {
        if (objects.Count == 0)
        {
            return;
        }

        var spawned = new List<SceneObject>();
        var under = parent.IsAlive() ? parent : null;
        foreach (var template in objects)
        {
            if (!template.IsAlive())
            {
                continue;
            }

            var from = useSpawnerTransform ? Transform : template.Transform;
            spawned.Add(Instantiate(template, under, from.Position, from.Rotation));
        }

        Spawned.OnNext(spawned);
    }

    protected override void OnValidate()
    {
        if (parent == null)
        {
            parent = Transform;
        }
    }
}
