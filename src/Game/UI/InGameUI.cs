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
/// </summary>
public sealed class InGameUI : UIWindow
{
    private const float RiseHeight = 636f;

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
        var messages = World.Broker.Receive<Variable>();
        var pickups = messages.Where(this, static (v, ui) => ui.collectedCurrency != null && ReferenceEquals(v, ui.collectedCurrency))
            .Select(static v => ((FloatVariable)v).Value)
            .Publish();
        pickups.Subscribe(amount =>
        {
            if (moneyAnim.IsAlive()) moneyAnim.Play();
            money += (int)amount;
            UIText.Set(moneyText, "+" + UIText.Number(money));
        }).AddTo(this);
        pickups.Debounce(TimeSpan.FromSeconds(0.5), World.GameTime).Subscribe(_ => money = 0).AddTo(this);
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
                if (input.GetMouseButtonDown(0)) UIText.Switch(ui.finger, true);
                if (input.GetMouseButtonUp(0)) UIText.Switch(ui.finger, false);
            }).AddTo(this);
        }
    }

    public override void Show()
    {
        SetProgressBar();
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
        var shown = pool.FirstOrDefault(l => l.IsAlive() && l.SceneObject.Active);
        shown?.SceneObject.SetActive(false);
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

        t.LocalEulerAngles = new Vector3(0, 90, -50);
        t.TweenLocalRotate(Vector3.Zero, 0.2f).SetEase(Ease.InOutBack);

        SetY(t, startY);
        t.TweenLocalMove(t.LocalPosition with { Y = startY + RiseHeight }, 1f).OnComplete(() => SetY(t, startY));

        t.LocalScale = new Vector3(0.1f);
        t.TweenScale(1f, 0.3f).SetEase(Ease.InOutBack).OnComplete(() =>
        {
            t.TweenScale(0f, 0.2f).SetEase(Ease.InOutBack).SetDelay(0.3f);
            t.TweenLocalRotate(new Vector3(0, 0, -20), 0.2f).SetEase(Ease.InOutBack).SetDelay(0.3f);
        });
    }

    private void SetProgressBar()
    {
        if (progressBar.IsAlive())
        {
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
        if (!t.IsDestroyed) t.LocalPosition = t.LocalPosition with { Y = y };
    }
}
