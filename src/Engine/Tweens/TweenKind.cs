namespace Vantrel.Engine.Tweens;

/// <summary>What a tween drives; decides how its start is read and its value written.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    Jump,
    LocalJump,
    PunchPosition,
    PunchRotation,
    PunchScale,
    MaterialColor,
    SpriteColor,
    LightColor,
    Alpha,
    TrailWidth,
    Float,
    Int,
    TimeScale,
}
