using Xunit.Abstractions;

namespace Vantrel.Desktop.Tests;

/// <summary>The HUD's texts against what is drawn behind them, measured in the real window's pixels.</summary>
public sealed class HudContrastTests(ITestOutputHelper output)
{
    // Relative luminance of an sRGB pixel.
    private static double Luminance((byte R, byte G, byte B) p)
    {
        static double Linear(byte c)
        {
            var s = c / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Linear(p.R)) + (0.7152 * Linear(p.G)) + (0.0722 * Linear(p.B));
    }

    // The contrast between the letters and their background in a box holding only the two: the lightest and the
    // darkest few percent of its pixels, so edge blending does not count.
    private static double Contrast(PngImage image, int x0, int y0, int width, int height)
    {
        var values = new List<double>();
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++) values.Add(Luminance(image[x, y]));
        }

        values.Sort();
        var dark = values[(int)(values.Count * 0.02)];
        var light = values[(int)(values.Count * 0.98)];
        return (light + 0.05) / (dark + 0.05);
    }

    [SkippableFact]
    public void The_hint_line_and_the_level_numbers_stand_out_at_least_four_and_a_half_to_one()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        var shot = Path.Combine(run.DataFolder, "hud.png");

        var result = run.RunWindowed(null, "--frames", "60", "--raise", "uiPlay@10", "--screenshot", shot, "--windowed", "1280x720");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{run.Log}");
        var image = PngImage.Load(shot);
        // At 1280x720 the canvas is at its reference size: these are the HUD template's own rectangles.
        var boxes = new[]
        {
            ("hint line", 400, 678, 480, 22),
            ("current level", 430, 130, 28, 28),
            ("next level", 822, 130, 28, 28),
        };
        foreach (var (name, x, y, w, h) in boxes)
        {
            var contrast = Contrast(image, x, y, w, h);
            output.WriteLine($"{name}: {contrast:F2}:1");
            Assert.True(contrast >= 4.5, $"the {name} stands at {contrast:F2}:1 against what is behind it");
        }
    }
}
