using System.Numerics;
using Raylib_cs;
using Vantrel.Engine.Input;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Reads the mouse, touch screen and keyboard into the engine's input snapshot, and the window into its screen.
/// Positions are in pixels from the bottom-left corner, as the engine counts them.
/// </summary>
public sealed class RaylibInput
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];
    private readonly PointerTracker pointer = new();
    private readonly Dictionary<int, Vector2> lastTouches = new();
    private readonly Dictionary<int, Vector2> touchesNow = new();

    public InputSnapshot Snapshot { get; } = new();

    /// <summary>raylib keys that went down since the last pass, even when already released again (a quick tap).</summary>
    public HashSet<KeyboardKey> PressedThisPass { get; } = new();

    /// <summary>Reads this pass's devices; call once per loop pass, after raylib polled its events.</summary>
    public void Read(Screen screen)
    {
        var logicalWidth = Math.Max(1, Raylib.GetScreenWidth());
        screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        screen.DpiScale = float.Max(0.5f, Raylib.GetWindowScaleDPI().X);
        var toPixels = (float)screen.Width / logicalWidth;

        for (var b = 0; b < Buttons.Length; b++) Snapshot.Buttons[b] = Raylib.IsMouseButtonDown(Buttons[b]);
        var mouse = Raylib.GetMousePosition() * toPixels;
        var position = new Vector2(mouse.X, screen.Height - mouse.Y);
        Snapshot.PointerPosition = position;
        Snapshot.PointerDelta = pointer.Update(position, Snapshot.Buttons[0]);

        // The key queue keeps taps shorter than a frame, which the held state alone would miss.
        PressedThisPass.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) PressedThisPass.Add((KeyboardKey)k);
        Snapshot.Keys.Clear();
        foreach (var (key, rl) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(rl) || PressedThisPass.Contains(rl)) Snapshot.Keys.Add(key);
        }

        ReadTouches(screen.Height, toPixels);
        ReadPad();
    }

    // raylib's pad 0; its sticks report +y downwards and its triggers rest at -1.
    private void ReadPad()
    {
        Snapshot.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!Snapshot.PadConnected)
        {
            Array.Clear(Snapshot.PadAxes);
            Array.Clear(Snapshot.PadButtons);
            return;
        }

        var axes = Snapshot.PadAxes;
        axes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        axes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        axes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        axes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        axes[(int)PadAxis.LeftTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        axes[(int)PadAxis.RightTrigger] = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        foreach (var (button, rl) in PadButtons)
        {
            Snapshot.PadButtons[(int)button] = Raylib.IsGamepadButtonDown(0, rl);
        }
    }

    /// <summary>The step after the first in one pass sees no new movement.</summary>
    public void ConsumeMovement() => Snapshot.PointerDelta = Vector2.Zero;

    // On a desktop raylib reports no touch points; a touch screen reports each finger with an id of its own.
    private void ReadTouches(int height, float toPixels)
    {
        Snapshot.Touches.Clear();
        touchesNow.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i) * toPixels;
            touchesNow[id] = new Vector2(p.X, height - p.Y);
        }

        foreach (var (id, position) in touchesNow)
        {
            if (lastTouches.TryGetValue(id, out var before))
            {
                var delta = position - before;
                Snapshot.Touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                Snapshot.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var (id, before) in lastTouches)
        {
            if (!touchesNow.ContainsKey(id)) Snapshot.Touches.Add(new Touch(id, before, Vector2.Zero, TouchPhase.Ended));
        }
        lastTouches.Clear();
        foreach (var (id, position) in touchesNow) lastTouches[id] = position;
    }
}
