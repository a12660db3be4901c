using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// Counts the units of a side in play: units on active objects, so those hidden inside a finish or taken out of play
/// are not counted. The units keep the count themselves as they join and leave play, so reading it walks no scene.
/// </summary>
/// <remarks>
/// A live unit (enabled, on an active object) is counted as it goes live and uncounted as it stops. A unit that is
/// not live may still be in play: one switched off on an active object (a unit walking into a finish) is, and no hook
/// tells it when its object is then hidden or shown. Those few are kept on a list and looked at when the count is read.
/// </remarks>
public sealed class CrowdCensus
{
    private static readonly ConditionalWeakTable<World, CrowdCensus> Worlds = new();

    private readonly List<(Variable? Side, int Live)> live = new();
    private readonly List<Minion> notLive = new();

    /// <summary>The units of the side in play now.</summary>
    public static int Count(World world, Variable? side) => Of(world).CountOf(side);

    internal static CrowdCensus Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Worlds.GetOrCreateValue(world);
    }

    private int CountOf(Variable? side)
    {
        var count = 0;
        foreach (var (s, n) in live)
        {
            if (ReferenceEquals(s, side))
            {
                count = n;
                break;
            }
        }

        foreach (var unit in notLive)
        {
            if (ReferenceEquals(unit.Side, side) && unit.SceneObject.ActiveInTree)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A unit made live for the first time: it is in the world now, live or not.</summary>
    internal void Joined(Minion unit) => AddNotLive(unit);

    /// <summary>The unit went live (enabled on an active object).</summary>
    internal void WentLive(Minion unit)
    {
        if (unit.CountedLive)
        {
            return;
        }

        RemoveNotLive(unit);
        unit.CountedLive = true;
        unit.CountedFor = unit.Side;
        Add(unit.Side, 1);
    }

    /// <summary>The unit stopped being live: disabled, on an object switched off, or about to be destroyed.</summary>
    internal void StoppedLive(Minion unit)
    {
        if (!unit.CountedLive)
        {
            return;
        }

        Add(unit.CountedFor, -1);
        unit.CountedLive = false;
        unit.CountedFor = null;
        AddNotLive(unit);
    }

    /// <summary>A live unit changed sides: it counts for its new one.</summary>
    internal void SideChanged(Minion unit)
    {
        if (!unit.CountedLive || ReferenceEquals(unit.CountedFor, unit.Side))
        {
            return;
        }

        Add(unit.CountedFor, -1);
        Add(unit.Side, 1);
        unit.CountedFor = unit.Side;
    }

    /// <summary>The unit is destroyed: it is in the world no more.</summary>
    internal void Left(Minion unit)
    {
        StoppedLive(unit);
        RemoveNotLive(unit);
    }

    private void Add(Variable? side, int delta)
    {
        for (var i = 0; i < live.Count; i++)
        {
            if (ReferenceEquals(live[i].Side, side))
            {
                live[i] = (side, live[i].Live + delta);
                return;
            }
        }

        live.Add((side, delta));
    }

    private void AddNotLive(Minion unit)
    {
        if (unit.NotLiveIndex >= 0)
        {
            return;
        }

        unit.NotLiveIndex = notLive.Count;
        notLive.Add(unit);
    }

    private void RemoveNotLive(Minion unit)
    {
        var at = unit.NotLiveIndex;
        if (at < 0)
        {
            return;
        }

        // The last unit takes the leaving one's place: the order of the list is no one's concern.
        var last = notLive[^1];
        notLive[at] = last;
        last.NotLiveIndex = at;
        notLive.RemoveAt(notLive.Count - 1);
        unit.NotLiveIndex = -1;
    }
}
