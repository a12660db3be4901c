using R3;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Managers;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Levels;

/// <summary>What a player hears and feels while the arena is won: every event raised by the pieces themselves.</summary>
public sealed class GameFeelTests
{
    private static (HeadlessHost Host, LoadedContent Content) StartArena()
    {
        var host = HeadlessHost.Create();
        var content = host.LoadScene();
        LastLevel.Load(host, content, "levels/arena");
        return (host, content);
    }

    /// <summary>Plays the arena until the finish screen shows, or until <paramref name="until"/> holds.</summary>
    private static void WinArena(HeadlessHost host, LoadedContent content, Func<bool>? until = null)
    {
        content.Asset<Variable>("uiPlay").Publish();
        host.StepFrames(2);
        for (var i = 0; i < 14; i++)
        {
            // A key eases the leader in, so each step is held a little longer than a tap.
            host.Input.KeyDown(Key.Up);
            host.StepFor(0.3f);
            host.Input.KeyUp(Key.Up);
            host.StepFrames(4);
        }

        Assert.True(host.StepUntil(until ?? (() => host.World.FindFirst<FinishUI>() is { IsShown: true }), 60 * 15));
    }

    [Fact]
    public void Winning_the_arena_sounds_every_event_on_the_way_with_its_own_pitch_and_volume()
    {
        var (host, content) = StartArena();
        using var _ = host;
        // Sounds played while the arena loaded are counted here and skipped below, so they cannot
        // stand in for one missing from the win.
        var before = host.Audio.Played.Count;
        WinArena(host, content);

        var played = host.Audio.Played.Skip(before).ToList();
        var files = played.Select(p => p.Clip.file).ToHashSet();
        foreach (var clip in new[] { "gather.wav", "whoosh.wav", "gate.wav", "wall-hit.wav", "crumble.wav", "coin.wav", "hit.wav", "cheer.wav", "win.wav" })
        {
            Assert.Contains(clip, files);
        }

        // Repeated sounds vary: the gathering plucks do not all play at one pitch.
        var gathers = played.Where(p => p.Clip.file == "gather.wav").ToList();
        Assert.True(gathers.Count > 3);
        Assert.True(gathers.Select(p => p.Pitch).Distinct().Count() > 1);
        Assert.All(gathers, p => Assert.InRange(p.Pitch, 0.9f, 1.3f));
    }

    [Fact]
    public void The_camera_punches_in_at_each_gate_and_at_the_finish_and_is_back_at_its_view_after_the_win()
    {
        var (host, content) = StartArena();
        using var _ = host;
        var camera = host.World.FindFirst<CameraManager>()!.activeCamera!;
        var rest = camera.FieldOfView;
        var narrowest = new List<(string Channel, float View)>();
        foreach (var id in new[] { "gateCrossed", "finishReached" })
        {
            content.Asset<Variable>(id).Publish();
            var view = rest;
            // Three seconds: the finish's zoom takes two of game time, and a finish reached is slowed a moment.
            for (var f = 0; f < 60 * 3; f++)
            {
                host.StepFrames(1);
                view = float.Min(view, camera.FieldOfView);
            }

            narrowest.Add((id, view));
            Assert.Equal(rest, camera.FieldOfView, 0.01f);
        }

        Assert.Equal(rest - 3f, narrowest[0].View, 0.01f);
        Assert.Equal(rest - 8f, narrowest[1].View, 0.01f);

        // Played through: gates and the finish zoom, the last hit lingers in slow motion while the crowd runs up the
        // finish's stage, and the next level starts at the same view.
        var fell = false;
        host.World.Broker.Receive<Variable>().Where(v => v == content.Asset<Variable>("finishReached")).Subscribe(_ => fell = true);
        WinArena(host, content, until: () => fell);
        host.StepFrames(6);
        Assert.True(host.World.Clock.TimeScale < 0.5f);
        Assert.True(host.StepUntil(() => host.World.FindFirst<FinishUI>() is { IsShown: true }, 60 * 15));
        host.StepFor(3f);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.Equal(rest, camera.FieldOfView, 0.01f);
    }

    [Fact]
    public void A_win_throws_confetti_from_the_fallen_finish_that_is_gone_a_little_over_a_second_later()
    {
        var (host, content) = StartArena();
        using var _ = host;
        // The finish's own burst; units and bombs puff with bursts of their own.
        var confetti = host.World.FindAll<Vantrel.Entities.Confetti>().First(c => !c.detached);
        var pieces = () => host.World.FindAll<Engine.Rendering.MeshRenderer>().Count(r => r.SceneObject.Name == "Confetti");
        Assert.Equal(0, pieces());

        WinArena(host, content);
        Assert.Equal(confetti.count, pieces());
        var start = confetti.Transform.Position;
        host.StepFor(0.3f);
        var risen = host.World.FindAll<Engine.Rendering.MeshRenderer>().Where(r => r.SceneObject.Name == "Confetti").ToList();
        Assert.All(risen, r => Assert.True(r.Transform.Position.Y > start.Y));
        Assert.True(risen.Select(r => r.Transform.Position.X).Distinct().Count() > confetti.count / 2); // they spread out

        // A little over a second of game time: the win's slow moment stretches it by about half a second.
        host.StepFor(1.7f);
        Assert.Equal(0, pieces());
        Assert.Equal(0, confetti.Live);

        // A burst leaves the world's shared random source alone, so what follows a win plays as before.
        var draws = host.World.Random.Draws;
        confetti.Burst();
        Assert.Equal(draws, host.World.Random.Draws);
    }
}
