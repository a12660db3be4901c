using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// Ends a level the player can no longer win: from <see cref="startedBy"/> (play begins) until any of
/// <see cref="stopOn"/> (an outcome, a new level), once no unit of <see cref="side"/> has been in play for
/// <see cref="graceSeconds"/> (none following, running, free to recruit or waiting on a spawn place), it raises
/// <see cref="ranOut"/> once. Without it a level with no enemy to take the player's base never ends when the crowd is spent.
/// </summary>
public sealed class CrowdSupply : Component
{
    /// <summary>Frames between two looks at the count (kept by the units), so a spent level ends on the frame it always did.</summary>
    public const int SampleFrames = 10;

    public Variable? side;
    public Variable? startedBy;
    public List<Variable> stopOn = new();
    public Variable? ranOut;

    /// <summary>
    /// Seconds (game time) with no unit before the level is given up: longer than a spawn place's refill and a
    /// gate's pause between two new units, so a crowd about to get more is never called spent.
    /// </summary>
    [Range(0.5, 60)]
    public float graceSeconds = 3f;

    private bool watching;
    private float empty;
    private int frames;

    /// <summary>Whether play is being watched now.</summary>
    public bool Watching => watching;

    protected override void OnStart()
    {
        var messages = World.Broker.Receive<Variable>();
        if (startedBy != null)
        {
            messages.Where(this, static (v, s) => ReferenceEquals(v, s.startedBy))
                .Subscribe(this, static (_, s) => s.Begin())
                .AddTo(this);
        }

        messages.OfAny(stopOn).Subscribe(this, static (_, s) => s.watching = false).AddTo(this);
    }

    private void Begin()
    {
        watching = true;
        empty = 0f;
        frames = 0;
    }

    protected override void OnUpdate()
    {
        if (!watching)
        {
            return;
        }

        empty += World.Clock.DeltaTime;
        if (++frames < SampleFrames)
        {
            return;
        }

        frames = 0;
        if (CrowdCensus.Count(World, side) > 0)
        {
            empty = 0f;
            return;
        }

        if (empty >= graceSeconds)
        {
            watching = false;
            ranOut?.Publish();
        }
    }
}
