using System.Runtime.CompilerServices;
using Vantrel.Engine.Scene;

namespace Vantrel.Managers;

/// <summary>
/// Runs the Init of each listed manager once, in list order, in its creation hook: the start scene creates
/// it first, so every manager is initialised before any scene component starts. A manager listed twice, or
/// met again by a second start-up component in the same world, is not initialised again.
/// </summary>
public sealed class ManagerStartup : Component
{
    private static readonly ConditionalWeakTable<World, HashSet<ManagerSO>> Initialised = new();

    public List<ManagerSO> managers = new();

    protected override void OnCreate()
    {
        var done = Initialised.GetValue(World, static _ => new HashSet<ManagerSO>(ReferenceEqualityComparer.Instance));
        for (var i = 0; i < managers.Count; i++)
        {
            var manager = managers[i];
            if (!manager.IsAlive())
            {
                World.Log.Error($"ManagerStartup| managers[{i}] is missing; skipped", this);
                continue;
            }

            if (!done.Add(manager))
            {
                World.Log.Warning($"ManagerStartup| {manager} is already initialised; its Init is not run again", this);
                continue;
            }

            // One failing manager must not keep the rest from starting.
            try
            {
                manager.Init();
            }
            catch (Exception ex)
            {
                World.ReportException(ex, manager);
            }
        }
    }
}
