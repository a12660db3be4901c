using System.Buffers.Binary;

namespace Vantrel.Game.Tests.UI;

/// <summary>
/// Advance widths of the shipped fonts, read from their TrueType tables, so a test can tell how wide a label's text is
/// drawn: the desktop host sizes glyphs so that ascender to descender spans the font size, as its rasteriser does.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, int> advances = new();
    private readonly int fallback;
    private readonly float lineUnits;

    private FontMetrics(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(ttf, 4);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(ttf, at, 4)] = (int)U32(ttf, at + 8);
        }
        var hhea = tables["hhea"];
        lineUnits = (short)U16(ttf, hhea + 4) - (short)U16(ttf, hhea + 6);
        int metrics = U16(ttf, hhea + 34);
        var hmtx = tables["hmtx"];
        int Advance(int glyph) => U16(ttf, hmtx + 4 * Math.Min(glyph, metrics - 1));
        fallback = Advance(0);
        var cmap = tables["cmap"];
        int subtables = U16(ttf, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + 8 * i;
            if (U16(ttf, rec) != 3 || U16(ttf, rec + 2) != 1) continue;
            var sub = cmap + (int)U32(ttf, rec + 4);
            if (U16(ttf, sub) != 4) continue;
            var segs = U16(ttf, sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + 2 * segs + 2;
            var deltas = starts + 2 * segs;
            var offsets = deltas + 2 * segs;
            for (var s = 0; s < segs; s++)
            {
                int end = U16(ttf, ends + 2 * s), start = U16(ttf, starts + 2 * s);
                var delta = (short)U16(ttf, deltas + 2 * s);
                int offset = U16(ttf, offsets + 2 * s);
                for (var c = start; c <= Math.Min(end, 0x2FFF); c++)
                {
                    var glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(ttf, offsets + 2 * s + offset + 2 * (c - start));
                    if (glyph != 0 && offset != 0) glyph = (glyph + delta) & 0xFFFF;
                    advances[c] = Advance(glyph);
                }
            }
            break;
        }
    }

    public static FontMetrics Regular { get; } = Load("DejaVuSans.ttf");
    public static FontMetrics Bold { get; } = Load("DejaVuSans-Bold.ttf");

    /// <summary>The width of one line of text drawn at this size, in the same units as the size.</summary>
    public float Width(string text, float size)
    {
        var units = 0;
        foreach (var rune in text.EnumerateRunes()) units += advances.GetValueOrDefault(rune.Value, fallback);
        return units * size / lineUnits;
    }

    private static FontMetrics Load(string file) =>
        new(File.ReadAllBytes(Path.Combine(Engine.Content.ContentFolder.Locate(), "fonts", file)));

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
