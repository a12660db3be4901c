namespace Vantrel.Engine.Physics;

/// <summary>How the renderer places a body between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last step left it.</summary>
    None = 0,

    /// <summary>Drawn between the last two steps' poses.</summary>
    Interpolate = 1,

    /// <summary>Drawn ahead of the last step along its velocity.</summary>
    Extrapolate = 2,
}
