/*
 * Covers how TextFromVariable turns a float into text and when it writes that text. The theory
 * calls the static Format directly and needs no host, while the facts let the component start in a
 * stepped frame, write its variable and then look at the labels or the error count.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;
using Vantrel.Variables;
using Vantrel.Variables.Utility;

namespace Vantrel.Game.Tests.Variables;

public sealed class TextFromVariableTests
{
    /// <summary>
    /// Rounding away from zero would turn 2.5 into 3 and fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true, "2")]
    [InlineData(3.5f, true, "4")]
    [InlineData(0.5f, true, "0")]
    [InlineData(1.5f, true, "2")]
    [InlineData(-1.5f, true, "-2")]
    [InlineData(-0.4f, true, "0")]     // no "-0" on screen
    [InlineData(2.5f, false, "2.5")]
    [InlineData(7f, false, "7")]
    [InlineData(1234567f, false, "1234567")]
    [InlineData(0.1f, false, "0.1")]
    public void Values_are_shown_in_the_general_format_rounding_halves_to_even(float value, bool round, string shown)
    {
        Assert.Equal(shown, TextFromVariable.Format(value, round));
    }

    [Fact]
    public void Both_labels_keep_their_text_until_the_first_write_after_start()
    {
        using var host = HeadlessHost.Create();
        var coins = Probe.Float(5f);
        var obj = host.World.CreateObject("coins");
        var label = obj.AddComponent<TextLabel>();
        var label3D = obj.AddComponent<TextLabel3D>();
        label.Text = "editor";
        label3D.Text = "editor";
        var shower = obj.AddComponent<TextFromVariable>();
        shower.text = label;
        shower.text3D = label3D;
        shower.floatVariable = coins;
        shower.round = true;
        host.StepFrames(1);
        // Starting must not push the current 5 into the labels.
        Assert.Equal(("editor", "editor"), (label.Text, label3D.Text));

        // 12.5 rounds to the even 12, and one write reaches both labels.
        coins.Value = 12.5f;

        Assert.Equal(("12", "12"), (label.Text, label3D.Text));
    }

    [Fact]
    public void With_no_label_set_a_write_does_nothing()
    {
        using var host = HeadlessHost.Create();
        var coins = Probe.Float(5f);
        // Both text and text3D stay unset, which is a valid setup and not an error.
        host.World.CreateObject("coins").AddComponent<TextFromVariable>().floatVariable = coins;
        host.StepFrames(1);

        coins.Value = 3f;

        Assert.Equal(0, Probe.Errors(host.World));
    }
}
