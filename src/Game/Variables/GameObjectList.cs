using Vantrel.Engine.Scene;

namespace Vantrel.Variables;

/// <summary>
/// A shared list of scene objects or templates. Its operations notify nobody: readers that must react
/// watch the count once per frame.
/// </summary>
public sealed class GameObjectList : ListSO<SceneObject>
{
    /// <summary>Appends the item unless the list already holds it.</summary>
    public void Add(SceneObject? item)
    {
        if (Rejects(item, nameof(Add)) || list.Contains(item))
        {
            return;
        }

        list.Add(item);
    }

    /// <summary>Removes the item if the list holds it (a destroyed item too).</summary>
    public void Remove(SceneObject? item)
    {
        if (MissingAssets.IsRetired(this, nameof(Remove)) || item is null)
        {
            return;
        }

        list.Remove(item);
    }

    public void Clear()
    {
        if (MissingAssets.IsRetired(this, nameof(Clear)))
        {
            return;
        }

        list.Clear();
    }

    /// <summary>Inserts the item at its sibling index, so the list follows hierarchy order whatever order items register in.</summary>
    public void InsertUsingChildIndex(SceneObject? item)
    {
        if (Rejects(item, nameof(InsertUsingChildIndex)) || list.Contains(item))
        {
            return;
        }

        var index = item.Transform.SiblingIndex;
        if (index > list.Count)
        {
            World.RequireCurrent().Log.Error(
                $"{nameof(InsertUsingChildIndex)}: '{item.Name}' has child index {index}, past the {list.Count} items of {this}; the list is unchanged",
                this);
            return;
        }

        list.Insert(index, item);
    }

    private bool Rejects([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] SceneObject? item, string operation)
    {
        if (MissingAssets.IsRetired(this, operation))
        {
            return true;
        }

        if (item.IsAlive())
        {
            return false;
        }

        World.RequireCurrent().Log.Error($"{operation}: no object given to {this}; the list is unchanged", this);
        return true;
    }
}
