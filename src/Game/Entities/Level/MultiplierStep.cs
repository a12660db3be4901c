using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// One step of a <see cref="MultiplierStage"/>: while the stage is open, units of the climbing side that enter its
/// volume stand on it (up to <see cref="capacity"/>; the others run on to the next step) and cheer. The first unit
/// that stands on it reaches its multiplier; <see cref="onReached"/> fires then, unless a higher step was reached before.
/// </summary>
public sealed class MultiplierStep : Component
{
    public MultiplierStage? stage;

    public float multiplier = 1f;

    /// <summary>Units that stand on this step; 0 holds every unit that gets here (the top step).</summary>
    public int capacity = 10;

    /// <summary>The side that climbs; units of other sides are ignored.</summary>
    public Variable? side;

    public TriggerObject? minionTrigger;

    /// <summary>Half the width and half the depth, in this object's own units, of the area that standing units spread over.</summary>
    public Vector2 spread = new(6f, 1.6f);

    public DesignerEvent onReached = new();

    public DesignerEvent onUnitStands = new();

    private readonly ContactsEnding contactsEnding = new();
    private bool reached;

    public int Standing { get; private set; }

    protected override void OnStart()
    {
        if (!minionTrigger.IsAlive())
        {
            World.Log.Warning($"MultiplierStep: '{SceneObject.Path}' has no trigger; no unit can stand on it.", this);
            return;
        }

        minionTrigger.Entered
            .Select(static c => c.GetComponent<Minion>())
            .Subscribe(this, static (m, step) => step.Stand(m))
            .AddTo(this);
    }

    /// <summary>
    /// The n-th place on the step: low-discrepancy points fill the area evenly without drawing on the world's random
    /// source, so a stage leaves what follows the win playing as it would have.
    /// </summary>
    internal static Vector3 Place(int n, Vector2 spread)
    {
        var u = (n * 0.6180340f) % 1f;
        var v = (n * 0.7548777f) % 1f;
        return new Vector3(((2f * u) - 1f) * spread.X, 0f, ((2f * v) - 1f) * spread.Y);
    }

    private void Stand(Minion? unit)
    {
        if (unit == null || !unit.Enabled || unit.Side != side || !stage.IsAlive() || !stage.IsOpen)
        {
            return;
        }

        if (capacity > 0 && Standing >= capacity)
        {
            return;
        }

        Standing++;
        // A disabled unit ends its run; it walks to its place on the step and cheers there.
        unit.Enabled = false;
        // Standing, it is no one's to touch: a step holding hundreds would have them touch one another all the time.
        contactsEnding.Add(this, unit);
        var place = Place(Standing, spread);
        unit.SetFinishPoints(false, [Transform.LocalToWorldPoint(place)]);
        onUnitStands.Invoke();
        var highest = stage.Arrive(multiplier);
        if (!reached && highest)
        {
            reached = true;
            onReached.Invoke();
        }
    }
}
