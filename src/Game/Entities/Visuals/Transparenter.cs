using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Utility;
using Vantrel.Variables;
using static Vantrel.Entities.StandardShaderUtils;

namespace Vantrel.Entities;

/// <summary>
/// Fades its renderers' materials while the player is closer than <see cref="distanceToFade"/> and shows
/// them again when the player is farther, switching only when the distance crosses it. It begins 0.2 s
/// after it starts.
/// </summary>
public sealed class Transparenter : Component
{
    private const float SetUpDelay = 0.2f;

    public float distanceToFade = 15f;
    public float targetAlpha = 0.3f;
    public float fadeDuration = 0.2f;
    public List<Renderer?> renders = new();
    public GameObjectVariable? player;
    public DesignerEvent onFade = new();
    public DesignerEvent onShow = new();
    public float currentDistance;

    private bool shown = true;
    private bool warnedNoPlayer;

    /// <summary>True until the player comes closer than the fade distance, and again once it is farther.</summary>
    public bool IsShown => shown;

    private bool Live => Enabled && SceneObject.Active;

    protected override void OnStart()
    {
        Get.Delay(World, SetUpDelay)
            .Subscribe(this, static (_, t) => t.SetUp())
            .AddTo(SceneObject);
    }

    private void SetUp()
    {
        // Measured first, so each frame's watch reads the distance of that frame.
        Watch.EveryUpdate(World)
            .Subscribe(this, static (_, t) => t.Measure())
            .AddTo(SceneObject);
        Watch.EveryValueChanged(this, static t => t.currentDistance)
            .Subscribe(this, static (d, t) => t.OnDistance(d))
            .AddTo(SceneObject);
    }

    private void Measure()
    {
        if (!Live)
        {
            return;
        }

        var target = player.IsAlive() ? player.Value : null;
        if (!target.IsAlive())
        {
            // Until the player exists there is nothing to measure: keep the last distance.
            if (!warnedNoPlayer)
            {
                warnedNoPlayer = true;
                World.Log.Warning($"Transparenter: no player to measure from on '{SceneObject.Path}'.", this);
            }

            return;
        }

        currentDistance = target.GetDistanceTo(SceneObject);
    }

    private void OnDistance(float distance)
    {
        if (!Live)
        {
            return;
        }

        if (distance < distanceToFade && shown)
        {
            shown = false;
            onFade.Invoke();
            Switch(BlendMode.Fade, targetAlpha);
        }
        else if (distance > distanceToFade && !shown)
        {
            shown = true;
            onShow.Invoke();
            Switch(BlendMode.Opaque, 1f);
        }
    }

    private void Switch(BlendMode mode, float alpha)
    {
        foreach (var renderer in renders)
        {
            if (!renderer.IsAlive())
            {
                continue;
            }

            foreach (var material in renderer.Materials)
            {
                if (material == null)
                {
                    continue;
                }

                ChangeRenderMode(material, mode);
                World.Tweens.Fade(material, alpha, fadeDuration);
            }
        }
    }
}
