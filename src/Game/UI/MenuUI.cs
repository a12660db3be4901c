using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The screen before a level: the level number, a row of progress dots once the introductory levels are behind, and
/// the skins button. It fades in when shown and raises <see cref="menuShowEnded"/> when the fade has ended.
/// </summary>
public sealed class MenuUI : UIWindow
{
    public FloatVariable? completedLevels;
    public FloatVariable? loopFromLevel;
    public Variable? menuShowEnded;
    public Variable? levelDecreased;
    public SceneObject? skinsButton;
    public SceneObject? tutorial;
    public SceneObject? levelProgressBar;
    public TextLabel? levelValueText;
    public CanvasGroup? canvas;
    public List<LevelProgress> levelProgresses = new();

    private Tween fadeIn;

    private float Completed => completedLevels.IsAlive() ? completedLevels.Value : 0f;

    private float LoopFrom => loopFromLevel.IsAlive() ? loopFromLevel.Value : 0f;

    protected override void OnStart()
    {
        if (tutorial.IsAlive()) tutorial.Transform.LocalScale = new Vector3(0.01f);
        UIText.Set(levelValueText, UIText.Number(Completed));
        HandleLevelProgress();
        Show();
        World.Broker.Receive<Variable>()
            .Where(this, static (v, m) => m.levelDecreased != null && ReferenceEquals(v, m.levelDecreased))
            .Subscribe(this, static (_, m) => m.Show())
            .AddTo(this);
        Watch.EveryValueChanged(this, static m => m.Completed)
            .Subscribe(this, static (v, m) => m.OnCompletedLevels(v))
            .AddTo(this);
    }

    private void OnCompletedLevels(float value)
    {
        UIText.Switch(levelProgressBar, false);
        HandleVisibility();
        if (!(LoopFrom < value)) return;
        HandleLevelProgress();
        UIText.Switch(levelProgressBar, true);
        UIText.Set(levelValueText, UIText.Number(value - LoopFrom));
    }

    // A skins button once hidden stays hidden: only a shown one follows the count.
    private void HandleVisibility()
    {
        if (skinsButton.IsAlive() && skinsButton.Active) skinsButton.SetActive(Completed > LoopFrom);
    }

    private void HandleLevelProgress()
    {
        var dots = levelProgresses;
        if (dots.Count == 0) return;
        foreach (var dot in dots)
        {
            if (!dot.IsAlive()) continue;
            dot.SeNotCompleted();
            dot.Transform.KillTweens(complete: true);
        }
        var c = (int)((Completed - (LoopFrom + 1)) % dots.Count);
        if (c < 0) return;
        for (var i = 0; i < c; i++)
        {
            if (dots[i].IsAlive()) dots[i].SetCompleted();
        }
        if (!dots[c].IsAlive()) return;
        dots[c].SetCurrent();
        dots[c].Transform.TweenPunchScale(new Vector3(0.1f), 2f, 1, 0.5f).SetLoops(-1, LoopType.Incremental);
    }

    public override void Show()
    {
        // The menu is the calm moment between levels: a full collection here keeps it out of play. It runs in the
        // background, beside the frames: a blocking one over the loaded content stalled the frame that showed the menu.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        base.Show();
        if (!canvas.IsAlive())
        {
            menuShowEnded?.Publish();
            return;
        }
        fadeIn = canvas.TweenFade(1f, 0.2f).OnComplete(() => menuShowEnded?.Publish());
    }

    public override void Hide()
    {
        // A fade-in cut short by hiding never ends, so nothing waiting for it pops up over play.
        fadeIn.Kill();
        if (!canvas.IsAlive())
        {
            base.Hide();
            return;
        }
        canvas.TweenFade(0f, 0.001f).OnComplete(base.Hide);
    }
}
