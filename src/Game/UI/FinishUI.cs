using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>The screen after a won level: the coins it earned and the number of the level just played.</summary>
public sealed class FinishUI : UIWindow
{
    private const float CountSeconds = 0.5f;

    public FloatVariable? completedLevels;
    public PlayerScoreVariable? playerScoreMessage;
    public FloatVariable? loopFromLevel;
    public TextLabel? totalCoins;
    public TextLabel? levelValue;

    private Tween counting;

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

    /// <summary>Shows the screen and counts the coins up to the level's total.</summary>
    public override void Show()
    {
        base.Show();
        var end = (int)float.Round(Total, MidpointRounding.ToEven);
        var shown = 0;
        counting.Kill();
        counting = World.Tweens.To(() => shown, v =>
        {
            shown = v;
            UIText.Set(totalCoins, UIText.Number(v));
        }, end, CountSeconds);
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
