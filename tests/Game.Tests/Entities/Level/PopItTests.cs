/*
 * Places one unit inside a PopIt's trigger volume and counts the enter events, which should come
 * for a unit of another side or of none, but not for one of the PopIt's own side.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class PopItTests
{
    [Theory]
    [InlineData("player", 0)] // its own side passes unnoticed
    [InlineData("bot", 1)]
    [InlineData("none", 1)]   // a unit without a side is of another side
    public void A_pop_it_reports_units_of_other_sides(string unitSide, int expected)
    {
        using var host = HeadlessHost.Create();
        var arena = Fixtures.Arena(host);
        var trigger = arena.Volume("pop-it", new Vector3(0, 0, 0), new Vector3(2, 2, 2), Arena.UnitTag);
        var popIt = trigger.SceneObject.AddComponent<PopIt>();
        popIt.side = arena.PlayerSide;
        popIt.minionTrigger = trigger;
        var entries = 0;
        popIt.onMinionEnter.AddListener(() => entries++);
        host.StepFrames(1);

        var side = unitSide switch { "player" => arena.PlayerSide, "bot" => arena.BotSide, _ => null };
        arena.Unit(side!, Vector3.Zero);
        // The unit stays inside for three frames, yet one event is expected: entering counts,
        // staying does not.
        host.StepFrames(3);

        Assert.Equal(expected, entries);
    }
}
