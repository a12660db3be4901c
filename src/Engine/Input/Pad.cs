namespace Vantrel.Engine.Input;

/// <summary>A game pad's analog axes. Sticks read -1 to 1 with +x to the right and +y up (stick pushed away); triggers 0 to 1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>A game pad's buttons, named by place: the face buttons by compass point, then shoulders, menu buttons, the pad's cross and stick clicks.</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}
