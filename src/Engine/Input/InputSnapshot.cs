using System.Numerics;

namespace Vantrel.Engine.Input;

/// <summary>What a host read from its devices for one frame; the loop turns it into <see cref="Input"/>.</summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 3;

    /// <summary>Pointer position in pixels from the bottom-left corner of the window.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement this frame in pixels, taken while the pointer is tracked (no warp jumps).</summary>
    public Vector2 PointerDelta { get; set; }

    public bool[] Buttons { get; } = new bool[ButtonCount];

    public HashSet<Key> Keys { get; } = new();

    public List<Touch> Touches { get; } = new();

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        Array.Copy(other.Buttons, Buttons, ButtonCount);
        Keys.Clear();
        Keys.UnionWith(other.Keys);
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }
}
