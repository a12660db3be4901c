using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// A floor tile owned by a side: a unit of another side that enters takes it over for its own side and is
/// consumed. The owner is watched each frame for the side events.
/// </summary>
public sealed class Cell : Component
{
    /// <summary>The side that owns the tile now (a side token); a unit of another side that enters takes it over and is consumed.</summary>
    public Variable? side;

    public Variable? playerSide;

    public Variable? botSide;

    /// <summary>The tile's volume, which reports the units that enter it.</summary>
    public TriggerObject? minionTrigger;

    public DesignerEvent onSideChanged = new();

    public DesignerEvent onBotSide = new();

    public DesignerEvent onPlayerSide = new();

    /// <summary>The tile whose colour shows its owner.</summary>
    public MeshRenderer? cellRenderer;

    /// <summary>Seconds the tile takes to turn to its new owner's colour.</summary>
    [Range(0, 60)]
    public float colorChangeTime = 0.3f;

    public Variable? Side => side;

    /// <summary>Tweens the tile's own material to the colour held by the asset.</summary>
    public void ChangeColor(ColorVariable? color)
    {
        if (color != null && cellRenderer?.Material is { } material)
        {
            material.TweenColor(color.Value, colorChangeTime);
        }
    }

    protected override void OnStart()
    {
        if (minionTrigger.IsAlive())
        {
            minionTrigger.Entered
                .Select(static c => c.GetComponent<Minion>())
                .Where(this, static (m, cell) => m != null && m.Side != cell.side)
                .Subscribe(this, static (m, cell) =>
                {
                    cell.side = m!.Side;
                    cell.onSideChanged.Invoke();
                    m.HandleCellEnter();
                })
                .AddTo(this);
        }

        Watch.EveryValueChanged(this, static c => c.side)
            .Where(this, static (s, c) => s != null && s == c.playerSide)
            .Subscribe(this, static (_, c) => c.onPlayerSide.Invoke())
            .AddTo(this);
        Watch.EveryValueChanged(this, static c => c.side)
            .Where(this, static (s, c) => s != null && s == c.botSide)
            .Subscribe(this, static (_, c) => c.onBotSide.Invoke())
            .AddTo(this);
    }
}
