using System.Numerics;

namespace Vantrel.Engine.Input;

/// <summary>
/// This frame's input: pointer buttons with down and up edges, keys, the "Mouse X" and "Mouse Y" axes
/// and touches; where there are touches, the first one is also the pointer and button 0.
/// The loop fills it from the host's snapshot at the start of every frame.
/// </summary>
public sealed class Input
{
    /// <summary>Axis units per layout point of pointer movement.</summary>
    public const float AxisPerPoint = 0.1f;

    private readonly bool[] held = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] down = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] up = new bool[InputSnapshot.ButtonCount];
    private readonly HashSet<Key> keysHeld = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysUp = new();
    private readonly HashSet<Key> rawHeld = new();
    private readonly HashSet<Key> rawDown = new();
    private readonly HashSet<Key> keysRead = new();
    private readonly HashSet<Key> suppressed = new();
    private readonly List<Touch> touches = new();
    private readonly float[] padAxes = new float[InputSnapshot.PadAxisCount];
    private readonly bool[] padHeld = new bool[InputSnapshot.PadButtonCount];
    private readonly bool[] padDown = new bool[InputSnapshot.PadButtonCount];
    private readonly bool[] padUp = new bool[InputSnapshot.PadButtonCount];
    private readonly Screen screen;
    private bool pointerWasTouch;

    public Input(Screen screen) => this.screen = screen;

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>True while something (a host's UI hit test) says the pointer is over the canvas.</summary>
    public bool PointerOverUI { get; set; }

    public bool GetMouseButtonDown(int button) => InRange(button) && down[button];

    public bool GetMouseButton(int button) => InRange(button) && held[button];

    public bool GetMouseButtonUp(int button) => InRange(button) && up[button];

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    public bool GetKey(Key key) => keysHeld.Contains(key);

    public bool GetKeyUp(Key key) => keysUp.Contains(key);

    public Touch GetTouch(int index) => touches[index];

    /// <summary>
    /// While true the game reads no keys at all, and the keyboard's own keys (<see cref="RawKeysDown"/>) are left to
    /// whoever captures them, as a screen that binds the next key pressed does.
    /// </summary>
    public bool CapturingKeys { get; set; }

    /// <summary>The keys that went down on the keyboard this frame, before the bindings translate them.</summary>
    public IReadOnlySet<Key> RawKeysDown => rawDown;

    /// <summary>Keeps a key away from the game until it is let go, so a key that was just captured does nothing more.</summary>
    public void SuppressUntilReleased(Key key) => suppressed.Add(key);

    /// <summary>Whether a game pad is connected this frame.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The first game pad's axis this frame, unfiltered (no dead zone); 0 with no pad.</summary>
    public float GetPadAxis(PadAxis axis) => padAxes[(int)axis];

    public bool GetPadButton(PadButton button) => padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => padDown[(int)button];

    public bool GetPadButtonUp(PadButton button) => padUp[(int)button];

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame in layout points times <see cref="AxisPerPoint"/>.</summary>
    public float GetAxis(string name)
    {
        var scale = AxisPerPoint / float.Max(screen.DpiScale, 0.01f);
        return name switch
        {
            "Mouse X" => PointerDelta.X * scale,
            "Mouse Y" => PointerDelta.Y * scale,
            _ => throw new ArgumentException($"Unknown input axis \"{name}\"; the axes are \"Mouse X\" and \"Mouse Y\".", nameof(name)),
        };
    }

    internal void Apply(InputSnapshot snapshot, KeyBindings? bindings = null)
    {
        // On a touch screen the pointer is the first touch: button 0 is held while it is, and it moves the pointer.
        var firstTouch = snapshot.Touches.Count > 0 ? snapshot.Touches[0] : (Touch?)null;
        var touchHeld = firstTouch is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) };
        for (var b = 0; b < held.Length; b++)
        {
            var now = snapshot.Buttons[b] || (b == 0 && touchHeld);
            down[b] = now && !held[b];
            up[b] = !now && held[b];
            held[b] = now;
        }

        ApplyKeys(snapshot.Keys, bindings);
        if (firstTouch is { } touch)
        {
            MousePosition = touch.Position;
            PointerDelta = touch.DeltaPosition;
        }
        else if (pointerWasTouch)
        {
            // A touch that vanished without an end phase is released where it was last seen.
            PointerDelta = Vector2.Zero;
        }
        else
        {
            MousePosition = snapshot.PointerPosition;
            PointerDelta = snapshot.PointerDelta;
        }

        ApplyPad(snapshot);
        pointerWasTouch = firstTouch != null;
        touches.Clear();
        touches.AddRange(snapshot.Touches);
    }

    private void ApplyKeys(HashSet<Key> keys, KeyBindings? bindings)
    {
        rawDown.Clear();
        foreach (var key in keys)
        {
            if (!rawHeld.Contains(key)) rawDown.Add(key);
        }
        rawHeld.Clear();
        rawHeld.UnionWith(keys);
        suppressed.IntersectWith(keys);

        keysRead.Clear();
        if (!CapturingKeys)
        {
            if (bindings != null) bindings.Translate(rawHeld, keysRead);
            else keysRead.UnionWith(rawHeld);
            foreach (var key in suppressed)
            {
                // The key itself and what it reads as.
                keysRead.Remove(key);
                if (bindings?.ActionOf(key) is { } action) keysRead.Remove(KeyBindings.Default(action));
            }
        }

        keysDown.Clear();
        keysUp.Clear();
        foreach (var key in keysRead)
        {
            if (!keysHeld.Contains(key)) keysDown.Add(key);
        }
        foreach (var key in keysHeld)
        {
            if (!keysRead.Contains(key)) keysUp.Add(key);
        }
        keysHeld.Clear();
        keysHeld.UnionWith(keysRead);
    }

    // A pad that is unplugged reads as at rest, and its held buttons go up.
    private void ApplyPad(InputSnapshot snapshot)
    {
        PadConnected = snapshot.PadConnected;
        for (var a = 0; a < padAxes.Length; a++)
        {
            var v = PadConnected ? snapshot.PadAxes[a] : 0f;
            padAxes[a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }

        for (var b = 0; b < padHeld.Length; b++)
        {
            var now = PadConnected && snapshot.PadButtons[b];
            padDown[b] = now && !padHeld[b];
            padUp[b] = !now && padHeld[b];
            padHeld[b] = now;
        }
    }

    private static bool InRange(int button) => button >= 0 && button < InputSnapshot.ButtonCount;
}
