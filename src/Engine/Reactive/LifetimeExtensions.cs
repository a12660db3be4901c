using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Reactive;

public static class LifetimeExtensions
{
    /// <summary>
    /// Disposes the subscription when the component is destroyed, on its own or with its object (not when
    /// it is disabled or its object deactivated).
    /// </summary>
    public static T AddTo<T>(this T disposable, Component component)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.IsAttached)
        {
            throw new InvalidOperationException("AddTo: the component is not attached to an object; add it with AddComponent first.");
        }

        component.Own(disposable);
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
