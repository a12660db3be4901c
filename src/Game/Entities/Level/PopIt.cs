using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>A prop that reports every unit of another side (or of none) that enters it.</summary>
public sealed class PopIt : Component
{
    private const float ColorChangeTime = 0.3f;

    public Variable? side;

    public DesignerEvent onMinionEnter = new();

    public TriggerObject? minionTrigger;

    public SkinnedMeshRenderer? rend;

    /// <summary>Tweens the prop's own material to the colour held by the asset.</summary>
    public void ChangeColor(ColorVariable? color)
    {
        if (color != null && rend?.Material is { } material)
        {
            material.TweenColor(color.Value, ColorChangeTime);
        }
    }

    protected override void OnStart()
    {
        if (!minionTrigger.IsAlive())
        {
            return;
        }

        minionTrigger.Entered
            .Select(static c => c.GetComponent<Minion>())
            .Where(this, static (m, p) => m != null && m.Side != p.side)
            .Subscribe(this, static (_, p) => p.onMinionEnter.Invoke())
            .AddTo(this);
    }
}
