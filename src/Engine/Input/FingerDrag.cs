using System.Numerics;

namespace Vantrel.Engine.Input;

/// <summary>
/// The drag of the finger updated last, one per world (<see cref="World.Drag"/>), made with the world and fed by its
/// touch model before any other listener: for steering that wants a per-frame delta and a held flag without the
/// touch model. Lifting a finger keeps the last deltas; a new world starts from no touch.
/// </summary>
public sealed class FingerDrag
{
    /// <summary>The share of a finger's scaled delta that is its drag.</summary>
    public const float DeltaScale = 0.5f;

    internal FingerDrag(TouchInput touch)
    {
        touch.FingerUpdate += finger =>
        {
            Delta = finger.ScaledDelta * DeltaScale;
            IsOnUI = finger.IsOverGui;
        };
        touch.FingerDown += _ =>
        {
            IsHeld = true;
            Tap?.Invoke();
        };
        touch.FingerExpired += _ => IsHeld = false;
        touch.FingerUp += finger =>
        {
            IsHeld = false;
            IsOnUI = finger.IsOverGui;
        };
    }

    /// <summary>Raised at every finger down.</summary>
    public event Action? Tap;

    /// <summary>Half the scaled delta of the finger updated last, at its latest update; zero until the first.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Whether that finger was over a canvas element at its latest update or release.</summary>
    public bool IsOnUI { get; private set; }

    /// <summary>From a finger down until a finger up or a finger's record expires (the first of them, with several fingers).</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Held and moving sideways this frame.</summary>
    public bool IsHolding => IsHeld && Delta.X != 0;
}
