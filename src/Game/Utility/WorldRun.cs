using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// Tells a static helper when a different world has become current, so that its state starts over with
/// each run (every test has its own host). Holds the world weakly so a disposed one is not kept alive.
/// Main thread only.
/// </summary>
internal sealed class WorldRun
{
    private WeakReference<World>? seen;

    /// <summary>True on the first call after a different world became current; false while none is current.</summary>
    public bool Began()
    {
        var current = World.Current;
        if (current == null || IsSeen(current))
        {
            return false;
        }

        seen = new WeakReference<World>(current);
        return true;
    }

    private bool IsSeen(World world) => seen != null && seen.TryGetTarget(out var w) && ReferenceEquals(w, world);
}
