using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// A rectangle on a canvas, placed in its parent's rectangle: the anchors are fractions of the parent (0,0 its
/// bottom-left, 1,1 its top-right), the pivot a fraction of this rectangle, <see cref="anchoredPosition"/> the pivot's
/// offset from the anchors' reference point and <see cref="sizeDelta"/> the size beyond the anchors' span, in canvas
/// units. The object's local scale (x, y) scales it about its pivot, and its children with it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle in canvas units (y up) at the last layout, scale included.</summary>
    public UIRect CanvasRect { get; internal set; }

    /// <summary>The rectangle in window pixels (y up, from the bottom-left corner) at the last layout.</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>The canvas this rectangle was last laid out on, or null when it sits on none.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Pixels per canvas unit at the last layout, scales of this object and its parents included.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>Combined alpha of the canvas groups above and on this object at the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Whether the canvas groups above and on this object let it take the pointer and be used.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>Sets anchors, pivot and offsets to fill the parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }
}
