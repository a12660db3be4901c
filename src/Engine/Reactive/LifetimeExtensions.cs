using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Reactive;

public static class LifetimeExtensions
{
    /// <summary>Disposes the subscription when the component's object is destroyed (not when it is deactivated).</summary>
    public static T AddTo<T>(this T disposable, Component component)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(component);
        var owner = component.SceneObject
            ?? throw new InvalidOperationException("AddTo: the component is not attached to an object; add it with AddComponent first.");
        owner.Own(disposable);
        return disposable;
    }

    /// <summary>Disposes the subscription when the object is destroyed (not when it is deactivated).</summary>
    public static T AddTo<T>(this T disposable, SceneObject sceneObject)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Own(disposable);
        return disposable;
    }
}
