using System.Globalization;
using Raylib_cs;
using Vantrel.Engine.Storage;

namespace Vantrel.Desktop.Text;

/// <summary>
/// One glyph atlas per UI size, rasterised at size × DPI scale with bilinear filtering, so text stays crisp
/// on any display. Atlases are made on first use and kept; a DPI change makes new ones.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly string regularPath;
    private readonly string boldPath;
    private readonly Dictionary<(int Pixels, bool Bold), Font> atlases = new();
    // A few signs the game's labels use: ellipsis, bullet, arrows, star, check, minus and dashes.
    private static readonly int[] Signs = { 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2212, 0x2013, 0x2014 };
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly int[] codepoints = Codepoints;
    private readonly Task<Dictionary<(int Pixels, bool Bold), Rasterised>>? ahead;

    /// <summary>The atlases the last start drew its first frame with, kept in the data folder to be made ahead the next time.</summary>
    public const string RememberedFile = "font-atlases.txt";

    /// <param name="ahead">Atlases rasterised on another thread (<see cref="RasteriseAhead"/>); only their textures are made here.</param>
    public FontLibrary(string fontFolder, Task<Dictionary<(int Pixels, bool Bold), Rasterised>>? ahead = null)
    {
        regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        foreach (var path in new[] { regularPath, boldPath })
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"The font {path} is missing: the content folder is incomplete.", path);
        }
        this.ahead = ahead;
    }

    /// <summary>A glyph atlas made on the CPU, waiting for its texture: the glyphs, their places and the atlas image.</summary>
    public sealed unsafe class Rasterised
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Atlas;
    }

    /// <summary>
    /// Rasterises the atlases the last start used (<see cref="RememberedFile"/> in the data folder) on another
    /// thread, which the window's opening leaves free; raylib's glyph and atlas code works on memory only.
    /// </summary>
    public static Task<Dictionary<(int Pixels, bool Bold), Rasterised>> RasteriseAhead(string fontFolder, string dataFolder) =>
        Task.Factory.StartNew(() =>
        {
            var made = new Dictionary<(int Pixels, bool Bold), Rasterised>();
            foreach (var key in Remembered(Path.Combine(dataFolder, RememberedFile)))
            {
                var bytes = File.ReadAllBytes(Path.Combine(fontFolder, key.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf"));
                if (Rasterise(bytes, key.Pixels) is { } atlas) made[key] = atlas;
            }
            return made;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Writes the atlases made so far as the ones to make ahead next time.</summary>
    public void Remember(string dataFolder)
    {
        var lines = atlases.Keys.Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Pixels} {(k.Bold ? "bold" : "regular")}"));
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dataFolder, RememberedFile), string.Join("\n", lines) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start for the next start.
        }
    }

    // A damaged or missing file only means nothing is made ahead; sizes outside the library's are left out.
    private static IEnumerable<(int Pixels, bool Bold)> Remembered(string path)
    {
        string[] lines;
        try
        {
            lines = File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (var line in lines.Take(64))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pixels) && pixels >= 8 && pixels <= MaxAtlasPixels
                && parts[1] is "bold" or "regular")
            {
                yield return (pixels, parts[1] == "bold");
            }
        }
    }

    private static unsafe Rasterised? Rasterise(byte[] bytes, int pixels)
    {
        fixed (byte* data = bytes)
        fixed (int* points = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, pixels, points, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, pixels, GlyphPadding, 0);
            // As raylib's own font loading does: each glyph's image becomes its part of the atlas.
            for (var i = 0; i < Codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas };
        }
    }

    // raylib's padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    public int AtlasCount => atlases.Count;

    /// <summary>Time spent building atlases so far: the first frame's text pays most of it.</summary>
    public double AtlasSeconds { get; private set; }

    public const int MaxAtlasPixels = 192;

    /// <summary>
    /// The atlas pixel size for a UI size at a DPI scale: exact whole pixels up to 24, then steps of 2 up to 48 and of 4
    /// above, so text that grows or shrinks in a tween reuses a few atlases instead of making one per frame; very large
    /// text is drawn scaled up from the largest atlas.
    /// </summary>
    public static int AtlasPixels(float size, float dpiScale)
    {
        var pixels = Math.Max(8, (int)float.Round(size * float.Max(dpiScale, 0.5f)));
        var step = pixels <= 24 ? 1 : pixels <= 48 ? 2 : 4;
        return Math.Min(MaxAtlasPixels, (pixels + step / 2) / step * step);
    }

    public Font Get(float size, float dpiScale, bool bold)
    {
        var key = (AtlasPixels(size, dpiScale), bold);
        if (atlases.TryGetValue(key, out var font)) return font;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        font = Made(key) ?? Load(bold, key.Item1);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[key] = font;
        AtlasSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        return font;
    }

    // An atlas rasterised ahead gets its texture; the CPU side of it is the font's from now on.
    private unsafe Font? Made((int Pixels, bool Bold) key)
    {
        if (ahead == null || !ahead.GetAwaiter().GetResult().Remove(key, out var made)) return null;
        var font = new Font
        {
            BaseSize = key.Pixels,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = made.Glyphs,
            Recs = made.Recs,
            Texture = Raylib.LoadTextureFromImage(made.Atlas),
        };
        Raylib.UnloadImage(made.Atlas);
        return font;
    }

    // The face's file is read once; every atlas size is rasterised from the same bytes.
    private unsafe Font Load(bool bold, int pixels)
    {
        var bytes = bold ? (boldBytes ??= File.ReadAllBytes(boldPath)) : (regularBytes ??= File.ReadAllBytes(regularPath));
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            return Raylib.LoadFontFromMemory((sbyte*)type, data, bytes.Length, pixels, points, codepoints.Length);
        }
    }

    private byte[]? regularBytes;
    private byte[]? boldBytes;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Signs);
        return list.ToArray();
    }

    public unsafe void Dispose()
    {
        foreach (var font in atlases.Values) Raylib.UnloadFont(font);
        atlases.Clear();
        // Made ahead and never asked for.
        if (ahead is { IsCompletedSuccessfully: true })
        {
            foreach (var made in ahead.Result.Values)
            {
                Raylib.UnloadFontData(made.Glyphs, codepoints.Length);
                Raylib.MemFree(made.Recs);
                Raylib.UnloadImage(made.Atlas);
            }
            ahead.Result.Clear();
        }
    }
}
