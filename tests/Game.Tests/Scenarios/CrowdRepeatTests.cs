using System.Diagnostics;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Scenarios;

/// <summary>
/// The crowd battle (leaders recruiting, groups meeting, units dying, thrown and converted) must end the
/// same in two fresh processes with one seed: a run inside this process could not see state that differs
/// per process, such as hash seeds or the order of objects by address.
/// </summary>
public sealed class CrowdRepeatTests
{
    [Fact]
    public void Two_processes_with_one_seed_end_the_battle_with_every_unit_in_the_same_place()
    {
        var first = Start("7");
        var second = Start("7");
        var other = Start("8");

        var a = Finish(first);
        var b = Finish(second);
        var c = Finish(other);

        Assert.Matches(@"^frames 900 live 400 spawned \d+ launches \d+ deaths \d+ hash [0-9a-f]{16} state [0-9a-f]{16}$", a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        var deaths = int.Parse(a.Split(' ')[9], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(deaths > 20, $"the battle saw only {deaths} deaths: {a}");
    }

    private static Process Start(string seed) => RepeatProcess.Start("Vantrel.CrowdRepeat.dll", "900", "400", seed);

    private static string Finish(Process process) => RepeatProcess.Finish(process);
}
