namespace Vantrel.Engine.Physics;

/// <summary>How a force is applied. Force and acceleration act over the next physics step; impulse and velocity change act at once.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, scaled by the step and divided by the mass.</summary>
    Force = 0,

    /// <summary>A momentary push in newton-seconds, divided by the mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration, scaled by the step, whatever the mass.</summary>
    Acceleration = 5,
}
