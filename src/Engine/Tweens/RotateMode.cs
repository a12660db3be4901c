namespace Vantrel.Engine.Tweens;

/// <summary>How a rotation tween reads its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>To the given angles by the shortest way (never more than 180° about one axis).</summary>
    Fast,

    /// <summary>Each Euler angle moves from its current value to the given one, so 720 turns twice.</summary>
    FastBeyond360,

    /// <summary>Adds the angles as a turn about the world's axes.</summary>
    WorldAxisAdd,

    /// <summary>Adds the angles as a turn about the object's own axes.</summary>
    LocalAxisAdd,
}
