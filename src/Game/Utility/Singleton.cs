using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// A component of which one instance is registered per type and world. An instance that was destroyed counts as
/// gone; each world has its own registration, so an instance of an earlier (or another) world is never handed out.
/// The statics go through the current world; the component itself uses its own. Main thread only.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static readonly ConditionalWeakTable<World, T> Registered = new();

    /// <summary>The instance registered in the current world as stored, destroyed or not; <see cref="Instance"/> is the checked way in.</summary>
    public static T? instance => World.Current is { } world && Registered.TryGetValue(world, out var registered) ? registered : null;

    /// <summary>
    /// The current world's registered instance; when there is none, the first live T of its scene is looked up and
    /// registered. Setting it while another is registered destroys the given component's object instead;
    /// setting null clears the registration.
    /// </summary>
    public static T? Instance
    {
        get => World.Current is { } world ? InstanceIn(world) : null;

        set
        {
            if (value != null)
            {
                Register(value.World, value);
            }
            else if (World.Current is { } world)
            {
                Registered.Remove(world);
            }
        }
    }

    /// <summary>Registers this component unless another is already there. Overrides call the base first.</summary>
    protected override void OnCreate()
    {
        if (InstanceIn(World) == null)
        {
            Register(World, (T)this);
        }
    }

    private static T? InstanceIn(World world)
    {
        if (Registered.TryGetValue(world, out var registered) && !registered.IsDestroyed)
        {
            return registered;
        }

        var found = world.FindFirst<T>();
        if (found == null)
        {
            Registered.Remove(world);
        }
        else
        {
            Registered.AddOrUpdate(world, found);
        }

        return found;
    }

    private static void Register(World world, T value)
    {
        if (!Registered.TryGetValue(world, out var registered) || registered.IsDestroyed)
        {
            Registered.AddOrUpdate(world, value);
            return;
        }

        if (!ReferenceEquals(registered, value))
        {
            world.Destroy(value.SceneObject);
            world.Log.Warning("Deleting other " + typeof(T).Name + " singleton instance", value);
        }
    }
}
