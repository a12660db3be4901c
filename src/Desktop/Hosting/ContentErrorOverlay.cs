using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Text;
using Vantrel.Engine.Content;

namespace Vantrel.Desktop.Hosting;

/// <summary>
/// With --watch: the errors of the last refused reload, over the running game at the top of the window, until a
/// save fixes them. Each line is one error's file, line and column, JSON path and message, cut to the window's width.
/// </summary>
public sealed class ContentErrorOverlay
{
    public const string Heading = "Content errors: the running level is kept until they are fixed";
    private const int MaxLines = 12;
    private const float Size = 16;

    /// <summary>
    /// The lines the overlay shows for these errors: the heading, then at most twelve lines, each file's own errors
    /// first and what follows from them counted on one line under them, then how many more.
    /// </summary>
    public static IReadOnlyList<string> Lines(IReadOnlyList<ContentError> errors)
    {
        var lines = new List<string> { Heading };
        lines.AddRange(ContentErrorReport.Summary(errors, MaxLines));
        return lines;
    }

    public static void Draw(IReadOnlyList<ContentError> errors, FontLibrary fonts, float dpiScale, int width)
    {
        if (errors.Count == 0)
        {
            return;
        }

        var font = fonts.Get(Size, dpiScale, false);
        var bold = fonts.Get(Size, dpiScale, true);
        var lines = Lines(errors);
        var lineHeight = Size + 6;
        var maxWidth = width - 32f;
        Raylib.DrawRectangle(0, 0, width, (int)(lines.Count * lineHeight + 16), new Color(90, 10, 16, 225));
        for (var i = 0; i < lines.Count; i++)
        {
            var f = i == 0 ? bold : font;
            var text = Fit(f, lines[i], maxWidth);
            Raylib.DrawTextEx(f, text, new Vector2(16, 8 + i * lineHeight), Size, 0, i == 0 ? new Color(255, 220, 120, 255) : Color.White);
        }
    }

    private static string Fit(Font font, string text, float maxWidth)
    {
        if (Raylib.MeasureTextEx(font, text, Size, 0).X <= maxWidth)
        {
            return text;
        }

        var cut = text.Length;
        while (cut > 1 && Raylib.MeasureTextEx(font, text[..cut] + "...", Size, 0).X > maxWidth)
        {
            cut -= Math.Max(1, cut / 8);
        }

        return text[..cut] + "...";
    }
}
