using Vantrel.Engine.Storage;

namespace Vantrel.Engine.Input;

/// <summary>
/// The key each <see cref="KeyAction"/> is bound to. The game and the host read every action by its default key, so a
/// binding works by translating keys: the key bound to an action reads as that action's default key, a default key
/// whose action moved elsewhere reads as nothing, and keys bound to nothing pass as they are. Two actions never share
/// a key: a binding that would make them is refused and says which action has the key.
/// </summary>
public sealed class KeyBindings
{
    private const string KeyPrefix = "key.";
    private static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();
    private static readonly Key[] Defaults =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.S, Key.A, Key.D,
        Key.Enter, Key.Escape, Key.Tab, Key.P, Key.R, Key.F11, Key.F12, Key.F3,
    ];

    private readonly Key[] bound = (Key[])Defaults.Clone();

    public static IReadOnlyList<KeyAction> All => Actions;

    /// <summary>Counts every change, so a screen or a host sees that the bindings moved.</summary>
    public int Version { get; private set; }

    public Key this[KeyAction action] => bound[(int)action];

    public static Key Default(KeyAction action) => Defaults[(int)action];

    public bool IsDefault => bound.AsSpan().SequenceEqual(Defaults);

    /// <summary>The action bound to this key, or null.</summary>
    public KeyAction? ActionOf(Key key)
    {
        var i = Array.IndexOf(bound, key);
        return i < 0 ? null : (KeyAction)i;
    }

    /// <summary>
    /// Binds the action to the key, unless the key cannot be bound or another action has it; then nothing changes and
    /// <paramref name="refusal"/> says why, as the screen shows it.
    /// </summary>
    public bool TryBind(KeyAction action, Key key, out string? refusal)
    {
        refusal = Refusal(action, key);
        if (refusal != null) return false;
        if (bound[(int)action] != key)
        {
            bound[(int)action] = key;
            Version++;
        }
        return true;
    }

    public void ResetToDefaults()
    {
        if (IsDefault) return;
        Defaults.CopyTo(bound, 0);
        Version++;
    }

    /// <summary>The keys as the game reads them, from the keys held on the keyboard.</summary>
    public void Translate(IReadOnlySet<Key> held, HashSet<Key> into)
    {
        into.Clear();
        foreach (var key in held)
        {
            var i = Array.IndexOf(bound, key);
            if (i >= 0) into.Add(Defaults[i]);
            else if (Array.IndexOf(Defaults, key) < 0) into.Add(key);
        }
    }

    /// <summary>The action's name as the settings screen shows it.</summary>
    public static string Describe(KeyAction action) => action switch
    {
        KeyAction.Up => "Up",
        KeyAction.Down => "Down",
        KeyAction.Left => "Left",
        KeyAction.Right => "Right",
        KeyAction.SteerUp => "Steer up",
        KeyAction.SteerDown => "Steer down",
        KeyAction.SteerLeft => "Steer left",
        KeyAction.SteerRight => "Steer right",
        KeyAction.Confirm => "Press button",
        KeyAction.Back => "Back",
        KeyAction.NextButton => "Next button",
        KeyAction.Pause => "Pause",
        KeyAction.Restart => "Restart",
        KeyAction.Fullscreen => "Fullscreen",
        KeyAction.Screenshot => "Screenshot",
        KeyAction.Overlay => "Frame overlay",
        _ => action.ToString(),
    };

    /// <summary>A key's name as the settings screen shows it.</summary>
    public static string Describe(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        _ => key.ToString(),
    };

    /// <summary>Reads the bindings kept in the store; a set in which two actions share a key is not used (the defaults stay).</summary>
    public string? Load(SettingsStore store)
    {
        var read = (Key[])Defaults.Clone();
        string? problem = null;
        foreach (var action in Actions)
        {
            var name = KeyPrefix + action;
            if (!store.HasKey(name)) continue;
            var text = store.GetString(name);
            if (Enum.TryParse<Key>(text, out var key) && Enum.IsDefined(key) && CanBind(key)) read[(int)action] = key;
            else problem ??= $"'{name}' is \"{text}\", not a key that can be bound";
        }
        if (problem == null && read.Distinct().Count() != read.Length) problem = "two actions have the same key";
        if (problem != null) return problem;
        read.CopyTo(bound, 0);
        Version++;
        return null;
    }

    /// <summary>Writes the bindings that differ from the defaults into the store (and removes the others).</summary>
    public void WriteTo(SettingsStore store)
    {
        foreach (var action in Actions)
        {
            var name = KeyPrefix + action;
            if (bound[(int)action] == Defaults[(int)action]) store.DeleteKey(name);
            else store.SetString(name, bound[(int)action].ToString());
        }
    }

    private string? Refusal(KeyAction action, Key key)
    {
        if (!CanBind(key)) return $"{Describe(key)} cannot be bound: Shift is kept for Shift+{Describe(this[KeyAction.NextButton])}";
        var holder = ActionOf(key);
        return holder is { } other && other != action
            ? $"{Describe(key)} is already {Describe(other)}: choose another key, or change {Describe(other)} first"
            : null;
    }

    // Shift turns the next-button key around, so it cannot be an action of its own.
    private static bool CanBind(Key key) => key is not (Key.None or Key.LeftShift or Key.RightShift);
}
