using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// A rectangle on a canvas, placed in its parent's rectangle: the anchors are fractions of the parent (0,0 its
/// bottom-left, 1,1 its top-right), the pivot a fraction of this rectangle, <see cref="anchoredPosition"/> the pivot's
/// offset from the anchors' reference point and <see cref="sizeDelta"/> the size beyond the anchors' span, in canvas
/// units. The object's local position (x, y) shifts it by that many units more, and its local scale (x, y) and
/// rotation turn and scale it about its pivot, and its children with it;
/// a rotation about x or y shows as its flat projection on the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>
    /// When set, the least size its children are laid out in: a rectangle that comes out smaller (a large interface
    /// scale, a small window) lays them out at this size and shrinks them to fit, so a screen's card stays whole.
    /// </summary>
    public Vector2 fitSize;

    /// <summary>
    /// The rectangle in canvas units (y up) at the last layout, scale included; for a turned rectangle
    /// (<see cref="IsRotated"/>), the bounds of its turned corners.
    /// </summary>
    public UIRect CanvasRect { get; internal set; }

    /// <summary>
    /// The rectangle in window pixels (y up, from the bottom-left corner) at the last layout; for a turned rectangle,
    /// the bounds of its turned corners (<see cref="ContainsScreenPoint"/> tests the exact shape).
    /// </summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>The rectangle in its own units, those its children are placed in, at the last layout.</summary>
    public UIRect LocalRect { get; internal set; }

    /// <summary>Maps this rectangle's own units (<see cref="LocalRect"/>) to window pixels, y up, at the last layout.</summary>
    public Matrix3x2 LocalToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Whether a rotation of this rectangle or of one above it turns it on the screen at the last layout.</summary>
    public bool IsRotated { get; internal set; }

    /// <summary>The canvas this rectangle was last laid out on, or null when it sits on none.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Pixels per canvas unit at the last layout, scales of this object and its parents included.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>Combined alpha of the canvas groups above and on this object at the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Whether the canvas groups above and on this object let it take the pointer and be used.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>Whether this window pixel (y up) lies on the rectangle as laid out, turned or not.</summary>
    public bool ContainsScreenPoint(Vector2 pixel)
    {
        if (!IsRotated) return ScreenRect.Contains(pixel);
        return ScreenToLocal(pixel) is { } local && LocalRect.Normalized().Contains(local);
    }

    /// <summary>A window pixel (y up) in this rectangle's own units, or null when its layout squashes it flat.</summary>
    public Vector2? ScreenToLocal(Vector2 pixel) =>
        Matrix3x2.Invert(LocalToScreen, out var inverse) ? ExactMath.TransformPoint(pixel, inverse) : null;

    /// <summary>
    /// The rectangle as it lies on the screen: its centre in window pixels (y up), the lengths of its sides and the
    /// angle it is turned counterclockwise, in degrees from -180 to 180, taken from its upward side so a rectangle mirrored left to
    /// right keeps its text upright. A skew, left by a turned child of a parent scaled unevenly, is not kept.
    /// </summary>
    public (Vector2 Center, Vector2 Size, float Degrees) ScreenBox()
    {
        var m = LocalToScreen;
        var across = new Vector2(m.M11, m.M12);
        var up = new Vector2(m.M21, m.M22);
        var radians = up.LengthSquared() > 0 ? float.Atan2(up.Y, up.X) - float.Pi / 2 : float.Atan2(across.Y, across.X);
        var size = new Vector2(across.Length() * float.Abs(LocalRect.Size.X), up.Length() * float.Abs(LocalRect.Size.Y));
        var degrees = radians * (180f / float.Pi);
        if (degrees <= -180f) degrees += 360f;
        return (ExactMath.TransformPoint(LocalRect.Center, m), size, degrees);
    }

    /// <summary>Sets anchors, pivot and offsets to fill the parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }
}
