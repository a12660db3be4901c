/*
 * Paints 2D items and text over the frame through raylib, in window coordinates with y pointing
 * down. Draw walks a list in order, so later items cover earlier ones, and sends each to the
 * method for its kind. Turned items share one pattern: BeginTurned pushes a matrix with its origin
 * at the item's centre, the shape is drawn relative to that origin, and PopMatrix restores the
 * frame. Labels and DrawOutlined both take a font for the size, DpiScale and weight, then place
 * the text by its measured size. SceneRenderer sets DpiScale before each frame's text, since font
 * choice and pixel snapping both depend on it.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Text;

namespace Vantrel.Desktop.Rendering;

/// <summary>Draws screen items and text with raylib's 2D batch.</summary>
public sealed class ScreenPainter
{
    private readonly FontLibrary fonts;

    public ScreenPainter(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>
    /// Must be above zero, because Snap divides by it.
    /// </summary>
    public float DpiScale { get; set; } = 1f;

    public void Draw(List<ScreenItem> items)
    {
        foreach (var item in items)
        {
            switch (item.Kind)
            {
                case ScreenItemKind.Rect: DrawRect(item); break;
                case ScreenItemKind.Icon: DrawIcon(item); break;
                case ScreenItemKind.Outline: DrawOutline(item); break;
                // A kind without its own case is drawn as text.
                default: DrawLabel(item); break;
            }
        }
    }

    private static void DrawIcon(in ScreenItem item)
    {
        // The shorter side keeps the icon square and inside its box: 80 by 50 gives 50, centred.
        var side = float.Min(item.Size.X, item.Size.Y);
        if (side <= 0) return;
        if (item.Rotation == 0)
        {
            IconPainter.Draw(item.Text, item.Position + item.Size / 2, side, item.Color);
            return;
        }
        BeginTurned(item.Position + item.Size / 2, item.Rotation);
        IconPainter.Draw(item.Text, Vector2.Zero, side, item.Color);
        Rlgl.PopMatrix();
    }

    private static void DrawOutline(in ScreenItem item)
    {
        if (item.Thickness <= 0) return;
        var rect = new Rectangle(item.Position, item.Size);
        // This test and the one after the drawing must stay the same, or the push and pop no
        // longer pair up and later items are drawn in a turned frame.
        if (item.Rotation != 0)
        {
            BeginTurned(item.Position + item.Size / 2, item.Rotation);
            rect = new Rectangle(-item.Size / 2, item.Size);
        }
        Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(item.Roundness, 0, 1), 12, item.Thickness, ToColor(item.Color));
        if (item.Rotation != 0) Rlgl.PopMatrix();
    }

    // Layers of growing, fading rounded rects below the box: a shadow with a soft edge.
    private static void SoftShadow(Rectangle box, float roundness, float softness, float alpha)
    {
        const int layers = 5;
        // Roundness is a share of half the shorter side, so it is turned into a radius that can
        // grow along with each layer.
        var radius = roundness * float.Min(box.Width, box.Height) / 2;
        for (var i = layers; i >= 1; i--)
        {
            // The largest layer comes first. With softness 10 the layers grow by 10, 8, 6, 4 and
            // 2, and they overlap most near the box, which makes the shadow darkest there.
            var grow = softness * i / layers;
            var r = new Rectangle(box.X - grow, box.Y - grow + softness * 0.5f, box.Width + 2 * grow, box.Height + 2 * grow);
            var shortest = float.Min(r.Width, r.Height);
            // Turns the grown radius back into a share of the new shorter side. A 100 by 40 box
            // with roundness 0.5 has radius 10; grown by 10 it is 60 high, so the share is 2 * 20
            // / 60, about 0.67.
            var rn = shortest > 0 ? Math.Clamp(2 * (radius + grow) / shortest, 0, 1) : 0;
            Raylib.DrawRectangleRounded(r, rn, 12, ToColor(new Vector4(0.06f, 0.08f, 0.2f, alpha / layers)));
        }
    }

    private static void DrawRect(in ScreenItem item)
    {
        // The shadow falls 6% of the height but at least 3, so boxes up to 50 high share the same
        // drop.
        var drop = new Vector2(0, float.Max(3, item.Size.Y * 0.06f));
        if (item.Rotation == 0)
        {
            if (item.Shadow > 0 && item.Softness > 0) SoftShadow(new Rectangle(item.Position, item.Size), item.Roundness, item.Softness, item.Shadow * item.Color.W);
            else if (item.Shadow > 0) Fill(new Rectangle(item.Position + drop, item.Size), item.Roundness, RectShadow(item));
            Fill(new Rectangle(item.Position, item.Size), item.Roundness, ToColor(item.Color));
            return;
        }
        // Drawn about the centre in a turned frame; the shadow still falls straight down the screen.
        var center = item.Position + item.Size / 2;
        var box = new Rectangle(-item.Size / 2, item.Size);
        if (item.Shadow > 0)
        {
            // The drop is added to the centre before turning. Added inside the turned frame it
            // would turn too, and at 90 degrees the shadow would fall sideways.
            BeginTurned(center + drop, item.Rotation);
            Fill(box, item.Roundness, RectShadow(item));
            Rlgl.PopMatrix();
        }
        BeginTurned(center, item.Rotation);
        Fill(box, item.Roundness, ToColor(item.Color));
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Moves the origin to a window point and turns the axes clockwise about it until the matching PopMatrix. raylib's
    /// batch transforms the vertices as they are added, so turning flushes nothing.
    /// </summary>
    private static void BeginTurned(Vector2 center, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
    }

    /// <summary>
    /// Multiplying by the item's own alpha lets the shadow fade out with it: shadow 0.5 on an item
    /// at alpha 0.5 gives 0.25.
    /// </summary>
    private static Color RectShadow(in ScreenItem item) => ToColor(new Vector4(0.1f, 0.12f, 0.25f, item.Shadow * item.Color.W));

    private static void Fill(Rectangle rect, float roundness, Color color)
    {
        if (roundness <= 0) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, Math.Clamp(roundness, 0, 1), 12, color);
    }

    private void DrawLabel(in ScreenItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0) return;
        var font = fonts.Get(item.FontSize, DpiScale, item.Bold);
        var size = Raylib.MeasureTextEx(font, item.Text, item.FontSize, 0);
        // For text 80 wide in a box 200 wide, the offset is 0 at left, 120 at right and 60
        // otherwise. Text wider than a centred box sticks out equally on both sides, as nothing
        // wraps or clips it.
        var x = item.Align switch
        {
            TextAlign.Left => item.Position.X,
            TextAlign.Right => item.Position.X + item.Size.X - size.X,
            _ => item.Position.X + (item.Size.X - size.X) / 2,
        };
        var y = item.Position.Y + (item.Size.Y - size.Y) / 2;
        var drop = new Vector2(0, float.Max(1.5f, item.FontSize * 0.06f));
        if (item.Rotation == 0)
        {
            var at = Snap(new Vector2(x, y));
            if (item.Shadow > 0) Raylib.DrawTextEx(font, item.Text, at + drop, item.FontSize, 0, TextShadow(item));
            // The frame goes under the text, which then covers the frame's inner part; a nearly
            // invisible frame skips its eight extra draws.
            if (item.TextFrame.W > 0.001f) Frame(font, item.Text, at, item.FontSize, item.TextFrame);
            Raylib.DrawTextEx(font, item.Text, at, item.FontSize, 0, ToColor(item.Color));
            return;
        }
        // Turned text lands between pixels whatever is done, so it is not snapped.
        var center = item.Position + item.Size / 2;
        // The turned frame has its origin at the box's centre, so the text's corner becomes an
        // offset from there, and aligned text swings with the whole box.
        var local = new Vector2(x, y) - center;
        if (item.Shadow > 0)
        {
            BeginTurned(center + drop, item.Rotation);
            Raylib.DrawTextEx(font, item.Text, local, item.FontSize, 0, TextShadow(item));
            Rlgl.PopMatrix();
        }
        BeginTurned(center, item.Rotation);
        if (item.TextFrame.W > 0.001f) Frame(font, item.Text, local, item.FontSize, item.TextFrame);
        Raylib.DrawTextEx(font, item.Text, local, item.FontSize, 0, ToColor(item.Color));
        Rlgl.PopMatrix();
    }

    private static Color TextShadow(in ScreenItem item) => ToColor(new Vector4(0.08f, 0.1f, 0.22f, item.Shadow * item.Color.W));

    /// <summary>The size a text takes drawn at this size.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold = true) =>
        Raylib.MeasureTextEx(fonts.Get(fontSize, DpiScale, bold), text, fontSize, 0);

    /// <summary>Text at a point, centred on it, with an outline so it reads over any background.</summary>
    public void DrawOutlined(string text, Vector2 center, float fontSize, Vector4 color, Vector4 outline, bool bold = true)
    {
        // Uses the same font lookup and zero spacing as Measure, so a caller can size a plate with
        // Measure and the text will fit it.
        var font = fonts.Get(fontSize, DpiScale, bold);
        var size = Raylib.MeasureTextEx(font, text, fontSize, 0);
        var at = Snap(center - size / 2);
        Frame(font, text, at, fontSize, outline);
        Raylib.DrawTextEx(font, text, at, fontSize, 0, ToColor(color));
    }

    // The text drawn eight times around its place, a frame of about a fourteenth of its size.
    private static void Frame(Font font, string text, Vector2 at, float fontSize, Vector4 outline)
    {
        // At size 30 the offset is 2.1; below a size of about 14 it stays at 1, so small text
        // keeps a visible outline.
        var o = float.Max(1f, fontSize * 0.07f);
        var oc = ToColor(outline);
        for (var i = 0; i < 8; i++)
        {
            var a = i * float.Pi / 4;
            Raylib.DrawTextEx(font, text, at + new Vector2(float.Cos(a), float.Sin(a)) * o, fontSize, 0, oc);
        }
    }

    /// <summary>Glyphs land on whole device pixels, so bilinear filtering does not blur them.</summary>
    private Vector2 Snap(Vector2 p) => new(float.Round(p.X * DpiScale) / DpiScale, float.Round(p.Y * DpiScale) / DpiScale);

    /// <summary>
    /// Channels run from 0 to 1. Clamping comes before the byte cast, so 1.2 becomes 255 instead of
    /// wrapping round to a dark value.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)float.Round(c.X * 255), 0, 255),
        (byte)Math.Clamp((int)float.Round(c.Y * 255), 0, 255),
        (byte)Math.Clamp((int)float.Round(c.Z * 255), 0, 255),
        (byte)Math.Clamp((int)float.Round(c.W * 255), 0, 255));
}
