using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Desktop.SceneView;

/// <summary>
/// Lays the world's canvases out for the window and turns their images and labels into screen items, in drawing order.
/// The layout works in window pixels with y up; the screen items are in raylib's window units with y down.
/// </summary>
public sealed class CanvasCollector
{
    private const float TextShadow = 0.28f;
    private const float ButtonShadow = 0.4f;

    /// <param name="pixelsPerUnit">Window pixels per raylib window unit (the render size over the screen size).</param>
    public static void Collect(World world, DrawList list, int pixelWidth, int pixelHeight, float pixelsPerUnit)
    {
        var layout = UIEventSystem.Of(world).Layout;
        layout.Apply(world, pixelWidth, pixelHeight);
        var toUnits = 1f / MathF.Max(pixelsPerUnit, 1e-3f);
        var windowHeight = pixelHeight * toUnits;
        foreach (var rect in layout.Elements)
        {
            if (rect.IsDestroyed || rect.GroupAlpha <= 0.001f) continue;
            var obj = rect.SceneObject;
            var (position, size) = ToWindow(rect.ScreenRect, toUnits, windowHeight);
            if (obj.GetComponent<Image>() is { Enabled: true } image)
            {
                var color = image.color.ToVector4();
                var button = obj.GetComponent<Button>();
                if (button is { Enabled: true }) color *= button.CurrentTint(UIEventSystem.IsUsable(button)).ToVector4();
                color.W *= rect.GroupAlpha;
                var radius = image.cornerRadius * rect.PixelsPerUnit * toUnits;
                var shortest = MathF.Min(size.X, size.Y);
                var roundness = shortest > 0 ? Math.Clamp(2 * radius / shortest, 0, 1) : 0;
                if (color.W > 0.001f) list.Screen.Add(ScreenItem.Rect(position, size, color, roundness, button != null ? ButtonShadow : 0));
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
                list.Screen.Add(ScreenItem.Label(label.Text, position, size, fontSize, color, align, label.bold, TextShadow));
            }
        }
    }

    /// <summary>A pixel rectangle with y up as a window rectangle with y down.</summary>
    public static (Vector2 Position, Vector2 Size) ToWindow(UIRect pixels, float toUnits, float windowHeight)
    {
        var size = pixels.Size * toUnits;
        var top = windowHeight - pixels.Max.Y * toUnits;
        return (new Vector2(pixels.Min.X * toUnits, top), size);
    }
}
