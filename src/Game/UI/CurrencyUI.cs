/*
 * Keeps a coin label in step with a shared balance by running a tween from the number on display
 * to the current balance, once at start and again after each delayed change.
 */
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>The coin balance, which counts to each new value half a second after it changes.</summary>
public sealed class CurrencyUI : UIWindow
{
    private const float CountSeconds = 0.5f;

    public FloatVariable? currency;
    public TextLabel? coinsValue;

    protected override void OnStart()
    {
        var shown = (int)Balance;
        // Both the start and the target are read when this runs, so a count continues from the
        // number on screen.
        void CountUp()
        {
            World.Tweens.To(() => shown, v =>
            {
                shown = v;
                UIText.Set(coinsValue, UIText.Number(v));
            }, (int)Balance, CountSeconds);
        }

        CountUp();
        Watch.EveryValueChanged(this, static ui => ui.Balance)
            .Delay(TimeSpan.FromSeconds(CountSeconds), World.GameTime)
            .Subscribe(_ => CountUp())
            .AddTo(this);
    }

    private float Balance => currency.IsAlive() ? currency.Value : 0f;
}
