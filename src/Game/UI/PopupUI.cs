using System.Numerics;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The unlock popup: when the completed-level count reaches a level of its table, it takes that entry's picture and
/// pops up over the menu once the menu has faded in, until its continue button hides it.
/// </summary>
public sealed class PopupUI : UIWindow
{
    public FloatVariable? completedLevels;
    public Variable? menuShowEnded;
    public SceneObject? unlockObject;
    public Image? unlockImage;
    public Button? continueButton;
    public List<Unlock> unlocks = new();

    /// <summary>One row of the unlock table: at this many completed levels, this picture.</summary>
    public sealed class Unlock
    {
        public int level;
        public string image = "";

        public int Level => level;

        public string Image => image;
    }

    protected override void OnStart()
    {
        Watch.EveryValueChanged(this, static p => p.completedLevels.IsAlive() ? p.completedLevels.Value : 0f)
            .Skip(1)
            .Subscribe(this, static (v, p) => p.Arm(v))
            .AddTo(this);
    }

    private void Arm(float completed)
    {
        var entry = unlocks.FirstOrDefault(u => u != null && u.level == completed);
        if (entry == null) return;
        if (unlockImage.IsAlive()) unlockImage.sprite = entry.image;
        // One menu fade-in, whether or not the popup is still there by then.
        World.Broker.Receive<Variable>()
            .Where(this, static (v, p) => p.menuShowEnded != null && ReferenceEquals(v, p.menuShowEnded))
            .Take(1)
            .Subscribe(this, static (_, p) =>
            {
                if (p.IsAlive()) p.Show();
            });
    }

    public override void Show()
    {
        if (continueButton.IsAlive()) continueButton.Interactable = true;
        base.Show();
        if (unlockObject.IsAlive())
        {
            unlockObject.Transform.LocalScale = new Vector3(0.01f);
            unlockObject.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
        if (continueButton.IsAlive())
            continueButton.Transform.TweenPunchScale(new Vector3(0.05f), 1f, 1, 0.1f).SetLoops(-1, LoopType.Incremental);
    }

    public override void Hide()
    {
        if (continueButton.IsAlive())
        {
            continueButton.Interactable = false;
            continueButton.Transform.KillTweens(complete: true);
        }
        if (!unlockObject.IsAlive())
        {
            base.Hide();
            return;
        }
        unlockObject.Transform.TweenScale(0.01f, 0.2f).SetEase(Ease.InBack).OnComplete(base.Hide);
    }
}
