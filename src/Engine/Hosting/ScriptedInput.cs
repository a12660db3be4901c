using System.Numerics;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// Input a test scripts: what it sets is what the next frame reads. Pointer movement accumulates into
/// the frame's delta and is cleared after each frame, as a real mouse would report it.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>The snapshot the next step reads; a per-frame input source (a scripted player, a replay) writes into it.</summary>
    public InputSnapshot Snapshot { get; } = new();

    public Vector2 PointerPosition => Snapshot.PointerPosition;

    /// <summary>Presses pointer button 0 (or another) at the current position.</summary>
    public ScriptedInput Press(int button = 0)
    {
        Snapshot.Buttons[button] = true;
        return this;
    }

    /// <summary>Moves the pointer to a position and presses.</summary>
    public ScriptedInput Press(Vector2 position, int button = 0)
    {
        MovePointerTo(position);
        Snapshot.PointerDelta = Vector2.Zero;
        return Press(button);
    }

    /// <summary>Keeps the button held over the frames that follow, until <see cref="Release"/>: pressing it, if it is not yet.</summary>
    public ScriptedInput Hold(int button = 0) => Press(button);

    /// <summary>Moves the pointer to a position and keeps the button held there.</summary>
    public ScriptedInput Hold(Vector2 position, int button = 0) => Press(position, button);

    public ScriptedInput Release(int button = 0)
    {
        Snapshot.Buttons[button] = false;
        return this;
    }

    public bool IsHeld(int button = 0) => Snapshot.Buttons[button];

    /// <summary>Moves the pointer by an offset in pixels; the next frame reports it as its delta.</summary>
    public ScriptedInput MovePointer(Vector2 offset)
    {
        Snapshot.PointerPosition += offset;
        Snapshot.PointerDelta += offset;
        return this;
    }

    public ScriptedInput MovePointerTo(Vector2 position) => MovePointer(position - Snapshot.PointerPosition);

    public ScriptedInput KeyDown(Key key)
    {
        Snapshot.Keys.Add(key);
        return this;
    }

    public ScriptedInput KeyUp(Key key)
    {
        Snapshot.Keys.Remove(key);
        return this;
    }

    /// <summary>Sets a game pad axis (connecting the pad); it stays until set again.</summary>
    public ScriptedInput SetPadAxis(PadAxis axis, float value)
    {
        Snapshot.PadConnected = true;
        Snapshot.PadAxes[(int)axis] = value;
        return this;
    }

    /// <summary>Presses a game pad button (connecting the pad) until <see cref="PadButtonUp"/>.</summary>
    public ScriptedInput PadButtonDown(PadButton button)
    {
        Snapshot.PadConnected = true;
        Snapshot.PadButtons[(int)button] = true;
        return this;
    }

    public ScriptedInput PadButtonUp(PadButton button)
    {
        Snapshot.PadButtons[(int)button] = false;
        return this;
    }

    /// <summary>Unplugs the pad: its axes and buttons read as rest from the next frame.</summary>
    public ScriptedInput DisconnectPad()
    {
        Snapshot.PadConnected = false;
        Array.Clear(Snapshot.PadAxes);
        Array.Clear(Snapshot.PadButtons);
        return this;
    }

    public ScriptedInput SetTouches(params Touch[] touches)
    {
        Snapshot.Touches.Clear();
        Snapshot.Touches.AddRange(touches);
        return this;
    }

    internal void EndFrame() => Snapshot.PointerDelta = Vector2.Zero;
}
