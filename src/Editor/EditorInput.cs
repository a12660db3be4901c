using System.Numerics;

namespace Vantrel.Editor;

/// <summary>The keys the editor answers to, whatever the host calls them.</summary>
public enum EditorKey
{
    Delete,
    Escape,
    Enter,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    Q,
    E,
    D,
    G,
    L,
    S,
    Y,
    Z,
    F,
    Tab,
    PlayTest,
}

/// <summary>One frame of the editor's input, filled by the host from the mouse and keyboard or by a test's script.</summary>
public sealed class EditorInput
{
    public Vector2 Pointer { get; set; }

    /// <summary>Button 0 went down this frame.</summary>
    public bool Pressed { get; set; }

    public bool Held { get; set; }

    /// <summary>Button 0 went up this frame.</summary>
    public bool Released { get; set; }

    /// <summary>The view is being dragged (the right or middle button held), by this many pixels this frame.</summary>
    public Vector2 PanDelta { get; set; }

    /// <summary>Wheel steps this frame, up positive.</summary>
    public float Wheel { get; set; }

    public bool Ctrl { get; set; }

    public bool Shift { get; set; }

    /// <summary>Keys that went down this frame (a held key repeats as the host's keyboard does).</summary>
    public HashSet<EditorKey> Keys { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public string Typed { get; set; } = "";

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Clears what lasts one frame (edges, keys, typing, wheel), keeping the pointer and the held button.</summary>
    public void NextFrame()
    {
        Pressed = false;
        Released = false;
        PanDelta = Vector2.Zero;
        Wheel = 0;
        Keys.Clear();
        Typed = "";
    }
}
