using System.Numerics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;

namespace Vantrel.Managers;

/// <summary>
/// The current finger drag for gameplay code that wants a per-frame delta without the touch model: the current
/// world's <see cref="World.Drag"/> seen through statics (half the finger's scaled delta at its latest update,
/// whether it was over the UI, and whether it is held). The state is the world's, made with it, so a new world
/// starts from no touch; lifting the finger keeps the last deltas. Components read their own world's drag.
/// </summary>
public static class InputManager
{
    /// <summary>Raised at every finger down in the current world.</summary>
    public static event Action? Tap
    {
        add => World.RequireCurrent().Drag.Tap += value;
        remove => World.RequireCurrent().Drag.Tap -= value;
    }

    public static float FingerDeltaX => Drag?.Delta.X ?? 0f;

    public static float FingerDeltaY => Drag?.Delta.Y ?? 0f;

    /// <summary>Nothing in the game writes or reads it; it holds no part of the drag.</summary>
    public static Vector2 ScreenPos { get; set; }

    public static bool IsOnUI => Drag?.IsOnUI ?? false;

    /// <summary>The screen height in pixels halved by integer division.</summary>
    public static float ScreenHalfHeigh => (World.Current?.Screen.Height ?? 0) / 2;

    public static float AbsFingerDelta => float.Abs(FingerDeltaX);

    public static bool IsHolding => Drag?.IsHolding ?? false;

    private static FingerDrag? Drag => World.Current?.Drag;
}
