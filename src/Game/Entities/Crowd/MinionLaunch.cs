namespace Vantrel.Entities;

/// <summary>
/// Where a unit is in its launch. A run only ever happens while the unit is launched, so one value holds both;
/// following, homing and being thrown stay apart from it because each can overlap a launch (a redirected unit stays
/// launched, and a thrown unit of its own side can be recruited and launched again while it still counts as thrown).
/// </summary>
internal enum MinionLaunch
{
    /// <summary>Free or following: <see cref="Minion.Attack"/> launches it.</summary>
    NotLaunched,

    /// <summary>Launched and running along its attack direction.</summary>
    Running,

    /// <summary>Launched, the run over (sent to a target, or disabled): it ignores Attack and following until thrown.</summary>
    RunOver,
}
