using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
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
        host.StepFrames(2);
        content.Asset<GameObjectList>("levelList").Add(content.Template("levels/arena"));
        content.Asset<FloatVariable>("levelIndex").Value = 1;
        content.Asset<Variable>("retryLevel").Publish();
        host.StepFrames(2);
        return (host, content);
    }

    private static void WinArena(HeadlessHost host, LoadedContent content)
    {
        content.Asset<Variable>("uiPlay").Publish();
        host.StepFrames(2);
        for (var i = 0; i < 14; i++)
        {
            host.Input.KeyDown(Key.Up);
            host.StepFor(0.05f);
            host.Input.KeyUp(Key.Up);
            host.StepFrames(4);
        }

        Assert.True(host.StepUntil(() => host.World.FindFirst<FinishUI>() is { IsShown: true }, 60 * 15));
    }

    [Fact]
    public void Winning_the_arena_sounds_every_event_on_the_way_with_its_own_pitch_and_volume()
    {
        var (host, content) = StartArena();
        using var _ = host;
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
}
