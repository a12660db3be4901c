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
