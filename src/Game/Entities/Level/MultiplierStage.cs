using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// The stage of steps beyond the enemy finish: once opened (bound to the finish's fall), the crowd that is left
/// runs onto its steps, and the highest step a unit reaches is the multiplier the level's win pays. It pays once,
/// when no unit has stepped on for <see cref="settleTime"/> seconds or <see cref="maxTime"/> after opening: the step
/// reached becomes the multiplier of the level it stands in (its <see cref="Level"/>), then <see cref="onPaid"/> runs
/// (bound to the currency manager's PayFinish, which raises the multiplier channel with it, and the level's end).
/// </summary>
public sealed class MultiplierStage : Component
{
    /// <summary>What the stage pays when no unit reaches a step.</summary>
    public float baseMultiplier = 1f;

    public float settleTime = 1.5f;

    public float maxTime = 6f;

    public DesignerEvent onOpened = new();

    public DesignerEvent onPaid = new();

    private double openedAt;
    private double lastArrivalAt;

    public bool IsOpen { get; private set; }

    public bool IsPaid { get; private set; }

    /// <summary>The highest multiplier reached so far; the base one until a unit steps on.</summary>
    public float Reached { get; private set; } = 1f;

    /// <summary>Opens the stage to the crowd; a stage opens once.</summary>
    public void Open()
    {
        if (IsOpen || IsPaid)
        {
            return;
        }

        IsOpen = true;
        Reached = baseMultiplier;
        openedAt = World.Clock.GameTime;
        lastArrivalAt = openedAt;
        onOpened.Invoke();
    }

    /// <summary>Shuts the stage without paying (the level was lost meanwhile).</summary>
    public void Close() => IsOpen = false;

    /// <summary>A unit stood on a step: true when the step is as high as any reached so far.</summary>
    internal bool Arrive(float stepMultiplier)
    {
        lastArrivalAt = World.Clock.GameTime;
        if (stepMultiplier < Reached)
        {
            return false;
        }

        Reached = stepMultiplier;
        return true;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen)
        {
            return;
        }

        var now = World.Clock.GameTime;
        if (now - lastArrivalAt >= settleTime || now - openedAt >= maxTime)
        {
            Pay();
        }
    }

    private void Pay()
    {
        IsOpen = false;
        IsPaid = true;
        var level = FindComponentAbove<Level>();
        if (level.IsAlive())
        {
            level.finishMultiplier = Reached;
        }
        else
        {
            World.Log.Warning($"MultiplierStage: '{SceneObject.Path}' stands in no level; the step reached is not paid.", this);
        }

        onPaid.Invoke();
    }
}
