using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// The units of each side that are free to be gathered: in no group, on no leader's point, never launched and not made
/// by a gate. The units keep it themselves as their state changes, so looking for one does not walk the scene. Whether
/// a unit's object is active is not kept: read it when asking, as a walk of the scene would skip an inactive one.
/// </summary>
public sealed class FreeUnits
{
    private static readonly ConditionalWeakTable<World, FreeUnits> Worlds = new();

    // Two sides in every level: a short list beats a dictionary, and a side may be null.
    private readonly List<(Variable? Side, List<Minion> Units)> sides = new();

    /// <summary>The index of the world's units.</summary>
    public static FreeUnits Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Worlds.GetOrCreateValue(world);
    }

    /// <summary>The free units of the side, in no particular order; the list changes as units are gathered or made.</summary>
    public IReadOnlyList<Minion> OfSide(Variable? side) => ListOf(side);

    /// <summary>Puts the unit on its side's list or takes it off; called by the unit whenever what makes it free changes.</summary>
    internal void Place(Minion unit, bool free)
    {
        var list = free ? ListOf(unit.Side) : null;
        if (ReferenceEquals(list, unit.FreeList))
        {
            return;
        }

        Remove(unit);
        if (list != null)
        {
            unit.FreeList = list;
            unit.FreeIndex = list.Count;
            list.Add(unit);
        }
    }

    private static void Remove(Minion unit)
    {
        if (unit.FreeList is not { } list)
        {
            return;
        }

        // The last unit takes the leaving one's place: the order of the list is no one's concern.
        var last = list[^1];
        list[unit.FreeIndex] = last;
        last.FreeIndex = unit.FreeIndex;
        list.RemoveAt(list.Count - 1);
        unit.FreeList = null;
        unit.FreeIndex = -1;
    }

    private List<Minion> ListOf(Variable? side)
    {
        foreach (var (s, units) in sides)
        {
            if (ReferenceEquals(s, side))
            {
                return units;
            }
        }

        var added = new List<Minion>();
        sides.Add((side, added));
        return added;
    }
}
