/*
 * Plays the shipped content in a headless world, once with two units alone and once with the whole
 * arena scene. The arena test steers the player's leader with a simulated pad, watches its crowd
 * grow until it launches as a group, then lets the bot do the same unaided. Both tests step frames
 * by hand and look objects up in the world.
 */
using System.Numerics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Content;

public sealed class ArenaSceneTests
{
    [Fact]
    public void Shipped_units_of_the_two_sides_that_touch_both_leave_play_at_once_and_are_gone_a_second_later()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.02f);
        var content = ContentLoader.Load(host.World, ContentSource.FromFolder(ContentFolder.Locate()));
        var blue = host.World.Instantiate(content.Template("units/player"), null, new Vector3(0, 0, 0));
        var red = host.World.Instantiate(content.Template("units/bot"), null, new Vector3(3, 0, 0));
        host.StepFrames(2);
        // Taken while the units are still 3 apart, so the side can be read after the unit has left
        // play.
        var redUnit = red.Transform.FindComponentBelow<Minion>()!;
        Assert.Same(content.Asset<Engine.Rendering.Material>("botUnitMaterial"), red.Transform.FindComponentBelow<Engine.Rendering.MeshRenderer>()!.SharedMaterial);

        red.Transform.Position = new Vector3(0.4f, 0, 0);
        host.StepFrames(2);

        Assert.False(blue.Active);
        Assert.False(red.Active);
        Assert.Same(content.Asset<Vantrel.Variables.Variable>("botSide"), redUnit.Side);
        // The frames step 0.02 s, and the extra 0.05 s leaves room past the one second after which
        // the units are destroyed.
        host.StepFor(1.05f);
        Assert.True(blue.IsDestroyed);
        Assert.True(red.IsDestroyed);
    }

    [Fact]
    public void The_arena_plays_a_gather_a_launch_and_the_bot_waves_from_its_templates()
    {
        using var host = HeadlessHost.Create();
        host.LoadScene("scenes/arena.json");
        var leaders = host.World.FindAll<MinionController>();
        var player = leaders.Single(l => l.CompareTag("Player"));
        var bot = leaders.Single(l => l.CompareTag("Bot"));
        var playerCount = player.SceneObject.GetComponent<CrowdCount>()!;
        host.StepFrames(2);

        // Walk up the track through the free units: the formation fills and its count follows.
        // Steer with the pad's stick through the clusters of free units, then into the launch zone.
        var character = player.Transform.Parent!;
        Vector2[] waypoints = [new(-5, 6), new(4, 9), new(-2, 14), new(6, 17), new(-7, 19), new(0, 26)];
        var next = 0;
        var most = 0;
        // Ends as soon as a group holds a unit of the player's side, which is the launch; 600
        // frames is the limit if that never comes.
        for (var i = 0; i < 600 && !host.World.FindAll<MinionGroup>().Any(g => g.Minions.Any(m => m.Side == player.side)); i++)
        {
            var p = character.Position;
            var goal = waypoints[next];
            // The goal moves on within 3 units of a waypoint, but never past the last one, which
            // stays the goal until the launch.
            if (Vector2.Distance(new Vector2(p.X, p.Z), goal) < 3f && next < waypoints.Length - 1)
            {
                next++;
            }

            // Full stick when more than 2 units off, less when closer: 8 units off gives 4,
            // clamped to 1, and 1 unit off gives 0.5.
            host.Input.SetPadAxis(PadAxis.LeftX, Math.Clamp((goal.X - p.X) / 2f, -1f, 1f));
            host.Input.SetPadAxis(PadAxis.LeftY, Math.Clamp((goal.Y - p.Z) / 2f, -1f, 1f));
            host.StepFrames(1);
            // The launch empties the leader's list, so the peak is kept here to compare with the
            // size of the launched group.
            most = Math.Max(most, player.Minions.Count);
            Assert.Equal(player.Minions.Count, playerCount.Shown);
        }

        host.Input.DisconnectPad();
        Assert.True(most >= 10, $"the leader gathered only {most} units");
        Assert.True(next == waypoints.Length - 1, $"stuck before waypoint {next} at {character.Position}");
        var launched = host.World.FindAll<MinionGroup>().Single(g => g.Minions.Any(m => m.Side == player.side));
        Assert.Equal(most, launched.Count);
        Assert.Empty(player.Minions);
        Assert.All(launched.Minions, m => Assert.Equal("running", m.animator!.CurrentState));
        var label = launched.SceneObject.GetComponentInChildrenText();
        Assert.Equal(launched.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), label);

        // The bot leader walks its path, gathers and launches down the track.
        Assert.True(host.StepUntil(() => host.World.FindAll<MinionGroup>().Any(g => g.Minions.Any(m => m.Side == bot.side)), 900));
        Assert.True(bot.OldMinions.Count > 0);
    }
}

/// <summary>
/// Reads the text of the first direct child that has a TextLabel3D. Deeper descendants are not
/// searched, and it throws if no child has one.
/// </summary>
file static class LabelLookup
{
    public static string GetComponentInChildrenText(this Engine.Scene.SceneObject obj) =>
        obj.Transform.Children.Select(c => c.SceneObject.GetComponent<TextLabel3D>()).First(l => l != null)!.Text;
}
