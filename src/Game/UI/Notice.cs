using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>A short message that appears at once, stands for <see cref="holdTime"/> and fades out ("Not enough coins").</summary>
public sealed class Notice : Component
{
    public CanvasGroup? group;
    public float holdTime = 1.2f;
    public float fadeTime = 0.35f;

    private Tween fading;

    public void Show()
    {
        if (!group.IsAlive()) return;
        var g = group;
        fading.Kill();
        g.Alpha = 1f;
        fading = World.Tweens.To(() => g.Alpha, v => g.Alpha = v, 0f, fadeTime).SetDelay(holdTime);
    }

    protected override void OnStart()
    {
        if (group.IsAlive() && !fading.IsActive) group.Alpha = 0f;
    }
}
