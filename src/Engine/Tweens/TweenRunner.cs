namespace Vantrel.Engine.Tweens;

/// <summary>Advances every running tween once per frame, after the components' updates.</summary>
public sealed class TweenRunner
{
    internal void Advance(float gameDelta, float realDelta)
    {
        _ = gameDelta;
        _ = realDelta;
    }
}
