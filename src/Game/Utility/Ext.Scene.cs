using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

public static partial class Ext
{
    /// <summary>Calls the action with 0, 1, ..., times - 1; nothing when times is 0 or less or the action is missing.</summary>
    public static void TimesDo(this int times, Action<int>? action)
    {
        if (action == null)
        {
            return;
        }

        for (var i = 0; i < times; i++)
        {
            action(i);
        }
    }

    /// <summary>True when the object's tag equals any of the tags.</summary>
    public static bool CompareWithTags(this SceneObject obj, string[] tags)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(tags);
        foreach (var tag in tags)
        {
            if (obj.CompareTag(tag))
            {
                return true;
            }
        }

        return false;
    }

    public static bool CompareWithTags(this Transform transform, string[] tags)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.CompareWithTags(tags);
    }

    /// <summary>A new list of the object's direct children, in hierarchy order.</summary>
    public static List<SceneObject> GetAllChilds(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var transform = obj.Transform;
        var children = new List<SceneObject>(transform.ChildCount);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            children.Add(transform.GetChild(i).SceneObject);
        }

        return children;
    }
}
