using System.Numerics;

namespace Vantrel.Engine.Input;

/// <summary>One finger the touch model tracks (the mouse is finger 0), in pixels from the bottom-left corner.</summary>
public sealed class Finger
{
    internal Finger(int index) => Index = index;

    /// <summary>The platform's id of the finger; 0 for the mouse.</summary>
    public int Index { get; }

    public bool IsDown { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Movement since the previous frame, scaled to be the same on any display: pixels × reference DPI / display DPI.</summary>
    public Vector2 ScaledDelta { get; internal set; }

    /// <summary>Whether the finger was over a canvas element that takes the pointer, at its latest update.</summary>
    public bool IsOverGui { get; internal set; }

    public bool StartedOverGui { get; internal set; }

    /// <summary>Real seconds since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>Real time at which the finger last went up; its record is retired a fixed span later.</summary>
    internal double LiftedAt { get; set; }
}
