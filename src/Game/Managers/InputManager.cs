using System.Numerics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;

namespace Vantrel.Managers;

/// <summary>
/// The current finger drag, held statically for gameplay code that wants a per-frame delta without the touch model:
/// half the finger's scaled delta at its latest update, whether it was over the UI, and whether it is held.
/// Values live for the whole run and are never reset; lifting the finger keeps the last deltas.
/// </summary>
public static class InputManager
{
    private static readonly WeakReference<World?> RegisteredWith = new(null);

    /// <summary>Raised at every finger down.</summary>
    public static event Action? Tap;

    public static float FingerDeltaX { get; private set; }

    public static float FingerDeltaY { get; private set; }

    /// <summary>Nothing in the game writes or reads it.</summary>
    public static Vector2 ScreenPos;

    public static bool IsOnUI { get; private set; }

    private static bool isHeld;

    /// <summary>The screen height in pixels halved by integer division.</summary>
    public static float ScreenHalfHeigh => (World.Current?.Screen.Height ?? 0) / 2;

    public static float AbsFingerDelta => float.Abs(FingerDeltaX);

    public static bool IsHolding => isHeld && FingerDeltaX != 0;

    [RunAtLoad]
    private static void Init()
    {
        if (World.Current is not { } world) return;
        // Once per world: a second call must not double the handlers.
        if (RegisteredWith.TryGetTarget(out var registered) && registered == world) return;
        RegisteredWith.SetTarget(world);

        // A new world is a new run of the game: it starts from no touch, not from the last world's drag.
        FingerDeltaX = FingerDeltaY = 0;
        IsOnUI = false;
        isHeld = false;
        ScreenPos = default;

        var touch = TouchInput.Of(world);
        touch.FingerUpdate += finger =>
        {
            FingerDeltaX = finger.ScaledDelta.X * 0.5f;
            FingerDeltaY = finger.ScaledDelta.Y * 0.5f;
            IsOnUI = finger.IsOverGui;
        };
        touch.FingerDown += _ =>
        {
            isHeld = true;
            Tap?.Invoke();
        };
        touch.FingerExpired += _ => isHeld = false;
        touch.FingerUp += finger =>
        {
            isHeld = false;
            IsOnUI = finger.IsOverGui;
        };
    }
}
