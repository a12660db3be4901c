/*
 * Helpers that build user interface objects for tests. Add creates a window with its content child
 * and runs the caller's setup before switching it on, and Child and Label fill that content.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Tests.UI;

/// <summary>Windows built in code: a switched-off object with its content child, set up, then switched on.</summary>
internal static class Windows
{
    public static T Add<T>(HeadlessHost host, Action<T, SceneObject> setup)
        where T : Component, new()
    {
        var obj = host.World.CreateObject(typeof(T).Name);
        obj.SetActive(false);
        // Created before setup runs, so it is the window's first child. Content looks it up by
        // that position, not by name.
        var content = host.World.CreateObject("Content", obj);
        var window = obj.AddComponent<T>();
        setup(window, content);
        obj.SetActive(true);
        return window;
    }

    public static SceneObject Content(Component window) => window.Transform.GetChild(0).SceneObject;

    /// <summary>
    /// The offset y is local to the parent, so labels can be placed at different heights.
    /// </summary>
    public static TextLabel Label(SceneObject parent, string name, float y = 0f)
    {
        var obj = parent.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.Transform.LocalPosition = new Vector3(0, y, 0);
        return obj.AddComponent<TextLabel>();
    }

    public static SceneObject Child(SceneObject parent, string name) => parent.World.CreateObject(name, parent);
}
