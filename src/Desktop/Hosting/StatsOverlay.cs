using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.Text;

namespace Vantrel.Desktop.Hosting;

/// <summary>The F3 overlay: recent frame time and rate, what the renderer drew, and the window's size and DPI scale.</summary>
internal static class StatsOverlay
{
    public static void Draw(FrameTimer frameTimer, RenderStats stats, FontLibrary fonts, float dpi)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{frameTimer.Describe()}\n{stats.DrawCalls} draw calls  {stats.Figures} figures ({stats.Culled} culled)  {stats.Instances} instances\n{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} @ {dpi:F2}x");
        var font = fonts.Get(15, dpi, false);
        var size = Raylib.MeasureTextEx(font, text, 15, 0);
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, size.X + 16, size.Y + 12), 0.2f, 6, new Color(10, 12, 30, 170));
        Raylib.DrawTextEx(font, text, new Vector2(16, 14), 15, 0, Color.White);
    }
}
