using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Diagnostics;

/// <summary>
/// The hash of what a frame leaves behind: the clock, the random source, every live object (its place in the tree,
/// name, tag, active flag, world pose by the floats' bits, and its components' types and enabled flags), the given
/// assets' serialized values (the variables) and the live tweens' progress. Two runs that agree on it agree on
/// everything the game can see; one flipped float bit anywhere changes it.
/// </summary>
public static class StateHash
{
    /// <summary>Hashes the world as it stands, between two steps; assets are taken in ordinal order of their names.</summary>
    public static ulong Compute(World world, IEnumerable<Asset>? assets = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var hasher = new StateHasher();
        var clock = world.Clock;
        hasher.Add(clock.FrameCount);
        hasher.Add(clock.GameTime);
        hasher.Add(clock.RealTime);
        hasher.Add(clock.TimeScale);
        hasher.Add(clock.FixedAccumulator);
        hasher.Add(world.Random.Seed);
        hasher.Add(world.Random.Draws);

        hasher.Add(world.Roots.Count);
        foreach (var root in world.Roots)
        {
            AddTree(hasher, root);
        }

        if (assets != null)
        {
            foreach (var asset in assets.OrderBy(a => a.Name, StringComparer.Ordinal))
            {
                hasher.Add(asset.Name);
                hasher.Add(asset.GetType().Name);
                hasher.Add(asset.IsDestroyed);
                hasher.AddFields(asset);
            }
        }

        world.Tweens.AddState(hasher);
        foreach (var part in world.StateHashParts)
        {
            part(hasher);
        }

        return hasher.Value;
    }

    /// <summary>The hash as the program prints it: 16 lower-case hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void AddTree(StateHasher hasher, Transform transform)
    {
        var obj = transform.SceneObject;
        hasher.Add(obj.Name);
        hasher.Add(obj.Tag);
        hasher.Add(obj.Active);
        hasher.Add(transform.Position);
        hasher.Add(transform.Rotation);
        hasher.Add(transform.LossyScale);
        hasher.Add(obj.Components.Count);
        foreach (var component in obj.Components)
        {
            hasher.Add(component.GetType().Name);
            hasher.Add(component.Enabled);
        }

        hasher.Add(transform.ChildCount);
        foreach (var child in transform.Children)
        {
            AddTree(hasher, child);
        }
    }
}
