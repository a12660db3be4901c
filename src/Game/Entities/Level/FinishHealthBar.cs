using System.Globalization;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>
/// A finish's hit points where a player sees them: a gauge with the number that flashes on every hit and, with
/// <see cref="warnBelowHalf"/>, turns to the warning look once fewer than half are left. It can also report the
/// share of the hit points taken, for the HUD's progress bar.
/// </summary>
public sealed class FinishHealthBar : Component
{
    private const float FlashSeconds = 0.3f;

    public FinishObject? finish;
    public WorldGauge? gauge;

    /// <summary>Written with the share of the starting hit points taken so far, 0 to 1. Optional.</summary>
    public FloatVariable? progress;

    /// <summary>When set, the gauge stays hidden until this channel is raised (play begins), so it is not over the menu.</summary>
    public Variable? shownBy;

    /// <summary>Shows the gauge only in a level with a bot: with nothing to attack the base, its hit points say nothing.</summary>
    public bool onlyWithBot;

    public bool warnBelowHalf;
    public Color warnColor = new(1f, 0.25f, 0.2f);
    /// <summary>The caption while warning; the gauge's own caption otherwise.</summary>
    public string warnCaption = "";

    private int startHealth;
    private int shown;
    private Color normalColor;
    private string normalCaption = "";
    private bool warning;
    private Tween flashing;

    /// <summary>True once fewer than half of the starting hit points are left (and warnings are wanted).</summary>
    public bool Warning => warning;

    protected override void OnStart()
    {
        if (!finish.IsAlive())
        {
            return;
        }

        startHealth = finish.health;
        shown = startHealth;
        if (gauge.IsAlive())
        {
            normalColor = gauge.fillColor;
            normalCaption = gauge.caption;
        }

        Watch.EveryValueChanged(finish, static f => f.health)
            .Subscribe(this, static (h, bar) => bar.Show(h))
            .AddTo(this);

        if (shownBy != null && gauge.IsAlive())
        {
            gauge.Enabled = false;
            World.Broker.Receive<Variable>()
                .Where(this, static (v, bar) => ReferenceEquals(v, bar.shownBy))
                .Subscribe(this, static (_, bar) =>
                {
                    if (bar.gauge.IsAlive()) bar.gauge.Enabled = !bar.onlyWithBot || bar.World.FindFirst<Bot>() != null;
                })
                .AddTo(this);
        }
    }

    private void Show(int health)
    {
        var hit = health < shown;
        shown = health;
        if (progress != null)
        {
            progress.Value = startHealth > 0 ? Math.Clamp(1f - ((float)health / startHealth), 0f, 1f) : 1f;
        }

        if (!gauge.IsAlive())
        {
            return;
        }

        var g = gauge;
        g.Value = startHealth > 0 ? (float)health / startHealth : 0f;
        g.Text = health.ToString(CultureInfo.InvariantCulture);
        warning = warnBelowHalf && health * 2 < startHealth;
        g.fillColor = warning ? warnColor : normalColor;
        g.caption = warning && warnCaption.Length > 0 ? warnCaption : normalCaption;
        if (hit)
        {
            flashing.Kill();
            g.Flash = 1f;
            flashing = World.Tweens.To(() => g.Flash, v => g.Flash = v, 0f, FlashSeconds).SetTarget(g);
        }
    }
}
