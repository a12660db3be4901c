using Raylib_cs;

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
    private readonly int[] codepoints = BuildCodepoints();

    public FontLibrary(string fontFolder)
    {
        regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        foreach (var path in new[] { regularPath, boldPath })
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"The font {path} is missing: the content folder is incomplete.", path);
        }
    }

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
        font = Load(bold, key.Item1);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[key] = font;
        AtlasSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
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

    public void Dispose()
    {
        foreach (var font in atlases.Values) Raylib.UnloadFont(font);
        atlases.Clear();
    }
}
