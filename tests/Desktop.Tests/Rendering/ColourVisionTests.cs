using System.Numerics;
using Xunit.Abstractions;
using Kind = Vantrel.Desktop.Tests.Rendering.ColourVision.Kind;

namespace Vantrel.Desktop.Tests.Rendering;

/// <summary>
/// The palette stage (scenes/palette/*.json) in every world look, drawn in the real window with the colour-blind-safe
/// setting on: under each common colour blindness, simulated on the screenshot's pixels, the gates, the wall, the
/// ground, the lane and the two sides' units stay apart.
/// </summary>
public sealed class ColourVisionTests(ITestOutputHelper output)
{
    // Far enough apart to tell at a glance in play (2.3 is the least difference an eye notices side by side).
    private const double Apart = 12;

    // The stage's camera: at (0, 8, -7), turned 33 degrees down, 60 degrees of view, in a 1280 x 720 window.
    private static readonly Vector3 Eye = new(0, 8, -7);
    private const float Pitch = 33f * float.Pi / 180f;

    // Points of the stage's pieces, in the world: what a region is sampled around.
    private static readonly (string Name, Vector3[] At)[] Regions =
    [
        ("add gate", [new(-3.1f, 0.6f, 6)]),
        ("multiply gate", [new(3.3f, 0.5f, 6)]),
        ("wall", [new(-1.2f, 1.6f, 11)]),
        ("lane", [new(0, 0, -1.5f)]),
        ("ground", [new(-10, 0, 6), new(10, 0, 6)]),
        ("your units", [new(-2.2f, 0.5f, 1), new(-1.2f, 0.5f, 1), new(-7, 0.5f, 1)]),
        ("bot units", [new(1.2f, 0.5f, 1), new(2.2f, 0.5f, 1), new(7, 0.5f, 1)]),
    ];

    private static readonly (string A, string B)[] MustDiffer =
    [
        ("add gate", "ground"), ("add gate", "lane"), ("add gate", "wall"), ("add gate", "multiply gate"),
        ("multiply gate", "ground"), ("multiply gate", "lane"), ("multiply gate", "wall"),
        ("wall", "ground"), ("wall", "lane"),
        ("your units", "bot units"),
    ];

    [SkippableTheory]
    [InlineData("meadow")]
    [InlineData("desert")]
    [InlineData("snow")]
    [InlineData("ember")]
    [InlineData("night")]
    [InlineData("lagoon")]
    public void In_the_colour_blind_safe_palette_every_piece_stands_apart_under_every_colour_blindness(string world)
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        File.WriteAllText(Path.Combine(run.DataFolder, "settings.json"), "{ \"colorBlindSafe\": 1 }");
        var shot = Path.Combine(run.DataFolder, world + ".png");

        var result = run.RunWindowed(null, "--scene", $"scenes/palette/{world}.json", "--frames", "20", "--screenshot", shot, "--windowed", "1280x720");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{run.Log}");
        Assert.DoesNotContain("[Error]", run.Log);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var failures = new List<string>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var seen = Regions.ToDictionary(r => r.Name, r => Sample(image, r.At, kind));
            foreach (var (a, b) in MustDiffer)
            {
                var apart = Distance(seen[a], seen[b]);
                output.WriteLine($"{world} {kind}: {a} - {b}: {apart:F1}");
                if (apart < Apart) failures.Add($"{kind}: {a} and {b} are only {apart:F1} apart");
            }
        }
        Assert.True(failures.Count == 0, $"{world}, colour-blind-safe palette:\n" + string.Join("\n", failures));
    }

    // The mean L*a*b* of the simulated pixels of a small square around each point's place on the screenshot.
    private static (double L, double A, double B) Sample(PngImage image, Vector3[] points, Kind kind)
    {
        double l = 0, a = 0, b = 0;
        var n = 0;
        foreach (var point in points)
        {
            var (cx, cy) = Project(point);
            for (var y = cy - 4; y <= cy + 4; y++)
            {
                for (var x = cx - 4; x <= cx + 4; x++)
                {
                    var p = image[x, y];
                    var seen = ColourVision.Seen((p.R / 255.0, p.G / 255.0, p.B / 255.0), kind);
                    l += seen.L;
                    a += seen.A;
                    b += seen.B;
                    n++;
                }
            }
        }
        return (l / n, a / n, b / n);
    }

    private static double Distance((double L, double A, double B) x, (double L, double A, double B) y) =>
        Math.Sqrt((x.L - y.L) * (x.L - y.L) + (x.A - y.A) * (x.A - y.A) + (x.B - y.B) * (x.B - y.B));

    private static (int X, int Y) Project(Vector3 point)
    {
        var d = point - Eye;
        var forward = new Vector3(0, -float.Sin(Pitch), float.Cos(Pitch));
        var up = new Vector3(0, float.Cos(Pitch), float.Sin(Pitch));
        var depth = Vector3.Dot(d, forward);
        var focal = 360f / float.Tan(30f * float.Pi / 180f);
        return ((int)float.Round(640 + d.X / depth * focal), (int)float.Round(360 - Vector3.Dot(d, up) / depth * focal));
    }
}
