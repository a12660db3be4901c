/*
 * Loads a level assembled from the shipped templates in a headless host, lets it run by itself,
 * and records which start and launch points each of two bots reaches. The points are collected
 * once up front with the index of the bot that owns them, and each frame compares both bots'
 * positions with the whole set, so a visit to the other bot's zone would show up as a wrong owner.
 * The checks run only after the last frame, on the recorded visits.
 */
using System.Numerics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Levels;

/// <summary>A level of the shipped templates with two bots far apart: each runs its launches from its own zone.</summary>
public sealed class TwoBotsLevelTests
{
    // Two shipped bots 16 m apart, each with idle units of its own beside it and short gathering cycles; the
    // player's base holds out for the whole test, and a free unit left standing keeps the player's crowd in play.
    private const string Fixture = """
        {
          "template": "level/base",
          "name": "Two Bots",
          "overrides": {
            "#Player Finish/finish.health": 100000,
            "#Bot Units.children": [
              {"template": "units/bot", "name": "Idle Left 0", "transform": {"position": [-8, 0, 50]}},
              {"template": "units/bot", "name": "Idle Left 1", "transform": {"position": [-9, 0, 51]}},
              {"template": "units/bot", "name": "Idle Left 2", "transform": {"position": [-7, 0, 51]}},
              {"template": "units/bot", "name": "Idle Right 0", "transform": {"position": [8, 0, 50]}},
              {"template": "units/bot", "name": "Idle Right 1", "transform": {"position": [9, 0, 51]}},
              {"template": "units/bot", "name": "Idle Right 2", "transform": {"position": [7, 0, 51]}}
            ]
          },
          "children": [
            {"template": "units/player", "name": "Free Unit", "transform": {"position": [0, 0, -4]}},
            {"template": "bots/bot", "name": "Bot Left", "transform": {"position": [-8, 0, 46]}, "overrides": {"#bot.targetMinionsCount": [2, 3]}},
            {"template": "bots/bot", "name": "Bot Right", "transform": {"position": [8, 0, 46]}, "overrides": {"#bot.targetMinionsCount": [2, 3]}}
          ]
        }
        """;

    /// <summary>
    /// Two launch runs per bot are required as well as the ownership check, because a bot that
    /// stood still would visit no foreign point either.
    /// </summary>
    [Fact]
    public void Each_bot_runs_to_its_own_start_point_and_dashes_only_to_its_own_launch_points()
    {
        using var host = HeadlessHost.Create();
        // The fixture is laid over the content folder as an extra level file, so its template
        // names resolve to the shipped ones.
        var content = ContentLoader.LoadGame(host.World, ContentSource.FromFolder(host.ContentFolder).With("levels/two-bots.json", Fixture));
        LastLevel.Load(host, content, "levels/two-bots");
        content.Asset<Variable>("uiPlay").Publish();

        // Sorting by X makes index 0 the bot at -8 and index 1 the bot at 8. The bases keep that
        // order, so a point's Owner can be compared directly with the loop index b.
        var bots = host.World.FindAll<Bot>().OrderBy(b => b.Transform.Position.X).ToList();
        Assert.Equal(2, bots.Count);
        var bases = bots.Select(b => b.Transform.Parent!.SceneObject).ToList();
        // Every start and launch point of both bots, by where it is.
        var points = bases.SelectMany((root, owner) => root.FindChild("Launch Points")!.Transform.Children.Select(p => (Owner: owner, Kind: "launch", At: p.Position))
            .Append((Owner: owner, Kind: "start", At: root.FindChild("Start Point")!.Transform.Position))).ToList();
        var visits = new[] { new List<(int Owner, string Kind)>(), new List<(int Owner, string Kind)>() };
        // The point each bot stood on in the previous frame, or null when it was between points.
        var last = new (int, string)?[2];

        for (var frame = 0; frame < 60 * 40; frame++)
        {
            host.StepFrames(1);
            for (var b = 0; b < 2; b++)
            {
                var at = bots[b].Transform.Position;
                // With no point within 5 cm this gives the default tuple, whose Kind is null. That
                // null is how the next line tells "nowhere" from a real hit.
                var hit = points.FirstOrDefault(p => Vector3.Distance(p.At, at) < 0.05f);
                (int, string)? now = hit.Kind == null ? null : (hit.Owner, hit.Kind);
                // Only an arrival is recorded: waiting on a point for many frames adds one visit,
                // while leaving it and coming back adds another.
                if (now != null && now != last[b])
                {
                    visits[b].Add(now.Value);
                }

                last[b] = now;
            }
        }

        for (var b = 0; b < 2; b++)
        {
            Assert.True(visits[b].Count(v => v.Kind == "launch") >= 2, $"bot {b} made {visits[b].Count(v => v.Kind == "launch")} launch runs");
            Assert.Contains((b, "start"), visits[b]);
            Assert.All(visits[b], v => Assert.Equal(b, v.Owner));
        }
    }
}
