using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The heads-up display in play: the current and next level numbers over a progress bar, praise and blame words that
/// pop up and fly, running sums of coin pickups and flips, and a tutorial finger while the screen is held.
/// On top of that the bar follows <see cref="levelProgress"/> (the share of the level won so far), a coin burst
/// fades out once it is over, and the finger shows only in the first levels.
/// </summary>
public sealed class InGameUI : UIWindow
{
    private const float RiseHeight = 636f;
    private const float MoneyFadeSeconds = 0.4f;
    private const float BarFillSeconds = 0.25f;

    public FloatVariable? completedLevels;
    public Variable? fullFlip;
    public FloatVariable? collectedCurrency;
    public Slider? progressBar;
    public TextLabel? currentLevelValue;
    public TextLabel? nextLevelValue;
    public SceneObject? finger;
    public List<TextLabel> perfectTexts = new();
    public List<TextLabel> badTexts = new();
    public TextLabel? moneyText;
    public TextLabel? flipText;
    public TweenExt? moneyAnim;
    public List<TextLabel> unusedPerfectTexts = new();
    public List<TextLabel> unusedBadTexts = new();
    public float startY;

    /// <summary>The share of the level won so far, 0 to 1; the bar fills with it. Optional.</summary>
    public FloatVariable? levelProgress;

    /// <summary>The finger shows while fewer levels than this are completed; 0 shows it in every level.</summary>
    public float fingerUntilLevel;

    private Tween moneyFade;
    private float moneyOutline;
    private Tween barFill;

    protected override void OnStart()
    {
        startY = perfectTexts.Count > 0 && perfectTexts[0].IsAlive() ? perfectTexts[0].Transform.LocalPosition.Y : 0f;
        unusedPerfectTexts = new List<TextLabel>(perfectTexts);
        unusedBadTexts = new List<TextLabel>(badTexts);
        foreach (var label in perfectTexts.Concat(badTexts))
        {
            if (label.IsAlive()) label.SceneObject.SetActive(false);
        }
        Hide();

        var money = 0;
        var flips = 0;
        moneyOutline = moneyText.IsAlive() ? moneyText.outline.a : 0f;
        var messages = World.Broker.Receive<Variable>();
        var pickups = messages.Where(this, static (v, ui) => ui.collectedCurrency != null && ReferenceEquals(v, ui.collectedCurrency))
            .Select(static v => ((FloatVariable)v).Value)
            .Publish();
        pickups.Subscribe(amount =>
        {
            if (moneyAnim.IsAlive()) moneyAnim.Play();
            money += (int)amount;
            UIText.Set(moneyText, "+" + UIText.Number(money));
            moneyFade.Kill();
            SetMoneyAlpha(1f);
        }).AddTo(this);
        // The burst is over: its sum fades away instead of standing on the screen until the next pickup.
        pickups.Debounce(TimeSpan.FromSeconds(0.5), World.GameTime).Subscribe(_ =>
        {
            money = 0;
            moneyFade.Kill();
            moneyFade = World.Tweens.To(() => MoneyAlpha, SetMoneyAlpha, 0f, MoneyFadeSeconds);
        }).AddTo(this);
        pickups.Connect().AddTo(this);

        var flipped = messages.Where(this, static (v, ui) => ui.fullFlip != null && ReferenceEquals(v, ui.fullFlip)).Publish();
        flipped.Subscribe(_ =>
        {
            flips++;
            UIText.Set(flipText, "+" + UIText.Number(flips));
        }).AddTo(this);
        flipped.Debounce(TimeSpan.FromSeconds(1.1), World.GameTime).Subscribe(_ => flips = 0).AddTo(this);
        flipped.Connect().AddTo(this);

        if (finger.IsAlive())
        {
            Watch.EveryUpdate(World).Subscribe(this, static (_, ui) =>
            {
                var input = ui.World.Input;
                if (input.GetMouseButtonDown(0)) UIText.Switch(ui.finger, ui.FingerWanted);
                if (input.GetMouseButtonUp(0)) UIText.Switch(ui.finger, false);
            }).AddTo(this);
        }

        if (levelProgress != null)
        {
            Watch.EveryValueChanged(levelProgress, static p => p.Value)
                .Subscribe(this, static (p, ui) => ui.FillBar(p))
                .AddTo(this);
        }
    }

    private bool FingerWanted =>
        fingerUntilLevel <= 0f || !completedLevels.IsAlive() || completedLevels.Value < fingerUntilLevel;

    private float MoneyAlpha => moneyText.IsAlive() ? moneyText.color.a : 0f;

    private void SetMoneyAlpha(float alpha)
    {
        if (!moneyText.IsAlive()) return;
        moneyText.color = moneyText.color.WithAlpha(alpha);
        moneyText.outline = moneyText.outline.WithAlpha(alpha * moneyOutline);
    }

    // The bar eases to the share won, over the range the bar was given.
    private void FillBar(float share)
    {
        if (!progressBar.IsAlive()) return;
        var bar = progressBar;
        var end = bar.MinValue + (Math.Clamp(share, 0f, 1f) * (bar.MaxValue - bar.MinValue));
        barFill.Kill();
        barFill = World.Tweens.To(() => bar.Value, v => bar.Value = v, end, BarFillSeconds).SetEase(Ease.OutQuad);
    }

    public override void Show()
    {
        SetProgressBar();
        if (levelProgress != null) FillBar(levelProgress.Value);
        base.Show();
    }

    public override void Hide() => base.Hide();

    public void ShowPerfectText() => ShowText(true);

    public void ShowBadText() => ShowText(false);

    private void ShowText(bool good)
    {
        var pool = good ? perfectTexts : badTexts;
        var bag = good ? unusedPerfectTexts : unusedBadTexts;
        // An empty pool has nothing to show.
        if (pool.Count == 0) return;
        // Only the same pool is searched, so a praise word does not remove a blame word still on
        // screen.
        var shown = pool.FirstOrDefault(l => l.IsAlive() && l.SceneObject.Active);
        shown?.SceneObject.SetActive(false);
        // A word does not come back until its pool is used up. With three labels, three calls show
        // each once, then the bag is refilled.
        if (bag.Count == 0) bag.AddRange(pool);
        var label = bag.GetRandomItem(out var index);
        bag.RemoveAt(index);
        if (label.IsAlive()) HandleTextAnimation(label);
    }

    private void HandleTextAnimation(TextLabel text)
    {
        var t = text.Transform;
        SetY(t, startY);
        // Completing a pop starts its shrink: complete until nothing of the last animation is left.
        for (var i = 0; i < 4 && World.Tweens.IsTweening(t); i++) t.CompleteTweens();
        text.SceneObject.SetActive(true);

        // The label starts turned edge-on and swings round to face the viewer as it grows.
        t.LocalEulerAngles = new Vector3(0, 90, -50);
        t.TweenLocalRotate(Vector3.Zero, 0.2f).SetEase(Ease.InOutBack);

        SetY(t, startY);
        // The rise takes 1 second, but the pop (0.3), the pause (0.3) and the shrink (0.2) end at
        // 0.8, so the jump back to startY happens at scale zero.
        t.TweenLocalMove(t.LocalPosition with { Y = startY + RiseHeight }, 1f).OnComplete(() => SetY(t, startY));

        t.LocalScale = new Vector3(0.1f);
        t.TweenScale(1f, 0.3f).SetEase(Ease.InOutBack).OnComplete(() =>
        {
            // Started from the callback so that the shrink cannot compete with the pop over the
            // scale. The label stays active afterwards, and ShowText switches it off on a later
            // call.
            t.TweenScale(0f, 0.2f).SetEase(Ease.InOutBack).SetDelay(0.3f);
            t.TweenLocalRotate(new Vector3(0, 0, -20), 0.2f).SetEase(Ease.InOutBack).SetDelay(0.3f);
        });
    }

    private void SetProgressBar()
    {
        if (progressBar.IsAlive())
        {
            barFill.Kill();
            progressBar.Value = 0;
            progressBar.MinValue = 0;
            progressBar.MaxValue = 0.9f;
        }
        var completed = completedLevels.IsAlive() ? completedLevels.Value : 0f;
        UIText.Set(currentLevelValue, UIText.Number(completed));
        UIText.Set(nextLevelValue, UIText.Number(completed + 1));
    }

    private static void SetY(Transform t, float y)
    {
        // Tween callbacks call this up to a second later, when the label may already be destroyed.
        if (!t.IsDestroyed) t.LocalPosition = t.LocalPosition with { Y = y };
    }
}
