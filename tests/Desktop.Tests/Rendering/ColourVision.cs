namespace Vantrel.Desktop.Tests.Rendering;

/// <summary>
/// How a colour looks under the three common colour blindnesses: full protanopia, deuteranopia and tritanopia as the
/// standard simulation matrices of Machado, Oliveira and Fernandes (2009) give them, applied in linear RGB; and the
/// distance two colours are apart as the CIE 1976 difference of their L*a*b* values (about 2.3 is just noticeable).
/// </summary>
public static class ColourVision
{
    public enum Kind { Normal, Protanopia, Deuteranopia, Tritanopia }

    private static readonly double[][,] Matrices =
    [
        new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    ];

    /// <summary>The colour (sRGB, 0 to 1) as seen with that kind of vision, in L*a*b*.</summary>
    public static (double L, double A, double B) Seen((double R, double G, double B) srgb, Kind kind)
    {
        var linear = new[] { Linear(srgb.R), Linear(srgb.G), Linear(srgb.B) };
        var m = Matrices[(int)kind];
        var o = new double[3];
        for (var i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * linear[0] + m[i, 1] * linear[1] + m[i, 2] * linear[2], 0, 1);
        return Lab(o[0], o[1], o[2]);
    }

    public static double Distance((double R, double G, double B) a, (double R, double G, double B) b, Kind kind)
    {
        var (l1, a1, b1) = Seen(a, kind);
        var (l2, a2, b2) = Seen(b, kind);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static (double, double, double) Lab(double r, double g, double b)
    {
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
