/*
 * Builds the canvases, rectangles and buttons that the UI tests share, in the world of a headless
 * host. Canvas comes first, and its scene object is then passed as the parent to Rect or Button.
 * Positions are in canvas units with Y pointing up, and tests step a frame before they read the
 * laid-out rectangles.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.UI;

/// <summary>Small canvases built in code: a canvas at 1280x720 units and rectangles placed on it.</summary>
internal static class CanvasFixture
{
    public static Canvas Canvas(HeadlessHost host, float match = 0.5f)
    {
        var obj = host.World.CreateObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        canvas.matchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = parent.World.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // Both anchors sit on one point, so sizeDelta is the rectangle's own size. A test that
        // wants stretching must move anchorMax afterwards.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A 200x80 button anchored to the bottom centre, 40 units up, with an image.</summary>
    public static Button Button(SceneObject parent, string name = "Button", Vector2? position = null)
    {
        // On a 1280x720 canvas the default position covers X 540 to 740 and Y 40 to 120.
        var rect = Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), position ?? new Vector2(0, 40), new Vector2(200, 80));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    public static void SetWindow(HeadlessHost host, int width, int height, float dpiScale = 1f)
    {
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        host.World.Screen.DpiScale = dpiScale;
    }
}
