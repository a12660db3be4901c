/*
 * Checks the lane choice of the scripted player by building a small level as JSON, loading it
 * among the game's own content and letting the player run it from the menu. Each row of the theory
 * data supplies the pieces in front of the units and the name of the gate that must be served
 * first. The test method adds the units, steps the world frame by frame and stops at the first
 * gate whose duplicated group is no longer empty. Nothing is read from the player's own reasoning,
 * only from what its crowd touched.
 */
using System.Globalization;
using Vantrel.Autoplay;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Levels;

/// <summary>
/// The scripted player's lane on a ladder of gates: eight free units, two lanes 5 m apart, and the first gate
/// its launched crowd runs through shows which lane it chose.
/// </summary>
public sealed class ScriptedLaneTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the pieces as JSON objects, and the expected
    /// gate's name. The pieces are spliced in at the end of a children array, so they need commas
    /// between them and none after the last. Gates are told apart by name alone, hence "Left x2
    /// again" in a later row. In the first ladder the right lane makes 8 + 2 = 10, then 30, while
    /// the left has 24 units facing a wall of 200 health. In the last, 24 stands against 10, and
    /// the wall moves only 0.1 m, so the Mover above it decides the case, not the distance.
    /// </summary>
    public static TheoryData<string, string, string> Ladders => new()
    {
        {
            "a wall behind the bigger first gate", """
            {"template": "gates/multiply", "name": "Left x3", "transform": {"position": [-2.5, 0, 16]}, "overrides": {"#mult.multiplyBy": 3}},
            {"template": "gates/add", "name": "Right +2", "transform": {"position": [2.5, 0, 16]}, "overrides": {"#mult.addAmount": 2}},
            {"template": "walls/wall", "name": "Wall 200", "transform": {"position": [-2.5, 0, 20]}, "overrides": {"#wall.health": 200}},
            {"template": "gates/multiply", "name": "Left x2", "transform": {"position": [-2.5, 0, 24]}},
            {"template": "gates/multiply", "name": "Right x3", "transform": {"position": [2.5, 0, 24]}, "overrides": {"#mult.multiplyBy": 3}}
            """, "Right +2"
        },
        {
            // 8 x 3 + 1 on the left against 8 x 2 x 3 on the right.
            "a later row that outweighs the first", """
            {"template": "gates/multiply", "name": "Left x3", "transform": {"position": [-2.5, 0, 16]}, "overrides": {"#mult.multiplyBy": 3}},
            {"template": "gates/multiply", "name": "Right x2", "transform": {"position": [2.5, 0, 16]}},
            {"template": "gates/add", "name": "Left +1", "transform": {"position": [-2.5, 0, 24]}, "overrides": {"#mult.addAmount": 1}},
            {"template": "gates/multiply", "name": "Right x3", "transform": {"position": [2.5, 0, 24]}, "overrides": {"#mult.multiplyBy": 3}}
            """, "Right x2"
        },
        {
            // The x5 lies beyond the turn, so the right lane leaves 24 against the left's 32.
            "a redirector that turns the crowd off its lane before the best gate", """
            {"template": "gates/multiply", "name": "Left x2", "transform": {"position": [-2.5, 0, 16]}},
            {"template": "gates/multiply", "name": "Right x3", "transform": {"position": [2.5, 0, 16]}, "overrides": {"#mult.multiplyBy": 3}},
            {"template": "redirectors/redirector", "name": "Turn", "transform": {"position": [2.5, 0, 20]}},
            {"template": "gates/multiply", "name": "Left x2 again", "transform": {"position": [-2.5, 0, 28]}},
            {"template": "gates/multiply", "name": "Right x5", "transform": {"position": [2.5, 0, 28]}, "overrides": {"#mult.multiplyBy": 5}}
            """, "Left x2"
        },
        {
            // The bumper shoves the left lane's 16 about 5 m right, into the x4: 64 against the right lane's 36.
            "a bumper that shoves the crowd into the other lane's gate", """
            {"template": "gates/multiply", "name": "Left x2", "transform": {"position": [-2.5, 0, 16]}},
            {"template": "gates/add", "name": "Right +1", "transform": {"position": [2.5, 0, 16]}, "overrides": {"#mult.addAmount": 1}},
            {"template": "pushers/bumper", "name": "Bumper", "transform": {"position": [-2.5, 0, 21]}, "overrides": {"#pusher.direction": [15, 0, 0], "#pusher.drag": 3}},
            {"template": "gates/add", "name": "Left +1", "transform": {"position": [-2.5, 0, 28]}, "overrides": {"#mult.addAmount": 1}},
            {"template": "gates/multiply", "name": "Right x4", "transform": {"position": [2.5, 0, 28]}, "overrides": {"#mult.multiplyBy": 4}}
            """, "Left x2"
        },
        {
            // The wall stands in the left lane now, but it slides: where it will be when the crowd comes is anyone's guess.
            "a sliding wall behind the bigger first gate", """
            {"template": "gates/multiply", "name": "Left x3", "transform": {"position": [-2.5, 0, 16]}, "overrides": {"#mult.multiplyBy": 3}},
            {"template": "gates/add", "name": "Right +2", "transform": {"position": [2.5, 0, 16]}, "overrides": {"#mult.addAmount": 2}},
            {"name": "Slider", "transform": {"position": [-2.5, 0, 20]}, "components": [{"type": "Mover", "fields": {"startPos": [-2.5, 0, 20], "endPos": [-2.4, 0, 20], "duration": 100, "loops": -1}}],
             "children": [{"template": "walls/wall", "name": "Wall 200", "overrides": {"#wall.health": 200}}]}
            """, "Left x3"
        },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void The_crowd_is_launched_down_the_lane_that_leaves_the_most_units_after_every_row(string ladder, string pieces, string firstGate)
    {
        // Two rows of four: x runs from -1.5 to 1.5 and integer division picks z, so unit 5 stands
        // at (-0.5, 0, -5). The invariant culture keeps the decimal point, since a decimal comma
        // would break the JSON array.
        var units = string.Join(",\n", Enumerable.Range(0, 8).Select(i => string.Create(CultureInfo.InvariantCulture, $$$"""{"template": "units/player", "name": "Free {{{i}}}", "transform": {"position": [{{{(i % 4) - 1.5}}}, 0, {{{-4 - (i / 4)}}}]}}""")));
        var level = $$"""{ "template": "level/base", "name": "Ladder", "children": [ {{units}}, {{pieces}} ] }""";
        using var host = HeadlessHost.Create();
        // The level has to be in the source before loading, because the next step looks it up as a
        // template, by its path without the extension.
        var content = ContentLoader.LoadGame(host.World, ContentSource.FromFolder(host.ContentFolder).With("levels/ladder.json", level));
        LastLevel.Load(host, content, "levels/ladder");
        // Set only after the level is loaded; from here the player also has to click through the
        // menu, as nothing else starts play.
        host.InputSource = new ScriptedPlayer(host.World);

        Mult? served = null;
        // At most 1800 frames, menu included.
        for (var frame = 0; frame < 60 * 30 && served == null; frame++)
        {
            host.StepFrames(1);
            // Looking after every single frame catches the first row before the crowd reaches a
            // later one. Were two gates filled in the same frame, the order of FindAll would
            // decide.
            served = host.World.FindAll<Mult>().FirstOrDefault(g => g.duplicatedGroup.Count > 0);
        }

        Assert.True(served != null, $"{ladder}: no gate served a crowd");
        Assert.Equal(firstGate, served.SceneObject.Name);
    }
}
