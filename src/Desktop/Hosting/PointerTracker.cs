using System.Numerics;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// Drag movement from the pointer's position, not from raylib's delta, which jumps on the first frame and when the
/// pointer warps: movement counts only while the button was held on this frame and the last.
/// </summary>
public sealed class PointerTracker
{
    private Vector2 last;
    private bool wasHeld;
    private bool seen;

    public Vector2 Update(Vector2 position, bool held)
    {
        var delta = seen && held && wasHeld ? position - last : Vector2.Zero;
        last = position;
        wasHeld = held;
        seen = true;
        return delta;
    }
}
