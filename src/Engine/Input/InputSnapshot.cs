using System.Numerics;

namespace Vantrel.Engine.Input;

/// <summary>What a host read from its devices for one frame; the loop turns it into <see cref="Input"/>.</summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 3;
    public static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>Pointer position in pixels from the bottom-left corner of the window.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement this frame in pixels, taken while the pointer is tracked (no warp jumps).</summary>
    public Vector2 PointerDelta { get; set; }

    public bool[] Buttons { get; } = new bool[ButtonCount];

    public HashSet<Key> Keys { get; } = new();

    public List<Touch> Touches { get; } = new();

    /// <summary>Whether a game pad is connected; its axes and buttons read as rest when not.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The first game pad's axes, indexed by <see cref="PadAxis"/>.</summary>
    public float[] PadAxes { get; } = new float[PadAxisCount];

    /// <summary>The first game pad's buttons, indexed by <see cref="PadButton"/>.</summary>
    public bool[] PadButtons { get; } = new bool[PadButtonCount];

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        Array.Copy(other.Buttons, Buttons, ButtonCount);
        Keys.Clear();
        Keys.UnionWith(other.Keys);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        PadConnected = other.PadConnected;
        Array.Copy(other.PadAxes, PadAxes, PadAxisCount);
        Array.Copy(other.PadButtons, PadButtons, PadButtonCount);
    }
}
