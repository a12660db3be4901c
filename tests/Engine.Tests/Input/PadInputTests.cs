/*
 * Feeds pad reports into a headless host and reads them back through the world's input. Reports
 * are queued on host.Input first and read after StepFrames, since down and up edges belong to a
 * single frame while held buttons and axes persist.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Tests.Input;

public sealed class PadInputTests
{
    [Fact]
    public void Pad_buttons_have_down_and_up_edges_and_axes_hold_their_value()
    {
        using var host = HeadlessHost.Create();
        var input = host.World.Input;

        host.Input.PadButtonDown(PadButton.South).SetPadAxis(PadAxis.LeftX, 0.75f);
        host.StepFrames(1);
        Assert.True(input.PadConnected);
        Assert.True(input.GetPadButtonDown(PadButton.South));
        Assert.True(input.GetPadButton(PadButton.South));
        Assert.Equal(0.75f, input.GetPadAxis(PadAxis.LeftX));

        // Nothing new is reported for this frame: the down edge lapses, while the button and the
        // axis keep their last state.
        host.StepFrames(1);
        Assert.False(input.GetPadButtonDown(PadButton.South));
        Assert.True(input.GetPadButton(PadButton.South));
        Assert.Equal(0.75f, input.GetPadAxis(PadAxis.LeftX));

        host.Input.PadButtonUp(PadButton.South);
        host.StepFrames(1);
        Assert.True(input.GetPadButtonUp(PadButton.South));
        Assert.False(input.GetPadButton(PadButton.South));
    }

    [Fact]
    public void An_unplugged_pad_reads_as_rest_and_its_held_buttons_go_up()
    {
        using var host = HeadlessHost.Create();
        var input = host.World.Input;
        host.Input.PadButtonDown(PadButton.Start).SetPadAxis(PadAxis.LeftY, -1f);
        host.StepFrames(1);

        // No button-up is reported. The disconnect alone has to produce the up edge and bring the
        // axis from -1 back to 0.
        host.Input.DisconnectPad();
        host.StepFrames(1);

        Assert.False(input.PadConnected);
        Assert.True(input.GetPadButtonUp(PadButton.Start));
        Assert.Equal(0f, input.GetPadAxis(PadAxis.LeftY));
    }

    /// <summary>
    /// Finite values are clamped to -1..1, so 3 reads as 1. NaN and infinity read as 0, the rest
    /// position, and infinity is not clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, -1f)]
    public void Axis_values_a_host_reports_out_of_range_are_kept_within_it(float reported, float read)
    {
        using var host = HeadlessHost.Create();
        host.Input.SetPadAxis(PadAxis.RightX, reported);
        host.StepFrames(1);

        Assert.Equal(read, host.World.Input.GetPadAxis(PadAxis.RightX));
    }
}
