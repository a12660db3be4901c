using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.UI;

/// <summary>
/// Lays out every canvas of a world for a window size: each rectangle's canvas and screen rectangles, and what the
/// canvas groups above it say. <see cref="Elements"/> lists them in drawing order (canvases by sort order, then
/// depth first), so the last one containing a point is the topmost.
/// </summary>
public sealed class CanvasLayout
{
    private readonly List<Canvas> registered = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> elements = new();

    public IReadOnlyList<RectTransform> Elements => elements;

    /// <summary>Recomputes the layout of every active canvas for a window of this many pixels.</summary>
    public void Apply(World world, float screenWidth, float screenHeight)
    {
        canvases.Clear();
        elements.Clear();
        foreach (var canvas in registered)
        {
            if (canvas.World == world && canvas.IsActiveAndEnabled && !canvas.IsDestroyed && !UnderAnotherCanvas(canvas)) Insert(canvas);
        }
        foreach (var canvas in canvases)
        {
            var scale = canvas.ScaleFactor(screenWidth, screenHeight) * (world.LoadedPreferences?.UiScale ?? 1f);
            var size = new Vector2(screenWidth, screenHeight) / scale;
            var group = canvas.SceneObject.GetComponent<CanvasGroup>();
            var alpha = group is { Enabled: true } ? Math.Clamp(group.alpha, 0f, 1f) : 1f;
            var interactable = group is not { Enabled: true } || group.interactable;
            var blocks = group is not { Enabled: true } || group.blocksRaycasts;
            var space = new Space(new UIRect(Vector2.Zero, size), Matrix3x2.Identity, false, scale, alpha, interactable, blocks);
            // The canvas's own rectangle, if it has one, is the whole window, whatever its transform says.
            if (canvas.SceneObject.GetComponent<RectTransform>() is { } own) Place(own, canvas, space.Rect, space, alpha, interactable, blocks, ownTransform: false);
            LayOutChildren(canvas, canvas.Transform, space);
        }
    }

    /// <summary>Where a rectangle lies within its parent's, before any scale: the anchors, pivot and offsets resolved.</summary>
    public static UIRect Resolve(RectTransform rect, UIRect parent)
    {
        var anchorLow = parent.Min + rect.anchorMin * parent.Size;
        var anchorHigh = parent.Min + rect.anchorMax * parent.Size;
        var size = anchorHigh - anchorLow + rect.sizeDelta;
        var pivotAt = anchorLow + (anchorHigh - anchorLow) * rect.pivot + rect.anchoredPosition;
        return new UIRect(pivotAt - size * rect.pivot, size);
    }

    internal void Register(Canvas canvas)
    {
        if (!registered.Contains(canvas)) registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => registered.Remove(canvas);

    // By sort order; canvases of one order keep the order they were enabled in.
    private void Insert(Canvas canvas)
    {
        var i = canvases.Count;
        while (i > 0 && canvases[i - 1].sortOrder > canvas.sortOrder) i--;
        canvases.Insert(i, canvas);
    }

    // A canvas inside another is laid out as part of the outer one.
    private static bool UnderAnotherCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return true;
        }
        return false;
    }

    private void LayOutChildren(Canvas canvas, Transform parent, Space space)
    {
        // Indexed: an enumerator of the read-only list would be boxed for every parent, every frame.
        var children = parent.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            var obj = child.SceneObject;
            if (!obj.ActiveInTree) continue;
            var rect = obj.GetComponent<RectTransform>();
            if (rect == null)
            {
                // A plain object passes its parent's space on unchanged.
                LayOutChildren(canvas, child, space);
                continue;
            }
            var local = Resolve(rect, space.Rect);
            // The object's local position moves it further, so tweens of positions move canvas elements too.
            var moved = child.LocalPosition;
            if (moved.X != 0 || moved.Y != 0) local = local with { Min = local.Min + new Vector2(moved.X, moved.Y) };
            var fit = FitScale(rect, local);
            if (fit < 1f) local = new UIRect(local.Center - local.Size / fit / 2, local.Size / fit);
            var alpha = space.Alpha;
            var interactable = space.Interactable;
            var blocks = space.Blocks;
            var group = obj.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                alpha *= Math.Clamp(group.alpha, 0f, 1f);
                interactable &= group.interactable;
                blocks &= group.blocksRaycasts;
            }
            var childSpace = Place(rect, canvas, local, space, alpha, interactable, blocks, fit: fit);
            if (obj.GetComponent<Slider>() is { } slider) PlaceSliderParts(slider);
            if (obj.GetComponent<GridLayout>() is { Enabled: true } grid) grid.Arrange();
            LayOutChildren(canvas, child, childSpace);
        }
    }

    // Lays one rectangle out in its parent's space and returns the space its children live in.
    private Space Place(RectTransform rect, Canvas canvas, UIRect local, Space parent, float alpha, bool interactable, bool blocks,
        bool ownTransform = true, float fit = 1f)
    {
        var toCanvas = parent.ToCanvas;
        var rotated = parent.Rotated;
        if (ownTransform)
        {
            // Local to canvas: scale, then turn, about the pivot, then the parent's mapping.
            var transform = rect.Transform;
            var s = transform.LocalScale;
            var linear = Matrix3x2.CreateScale(s.X, s.Y);
            var turn = transform.LocalRotation;
            if (turn.X != 0 || turn.Y != 0 || turn.Z != 0)
            {
                var r = Matrix4x4.CreateFromQuaternion(turn);
                linear *= new Matrix3x2(r.M11, r.M12, r.M21, r.M22, 0, 0);
                rotated = true;
            }
            var pivotAt = local.Min + local.Size * rect.pivot;
            toCanvas = Matrix3x2.CreateTranslation(-pivotAt) * linear * Matrix3x2.CreateTranslation(pivotAt) * toCanvas;
            // A fit shrinks about the middle, whatever the pivot, so the grown rectangle lands back on the laid-out one.
            if (fit < 1f) toCanvas = Matrix3x2.CreateScale(fit, local.Center) * toCanvas;
        }
        var canvasRect = local.Bounds(toCanvas);
        rect.Canvas = canvas;
        rect.CanvasRect = canvasRect;
        rect.ScreenRect = canvasRect.Scaled(parent.PixelsPerUnit);
        rect.LocalRect = local;
        rect.LocalToScreen = toCanvas * Matrix3x2.CreateScale(parent.PixelsPerUnit);
        rect.IsRotated = rotated;
        rect.PixelsPerUnit = parent.PixelsPerUnit * new Vector2(toCanvas.M21, toCanvas.M22).Length();
        rect.GroupAlpha = alpha;
        rect.GroupInteractable = interactable;
        rect.GroupBlocksRaycasts = blocks;
        elements.Add(rect);
        return new Space(local, toCanvas, rotated, parent.PixelsPerUnit, alpha, interactable, blocks);
    }

    // How much a rectangle with a fit size shrinks what it holds: 1 when it is at least that large.
    private static float FitScale(RectTransform rect, UIRect local)
    {
        var want = rect.fitSize;
        if (want.X <= 0 || want.Y <= 0 || local.Size.X <= 0 || local.Size.Y <= 0) return 1f;
        return float.Min(1f, float.Min(local.Size.X / want.X, local.Size.Y / want.Y));
    }

    // The fill spans from the left edge to the value; the handle stands at the value.
    private static void PlaceSliderParts(Slider slider)
    {
        var t = slider.NormalizedValue;
        if (slider.fillRect is { IsDestroyed: false } fill)
        {
            fill.anchorMin = new Vector2(0, fill.anchorMin.Y);
            fill.anchorMax = new Vector2(t, fill.anchorMax.Y);
        }
        if (slider.handleRect is { IsDestroyed: false } handle)
        {
            handle.anchorMin = new Vector2(t, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(t, handle.anchorMax.Y);
        }
    }

    // A parent's rectangle in its own units, how those units map to canvas units, and whether that map turns them.
    private readonly record struct Space(UIRect Rect, Matrix3x2 ToCanvas, bool Rotated, float PixelsPerUnit, float Alpha, bool Interactable, bool Blocks);
}
