using System.Globalization;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.CrowdRepeat;

/// <summary>
/// Plays the crowd battle from the shipped content for a number of frames and prints one hash of every
/// live unit's position and side. Two processes given the same arguments must print the same line.
/// Usage: Vantrel.CrowdRepeat [frames] [units] [seed]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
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

        Console.WriteLine($"frames {frames} live {battle.Live} spawned {battle.Spawned} launches {battle.Launches} deaths {battle.Deaths} hash {battle.Hash():x16}");
        return 0;
    }
}
