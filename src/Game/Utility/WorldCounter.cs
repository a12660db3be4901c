using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;

namespace Vantrel.Utility;

/// <summary>
/// A static counter's value kept per world, so it reads 0 in every new world (each test has its own host, and test
/// classes may run side by side). Without a current world one value of its own stands in. Main thread only.
/// </summary>
internal sealed class WorldCounter
{
    private readonly ConditionalWeakTable<World, StrongBox<int>> values = new();
    private readonly StrongBox<int> outside = new();

    public int Value
    {
        get => Box.Value;
        set => Box.Value = value;
    }

    private StrongBox<int> Box => World.Current is { } world ? values.GetValue(world, static _ => new StrongBox<int>()) : outside;
}
