using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// A component of which one instance is registered per type. An instance that was destroyed, or that
/// belongs to a world other than the current one, counts as gone. Main thread only.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The registered instance as stored; <see cref="Instance"/> is the checked way in.</summary>
    public static T? instance;

    /// <summary>
    /// The registered instance; when there is none, the first live T of the current scene is looked up and
    /// registered. Setting it while another is registered destroys the given component's object instead;
    /// setting null clears the registration.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (!IsCurrent(instance))
            {
                instance = World.Current?.FindFirst<T>();
            }

            return instance;
        }

        set
        {
            if (value == null)
            {
                instance = null;
                return;
            }

            if (!IsCurrent(instance))
            {
                instance = value;
                return;
            }

            if (!ReferenceEquals(instance, value))
            {
                value.World.Destroy(value.SceneObject);
                HelperLog.Warning("Deleting other " + typeof(T).Name + " singleton instance", value);
            }
        }
    }

    /// <summary>Registers this component unless another is already there. Overrides call the base first.</summary>
    protected override void OnCreate()
    {
        if (Instance == null)
        {
            Instance = (T)this;
        }
    }

    private static bool IsCurrent(T? candidate) =>
        candidate is { IsDestroyed: false } && ReferenceEquals(candidate.World, World.Current);
}
