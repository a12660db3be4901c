using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The screen after a won level: the coins it earned and the number of the level just played. With the
/// <see cref="levelCoins"/> and <see cref="multiplier"/> rows given, it counts up what was earned in order: the
/// level's coins, then the multiplier pops in, then the total counts on from the coins.
/// </summary>
public sealed class FinishUI : UIWindow
{
    private const float CountSeconds = 0.5f;
    private const float RowCountSeconds = 0.4f;
    private const float MultiplierSeconds = 0.3f;

    public FloatVariable? completedLevels;
    public PlayerScoreVariable? playerScoreMessage;
    public FloatVariable? loopFromLevel;
    public TextLabel? totalCoins;
    public TextLabel? levelValue;

    /// <summary>The level's own coins (picked up and the finish's), before the multiplier. Optional.</summary>
    public TextLabel? levelCoins;

    /// <summary>The finish multiplier, shown as "x2". Optional.</summary>
    public TextLabel? multiplier;

    private Tween counting;
    private Tween rowCounting;
    private Tween multiplierPop;

    // The count as the frame began: a win advances it before the screen is told to show the level.
    private float levelInPlay;

    private float Total => playerScoreMessage.IsAlive() && playerScoreMessage.Value is { } score ? score.Total : 0f;

    protected override void OnStart()
    {
        Hide();
        World.Broker.Receive<Variable>()
            .Where(this, static (v, ui) => ui.playerScoreMessage != null && ReferenceEquals(v, ui.playerScoreMessage))
            .Subscribe(this, static (_, ui) => ui.ShowRoundedTotal())
            .AddTo(this);
        Watch.EveryValueChanged(this, static ui => ui.completedLevels.IsAlive() ? ui.completedLevels.Value : 0f)
            .Subscribe(this, static (v, ui) => ui.levelInPlay = v)
            .AddTo(this);
    }

    /// <summary>Shows the screen and counts the coins up to the level's total, row by row when the rows are there.</summary>
    public override void Show()
    {
        base.Show();
        var score = playerScoreMessage.IsAlive() ? playerScoreMessage.Value : null;
        var end = (int)float.Round(Total, MidpointRounding.ToEven);
        counting.Kill();
        rowCounting.Kill();
        multiplierPop.Kill();
        if (!levelCoins.IsAlive() || score == null)
        {
            CountTotal(0, end, CountSeconds);
            return;
        }

        var coins = (int)float.Round(score.finishCoins + score.coins, MidpointRounding.ToEven);
        var shownCoins = 0;
        UIText.Set(levelCoins, "0");
        UIText.Set(multiplier, "");
        UIText.Set(totalCoins, "0");
        var multiplierRow = multiplier;
        rowCounting = World.Tweens.To(() => shownCoins, v =>
        {
            shownCoins = v;
            UIText.Set(levelCoins, UIText.Number(v));
        }, coins, RowCountSeconds).OnComplete(() =>
        {
            if (!multiplierRow.IsAlive())
            {
                CountTotal(coins, end, RowCountSeconds);
                return;
            }

            UIText.Set(multiplierRow, "x" + UIText.Number(score.finishMults));
            var t = multiplierRow.Transform;
            t.LocalScale = new Vector3(1.6f);
            multiplierPop = t.TweenScale(1f, MultiplierSeconds).SetEase(Ease.OutBack)
                .OnComplete(() => CountTotal(coins, end, RowCountSeconds));
        });
    }

    private void CountTotal(int from, int end, float seconds)
    {
        var shown = from;
        UIText.Set(totalCoins, UIText.Number(from));
        counting = World.Tweens.To(() => shown, v =>
        {
            shown = v;
            UIText.Set(totalCoins, UIText.Number(v));
        }, end, seconds);
    }

    public void HandleTexts()
    {
        var total = Total;
        World.Log.Info(UIText.Number(total), this);
        UIText.Set(totalCoins, UIText.Number(total));
        var completed = levelInPlay;
        var loopFrom = loopFromLevel.IsAlive() ? loopFromLevel.Value : 0f;
        if (completed - loopFrom > 0) UIText.Set(levelValue, UIText.Number(completed - loopFrom));
    }

    private void ShowRoundedTotal() => UIText.Set(totalCoins, UIText.Number(float.Round(Total, MidpointRounding.ToEven)));
}
