using System.Globalization;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Entities;

/// <summary>
/// An obstacle with hit points: every unit that enters is consumed and takes one off. Health is watched
/// each frame for the label, the fall at zero (again for each value below) and the half-way mark.
/// </summary>
public sealed class Wall : Component
{
    /// <summary>The wall's volume: every unit that runs into it is consumed.</summary>
    public TriggerObject? trigger;

    /// <summary>Hit points: the units the wall consumes, one each, before it sinks and lets the units behind run on.</summary>
    [Range(1, 100_000)]
    public int health;

    /// <summary>The label that shows the hit points left.</summary>
    public TextLabel3D? hpText;

    public DesignerEvent onHalfHealth = new();

    public DesignerEvent onZeroHealth = new();

    private int maxHealth;

    protected override void OnStart()
    {
        maxHealth = health;
        SetHealthText();

        if (trigger.IsAlive())
        {
            trigger.Entered
                .Select(static c => c.GetComponent<Minion>())
                .Where(static m => m != null)
                .Subscribe(this, static (m, w) =>
                {
                    m!.HandleCellEnter();
                    w.health--;
                })
                .AddTo(this);
        }

        Watch.EveryValueChanged(this, static w => w.health)
            .Subscribe(this, static (_, w) => w.SetHealthText())
            .AddTo(this);
        Watch.EveryValueChanged(this, static w => w.health)
            .Where(static h => h <= 0)
            .Subscribe(this, static (_, w) => w.onZeroHealth.Invoke())
            .AddTo(this);
        Watch.EveryValueChanged(this, static w => w.health)
            .Where(this, static (h, w) => h == w.maxHealth / 2)
            .Subscribe(this, static (_, w) => w.onHalfHealth.Invoke())
            .AddTo(this);
    }

    private void SetHealthText()
    {
        if (hpText != null)
        {
            hpText.Text = health.ToString(CultureInfo.InvariantCulture);
        }
    }
}
