/*
 * Runs a Player component in a headless host and counts how often its start event fires. Each test
 * builds its own world, attaches the counting listener before the frames under test, then moves
 * game time on by stepping, so the outcome rests on stepped time. The activation flag is set
 * before the first frame, between frames or from inside a broker callback, to cover the different
 * moments a start can be asked for.
 */
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class PlayerTests
{
    [Fact]
    public void Each_activation_fires_onStart_once_after_the_start_delay()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var player = host.World.CreateObject("player").AddComponent<Player>();
        player.startDelay = 1.5f;
        var starts = 0;
        player.onStart.AddListener(() => starts++);
        host.StepFrames(2);

        player.IsActive = true;
        // The two steps bracket the 1.5 s delay: 1.3 s falls short of it and 0.4 s more makes 1.7
        // s.
        host.StepFor(1.3f);
        Assert.Equal(0, starts);
        host.StepFor(0.4f);
        Assert.Equal(1, starts);

        // Staying active for 3 s would expose a repeated start, since the final count must be
        // exactly 2, one for each activation.
        host.StepFor(3f);
        player.IsActive = false;
        host.StepFrames(2);
        player.IsActive = true;
        host.StepFor(1.7f);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void It_announces_itself_after_its_watch_exists_so_a_receiver_that_activates_it_at_once_starts_it()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("player");
        var player = obj.AddComponent<Player>();
        var starts = 0;
        player.onStart.AddListener(() => starts++);
        var announced = new List<Player>();
        host.World.Broker.Receive<Player>().Subscribe(p =>
        {
            announced.Add(p);
            p.IsActive = true;
        });

        // Only the subscriber activates the player, so a start can be counted only if the watch
        // picks up a change made during the announcement.
        host.StepFrames(3);

        Assert.Equal(new[] { player }, announced);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_player_already_active_when_it_starts_fires_after_the_delay_from_its_first_watch()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var player = host.World.CreateObject("player").AddComponent<Player>();
        player.startDelay = 0.5f;
        player.IsActive = true;
        var starts = 0;
        player.onStart.AddListener(() => starts++);

        // Five frames of 0.1 s equal the 0.5 s delay, yet nothing has fired: the delay runs from
        // the first watch, not from setting IsActive.
        host.StepFrames(5);
        Assert.Equal(0, starts);
        host.StepFrames(2);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_destroyed_player_no_longer_starts()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var obj = host.World.CreateObject("player");
        var player = obj.AddComponent<Player>();
        player.startDelay = 0.5f;
        var starts = 0;
        player.onStart.AddListener(() => starts++);
        host.StepFrames(1);

        player.IsActive = true;
        host.StepFrames(2);
        host.World.Destroy(obj);
        // Destruction came 0.2 s into the 0.5 s delay; this step would carry a surviving timer to
        // 1.2 s.
        host.StepFor(1f);

        Assert.Equal(0, starts);
    }
}
