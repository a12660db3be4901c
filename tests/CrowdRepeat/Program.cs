using System.Globalization;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.CrowdRepeat;

/// <summary>
/// Plays the crowd battle from the shipped content for a number of frames and prints one hash of every
/// live unit's position and side, and the world's state hash. Two processes given the same arguments must print
/// the same line.
/// Usage: Vantrel.CrowdRepeat [frames] [units] [seed]
///        Vantrel.CrowdRepeat record FILE frames seed   (the arena scene steered by a scripted player, recorded)
///        Vantrel.CrowdRepeat replay FILE               (plays a recording back)
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "record")
        {
            return Record(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
        }

        if (args.Length > 0 && args[0] == "replay")
        {
            using var replayHost = HeadlessHost.ForReplay(ReplayFile.Read(args[1]));
            var hash = replayHost.Play(ReplayFile.Read(args[1]));
            Console.WriteLine($"frames {replayHost.World.Clock.FrameCount} state {hash:x16}");
            return 0;
        }

        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        using var host = HeadlessHost.Create(frameDelta: 0.02f, seed: seed);
        var content = ContentLoader.Load(host.World, ContentSource.FromFolder(ContentFolder.Locate()));
        if (content.HasErrors)
        {
            Console.Error.WriteLine(string.Join(Environment.NewLine, content.Errors));
            return 2;
        }

        var battle = new CrowdBattle(host.World, content, count, seed);
        for (var i = 0; i < frames; i++)
        {
            battle.BeforeStep();
            host.StepFrames(1);
        }

        Console.WriteLine($"frames {frames} live {battle.Live} spawned {battle.Spawned} launches {battle.Launches} deaths {battle.Deaths} hash {battle.Hash():x16} state {host.StateHash():x16}");
        return 0;
    }

    private static int Record(string path, int frames, int seed)
    {
        const string scene = "scenes/arena.json";
        using var host = HeadlessHost.Create(seed: seed);
        host.StartRecording(path, scene);
        host.LoadScene(scene);
        host.InputSource = new ArenaSteering();
        host.StepFrames(frames);
        var hash = host.FinishRecording();
        Console.WriteLine($"frames {host.World.Clock.FrameCount} state {hash:x16}");
        return 0;
    }
}
