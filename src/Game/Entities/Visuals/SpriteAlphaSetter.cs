using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Fades a sprite to <see cref="value"/> over <see cref="time"/>, at start if asked or on demand.</summary>
public sealed class SpriteAlphaSetter : Component
{
    public bool doOnStart;
    public float value;
    public float time;
    public SpriteRenderer? target;

    public void SetAlpha()
    {
        if (target.IsAlive())
        {
            World.Tweens.Fade(target, value, time);
        }
        else
        {
            World.Log.Warning($"SpriteAlphaSetter: no sprite set on '{SceneObject.Path}'.", this);
        }
    }

    protected override void OnStart()
    {
        if (doOnStart)
        {
            SetAlpha();
        }
    }
}
