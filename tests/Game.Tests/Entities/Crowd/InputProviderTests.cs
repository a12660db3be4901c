/*
 * Drives an input provider frame by frame in a headless host and compares what it publishes with
 * exact or bounded expectations. Each test builds its own host and provider, subscribes to the
 * provider's streams, then steps time or presses the simulated button. Subscribing can itself
 * deliver a value at once, so the point at which a test subscribes decides what its list holds.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class InputProviderTests
{
    /// <summary>
    /// Without the call to SetIsPlayer the component stays in its initial mode, and the random
    /// tests rest on that.
    /// </summary>
    private static InputProvider Provider(HeadlessHost host, bool isPlayer)
    {
        var provider = host.World.CreateObject("provider").AddComponent<InputProvider>();
        if (isPlayer)
        {
            provider.SetIsPlayer(true);
        }

        return provider;
    }

    [Fact]
    public void The_random_pattern_holds_in_about_eight_periods_of_ten_and_reports_each_turn()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f, seed: 21);
        var provider = Provider(host, isPlayer: false);
        var taps = new List<long>();
        var releases = new List<long>();
        provider.Tap.Subscribe(taps.Add);
        provider.Release.Subscribe(releases.Add);
        Assert.Equal([1L], taps); // held from the start, reported at once

        // Samples lie half a second apart, so the count of changes matches the streams only if no
        // turn and its opposite fall between two samples.
        var held = 0;
        var changes = 0;
        var last = provider.IsHolding;
        for (var tick = 0; tick < 200; tick++)
        {
            host.StepFor(0.5f);
            held += provider.IsHolding ? 1 : 0;
            changes += provider.IsHolding != last ? 1 : 0;
            last = provider.IsHolding;
        }

        Assert.InRange(held, 140, 180);
        // The tap delivered at subscription came before sampling and is taken off. Release, tap,
        // release gives 3 changes: 2 taps - 1 + 2 releases.
        Assert.Equal(changes, taps.Count - 1 + releases.Count);
        Assert.All(releases, r => Assert.Equal(0L, r));
        Assert.All(taps, t => Assert.Equal(1L, t));
    }

    [Fact]
    public void Player_mode_follows_button_0()
    {
        using var host = HeadlessHost.Create();
        var provider = Provider(host, isPlayer: true);
        var events = new List<string>();
        provider.Tap.Subscribe(_ => events.Add("tap"));
        provider.Release.Subscribe(_ => events.Add("release"));
        provider.Hold.Subscribe(_ => events.Add("hold"));
        host.StepFrames(2);
        Assert.Empty(events);

        host.Input.Press(new Vector2(10, 10));
        host.StepFrames(2);
        Assert.True(provider.IsHolding);
        host.Input.Release();
        host.StepFrames(1);

        // One press gives a single tap and a single release, but a hold for each of its two
        // frames.
        Assert.Equal(["tap", "hold", "hold", "release"], events);
        Assert.False(provider.IsHolding);
        Assert.True(provider.IsPlayer);
    }

    [Fact]
    public void A_disabled_provider_publishes_nothing()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.05f);
        var provider = Provider(host, isPlayer: false);
        // Disabled before anyone subscribes, so even the value otherwise reported at subscription
        // must stay away.
        provider.Enabled = false;
        var count = 0;
        provider.Tap.Subscribe(_ => count++);
        provider.Release.Subscribe(_ => count++);
        provider.Hold.Subscribe(_ => count++);

        host.StepFor(10f);

        Assert.Equal(0, count);
    }

    [Fact]
    public void Reset_is_a_short_hold()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.01f);
        var provider = Provider(host, isPlayer: false);
        provider.holdDelay = new Vector2(100f, 100f);
        provider.SetIsPlayer(false); // a long period, so no tick interferes
        host.StepFrames(1);
        // This first Reset and the 0.1 s after it bring the provider to a released state before
        // recording starts.
        provider.Reset();
        host.StepFor(0.1f);
        Assert.False(provider.IsHolding);

        var events = new List<long>();
        provider.Tap.Subscribe(events.Add);
        provider.Release.Subscribe(events.Add);
        provider.Reset();
        host.StepFrames(1);
        Assert.Equal([0L, 1L], events); // the release now (watch at subscribe), the tap at the next read
        host.StepFor(0.06f);
        Assert.Equal([0L, 1L, 0L], events);
    }
}
