using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Game.Tests.Utility;

/// <summary>Adds a component to a switched-off object, sets it up, then switches it on, so its hooks see the set-up.</summary>
internal static class Staged
{
    public static T Add<T>(HeadlessHost host, string name, Action<T> setup, SceneObject? parent = null)
        where T : Component, new()
    {
        var obj = host.World.CreateObject(name, parent);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        setup(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>Counts the invocations of a designer event.</summary>
    public static Func<int> Count(DesignerEvent e)
    {
        var n = 0;
        e.AddListener(() => n++);
        return () => n;
    }
}
