using Raylib_cs;
using Vantrel.Engine.Input;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// The keys the host acts on this pass, as the raylib keys of their actions' defaults: the keys pressed go through the
/// player's bindings (a key bound to Pause reads as P), and the pad's buttons read as the keys they stand for (Start
/// pauses, south presses, east goes back, the cross and the left stick move up and down). While a screen captures the
/// next key, the host reads nothing.
/// </summary>
public sealed class HostKeys
{
    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = KeyMap.All.ToDictionary(k => k.Raylib, k => k.Key);
    private static readonly Dictionary<Key, KeyboardKey> ToRaylib = KeyMap.All.ToDictionary(k => k.Key, k => k.Raylib);

    private static readonly (PadButton Button, KeyboardKey Key)[] PadKeys =
    [
        (PadButton.Start, KeyboardKey.P), (PadButton.South, KeyboardKey.Enter), (PadButton.East, KeyboardKey.Escape),
        (PadButton.DpadUp, KeyboardKey.Up), (PadButton.DpadDown, KeyboardKey.Down),
    ];

    private readonly HashSet<Key> raw = new();
    private readonly HashSet<Key> read = new();
    private readonly bool[] padBefore = new bool[InputSnapshot.PadButtonCount];
    private int stickBefore;

    /// <summary>The keys of this pass; the same set each time, refilled.</summary>
    public HashSet<KeyboardKey> Pressed { get; } = new();

    public void Read(IReadOnlySet<KeyboardKey> pressed, InputSnapshot snapshot, KeyBindings bindings, bool capturing)
    {
        Pressed.Clear();
        raw.Clear();
        foreach (var key in pressed)
        {
            if (FromRaylib.TryGetValue(key, out var k)) raw.Add(k);
            else if (key == KeyboardKey.KpEnter && bindings[KeyAction.Confirm] == Key.Enter) Pressed.Add(KeyboardKey.Enter);
        }
        bindings.Translate(raw, read);
        foreach (var key in read)
        {
            if (ToRaylib.TryGetValue(key, out var rl)) Pressed.Add(rl);
        }
        ReadPad(snapshot);
        if (capturing) Pressed.Clear();
    }

    private void ReadPad(InputSnapshot snapshot)
    {
        foreach (var (button, key) in PadKeys)
        {
            if (snapshot.PadButtons[(int)button] && !padBefore[(int)button]) Pressed.Add(key);
        }
        Array.Copy(snapshot.PadButtons, padBefore, padBefore.Length);
        // The stick counts once as it is pushed up or down, again only after it came back.
        var y = snapshot.PadConnected ? snapshot.PadAxes[(int)PadAxis.LeftY] : 0f;
        var stick = y > 0.6f ? 1 : y < -0.6f ? -1 : float.Abs(y) < 0.35f ? 0 : stickBefore;
        if (stick != 0 && stick != stickBefore) Pressed.Add(stick > 0 ? KeyboardKey.Up : KeyboardKey.Down);
        stickBefore = stick;
    }
}
