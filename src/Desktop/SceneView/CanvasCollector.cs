using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Desktop.SceneView;

/// <summary>
/// Lays the world's canvases out for the window and turns their images and labels into screen items, in drawing order.
/// The layout works in window pixels with y up; the screen items are in raylib's window units with y down. A turned
/// rectangle becomes an upright box about its centre with the turn in the item, so an unturned one costs nothing more.
/// </summary>
public sealed class CanvasCollector
{
    private const float TextShadow = 0.28f;
    private const float ButtonShadow = 0.4f;
    private const float PanelShadowSpread = 18f;
    private const float FocusRingWidth = 4f;
    private static readonly Vector4 FocusRingColor = new(1f, 0.86f, 0.25f, 1f);

    /// <param name="pixelsPerUnit">Window pixels per raylib window unit (the render size over the screen size).</param>
    public static void Collect(World world, DrawList list, int pixelWidth, int pixelHeight, float pixelsPerUnit)
    {
        var layout = UIEventSystem.Of(world).Layout;
        layout.Apply(world, pixelWidth, pixelHeight);
        var toUnits = 1f / float.Max(pixelsPerUnit, 1e-3f);
        var windowHeight = pixelHeight * toUnits;
        var elements = layout.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var rect = elements[i];
            if (rect.IsDestroyed || rect.GroupAlpha <= 0.001f) continue;
            var obj = rect.SceneObject;
            var (position, size, rotation) = rect.IsRotated ? ToWindowTurned(rect, toUnits, windowHeight) : ToWindow(rect.ScreenRect, toUnits, windowHeight);
            if (obj.GetComponent<Image>() is { Enabled: true } image)
            {
                var color = image.color.ToVector4();
                var button = obj.GetComponent<Button>();
                if (button is { Enabled: true }) color *= button.CurrentTint(UIEventSystem.IsUsable(button)).ToVector4();
                color.W *= rect.GroupAlpha;
                if (color.W > 0.001f)
                {
                    if (image.sprite.Length > 0 && IconPainter.Knows(image.sprite))
                    {
                        list.Screen.Add(ScreenItem.Icon(image.sprite, position, size, color) with { Rotation = rotation });
                    }
                    else if (image.outline > 0)
                    {
                        var radius = image.cornerRadius * rect.PixelsPerUnit * toUnits;
                        var width = image.outline * rect.PixelsPerUnit * toUnits;
                        list.Screen.Add(ScreenItem.Outline(position, size, color, Roundness(radius, size), width) with { Rotation = rotation });
                    }
                    else
                    {
                        var radius = image.cornerRadius * rect.PixelsPerUnit * toUnits;
                        var item = ScreenItem.Rect(position, size, color, Roundness(radius, size), button != null ? ButtonShadow : 0) with { Rotation = rotation };
                        if (image.shadow > 0) item = item with { Shadow = image.shadow, Softness = PanelShadowSpread * rect.PixelsPerUnit * toUnits };
                        list.Screen.Add(item);
                    }
                }
            }
            if (obj.GetComponent<TextLabel>() is { Enabled: true } label && label.Text.Length > 0)
            {
                var color = label.color.ToVector4();
                color.W *= rect.GroupAlpha;
                var fontSize = label.fontSize * rect.PixelsPerUnit * toUnits;
                var align = label.alignment switch
                {
                    TextAlignment.Left => TextAlign.Left,
                    TextAlignment.Right => TextAlign.Right,
                    _ => TextAlign.Center,
                };
                var outline = label.outline.ToVector4();
                outline.W *= rect.GroupAlpha;
                list.Screen.Add(ScreenItem.Label(label.Text, position, size, fontSize, color, align, label.bold, label.shadow ? TextShadow : 0) with { Rotation = rotation, TextFrame = outline });
            }
        }
        AddFocusRing(world, list, toUnits, windowHeight);
    }

    // The key focus, once a key has moved it: a bright frame around the focused button, over everything.
    private static void AddFocusRing(World world, DrawList list, float toUnits, float windowHeight)
    {
        var focus = UIEventSystem.Of(world).Focus;
        if (!focus.Visible || focus.Focused is not { IsDestroyed: false } button) return;
        if (button.SceneObject.GetComponent<RectTransform>() is not { } rect || rect.GroupAlpha <= 0.001f) return;
        var (position, size, _) = ToWindow(rect.ScreenRect, toUnits, windowHeight);
        var width = float.Max(2f, FocusRingWidth * rect.PixelsPerUnit * toUnits);
        // The ring stands just outside the button, its corners following the button's own.
        var gap = width * 1.5f;
        var radius = (button.SceneObject.GetComponent<Image>()?.cornerRadius ?? 0) * rect.PixelsPerUnit * toUnits + gap;
        var box = size + new Vector2(2 * gap);
        list.Screen.Add(ScreenItem.Outline(position - new Vector2(gap), box, FocusRingColor with { W = rect.GroupAlpha }, Roundness(radius, box), width));
    }

    private static float Roundness(float radius, Vector2 size)
    {
        var shortest = float.Min(size.X, size.Y);
        return shortest > 0 ? Math.Clamp(2 * radius / shortest, 0, 1) : 0;
    }

    /// <summary>A pixel rectangle with y up as a window rectangle with y down.</summary>
    public static (Vector2 Position, Vector2 Size, float Rotation) ToWindow(UIRect pixels, float toUnits, float windowHeight)
    {
        var size = pixels.Size * toUnits;
        var top = windowHeight - pixels.Max.Y * toUnits;
        return (new Vector2(pixels.Min.X * toUnits, top), size, 0f);
    }

    /// <summary>
    /// A turned rectangle as the upright window box about its centre and the turn that puts it in place. The layout
    /// turns counterclockwise with y up, raylib clockwise with y down, so the same look is the negated angle.
    /// </summary>
    public static (Vector2 Position, Vector2 Size, float Rotation) ToWindowTurned(RectTransform rect, float toUnits, float windowHeight)
    {
        var (center, size, degrees) = rect.ScreenBox();
        var centre = new Vector2(center.X * toUnits, windowHeight - center.Y * toUnits);
        size *= toUnits;
        return (centre - size / 2, size, -degrees);
    }
}
