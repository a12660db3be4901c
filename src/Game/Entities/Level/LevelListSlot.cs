using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// A shared list that a level fills with its own objects: those listed, then the direct children of
/// <see cref="childrenOf"/> in order (the bot side's idle units, the launch points, the end targets).
/// </summary>
public sealed class LevelListSlot
{
    public GameObjectList? list;

    public List<SceneObject?> objects = new();

    public Transform? childrenOf;

    internal void Clear() => list?.Clear();

    internal void Fill()
    {
        if (list == null)
        {
            return;
        }

        foreach (var obj in objects)
        {
            if (obj.IsAlive())
            {
                list.Add(obj);
            }
        }

        if (childrenOf.IsAlive())
        {
            foreach (var child in childrenOf.Children)
            {
                list.Add(child.SceneObject);
            }
        }
    }
}
