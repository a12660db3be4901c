/*
 * Checks the two modes of ColorVariableRef, which useValue selects: a constant held in its own
 * value field, or a shared ColorVariable reached through variable. Most tests set both to
 * different colours, so a read or write that goes to the wrong one shows up. Probe.Values records
 * what the shared variable announces.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

public sealed class VariableReferenceTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    [Fact]
    public void A_constant_ignores_the_variable_and_its_writes_notify_nobody()
    {
        using var host = HeadlessHost.Create();
        var shared = new ColorVariable { Value = Blue };
        // Subscribed after the initial Blue is written, so that write is not recorded.
        var changes = Probe.Values(shared);
        var reference = new ColorVariableRef { variable = shared, value = Red };

        // useValue was left unset above, so this also pins the constant as the default mode.
        Assert.True(reference.useValue);
        Assert.Equal(Red, reference.Value);
        reference.Value = Blue;

        Assert.Equal(Blue, reference.value);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_reference_reads_and_writes_the_variable()
    {
        using var host = HeadlessHost.Create();
        var shared = new ColorVariable { Value = Blue };
        var changes = Probe.Values(shared);
        var reference = new ColorVariableRef { useValue = false, variable = shared, value = Red };

        Assert.Equal(Blue, reference.Value);
        reference.Value = Red;

        Assert.Equal(Red, shared.Value);
        Assert.Equal(new[] { Red }, changes);
    }

    [Fact]
    public void A_reference_without_a_variable_is_an_error_reads_the_default_and_writes_nothing()
    {
        using var host = HeadlessHost.Create();
        var reference = new ColorVariableRef { useValue = false, value = Red };

        // The read gives the default colour and not the Red in the constant field, so there is no
        // silent fallback.
        Assert.Equal(default, reference.Value);
        reference.Value = Blue;

        // The write does not fall back to the constant either. Read and write log one error each,
        // which makes two.
        Assert.Equal(Red, reference.value);
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("ColorVariable", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_editor_choices_are_value_then_reference()
    {
        Assert.Equal(new[] { "Value", "Reference" }, ColorVariableRef.valueList);
    }
}
