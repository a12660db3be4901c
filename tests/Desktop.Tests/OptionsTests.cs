namespace Vantrel.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(
            ["--frames", "120", "--screenshot", "out/a.png", "--data-dir", "d", "--seed", "-4", "--windowed", "800x600", "--figures", "2000"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("out/a.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(2000, o.ExtraFigures);
    }

    [Fact]
    public void No_options_mean_an_endless_run_in_the_default_window()
    {
        var o = DesktopOptions.Parse([], out _)!;

        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight), (o.Width, o.Height));
    }

    [Theory]
    [InlineData("--frames", "0", "--frames expects")]
    [InlineData("--frames", "-3", "--frames expects")]
    [InlineData("--frames", "ten", "--frames expects")]
    [InlineData("--seed", "1.5", "--seed expects")]
    [InlineData("--windowed", "800", "--windowed expects")]
    [InlineData("--windowed", "100x100", "--windowed expects")]
    [InlineData("--windowed", "800x600x2", "--windowed expects")]
    [InlineData("--figures", "1000000", "--figures expects")]
    [InlineData("--fullscreen", "1", "unknown option '--fullscreen'")]
    [InlineData("frames", "1", "unknown option 'frames'")]
    public void A_bad_value_is_refused_with_its_name(string option, string value, string message)
    {
        var o = DesktopOptions.Parse([option, value], out var error);

        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        Assert.Null(DesktopOptions.Parse(["--seed", "1", "--frames"], out var error));
        Assert.Equal("option --frames needs a value", error);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    [InlineData("  ", null, false)]
    public void A_display_is_there_when_either_variable_names_one(string? x11, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}
