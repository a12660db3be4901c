using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Shrinks a trail's width to nothing over <see cref="fadeTime"/>, at start if asked or on demand.</summary>
public sealed class TrailFader : Component
{
    public TrailRenderer? trail;
    public float fadeTime = 1f;
    public bool doAtStart;

    public void Fade()
    {
        if (trail.IsAlive())
        {
            World.Tweens.Width(trail, 0f, fadeTime);
        }
        else
        {
            World.Log.Warning($"TrailFader: no trail set on '{SceneObject.Path}'.", this);
        }
    }

    protected override void OnStart()
    {
        if (doAtStart)
        {
            Fade();
        }
    }
}
