using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// Units whose colliders go off (<see cref="Minion.LeaveContacts"/>) once the physics step that is delivering contacts
/// has delivered them all: switching a collider off in the middle of the delivery would lose the other half of the same
/// contact, the unit's own, which may be what stops its run. The component that asks owns the wait.
/// </summary>
internal sealed class ContactsEnding
{
    private readonly List<Minion> units = new();
    private readonly Action<Component> run;
    private long askedInFrame = -1;

    public ContactsEnding() => run = _ => Run();

    public void Add(Component owner, Minion unit)
    {
        units.Add(unit);
        // The wait is dropped if its owner is switched off first: a frame later the units would wait for good.
        var frame = owner.World.Clock.FrameCount;
        if (askedInFrame != frame)
        {
            askedInFrame = frame;
            owner.World.AfterNextFixedStep(owner, run);
        }
    }

    private void Run()
    {
        askedInFrame = -1;
        foreach (var unit in units)
        {
            if (unit.IsAlive())
            {
                unit.LeaveContacts();
            }
        }

        units.Clear();
    }
}
