namespace Vantrel.Engine.Input;

/// <summary>What a key does in the game or its host; each is bound to one key, which the player may change.</summary>
public enum KeyAction
{
    /// <summary>Steer up and move the focus up (the arrows also steer).</summary>
    Up,
    Down,
    Left,
    Right,
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    /// <summary>Press the focused button.</summary>
    Confirm,
    /// <summary>Go back on a screen that has a way back; elsewhere pause.</summary>
    Back,
    /// <summary>Move the focus to the next button (with Shift, the one before).</summary>
    NextButton,
    Pause,
    Restart,
    Fullscreen,
    Screenshot,
    Overlay,
}
