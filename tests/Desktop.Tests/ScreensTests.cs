using Xunit.Abstractions;

namespace Vantrel.Desktop.Tests;

/// <summary>The start scene's screens in the real window, reached by raising their channels from the command line.</summary>
public sealed class ScreensTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_shop_opened_from_the_start_scene_is_drawn_over_the_dimmed_world()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var run = new DesktopProcess();
        var shot = Path.Combine(run.DataFolder, "shop.png");

        var result = run.RunWindowed(null, "--scene", "scenes/main.json", "--frames", "50", "--raise", "uiOpenShop@20",
            "--screenshot", shot, "--windowed", "1280x720");

        output.WriteLine(result.Stderr);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Stderr}\n{run.Log}");
        Assert.Contains("Raising uiOpenShop at frame 20", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
        var image = PngImage.Load(shot);
        // The shop's white card fills the middle; the world beside it is dimmed by the backdrop.
        var card = image.Mean(image.Width * 2 / 5, image.Height / 8, image.Width / 5, image.Height / 20);
        Assert.True(card.R > 0.95 && card.G > 0.95 && card.B > 0.95, $"the middle top is not the shop's card: {card}");
        var side = image.Mean(0, image.Height / 2, image.Width / 10, image.Height / 10);
        Assert.True(side.R < 0.5 && side.G < 0.55, $"the world beside the card is not dimmed: {side}");
    }
}
