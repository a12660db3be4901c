/*
 * Renders each clip in Clips.All, encodes it with WavFile and writes it out, printing its length
 * in seconds. Main settles the folder first, from --out or from FindContent. When neither supplies
 * one it returns 2 with nothing written.
 */
namespace Vantrel.Tools.SoundGen;

/// <summary>Writes the game's WAV clips into content/sounds/ (or the folder given), from code.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string folder;
        if (args.Length == 2 && args[0] == "--out")
        {
            folder = Path.GetFullPath(args[1]);
        }
        else if (args.Length == 0 && FindContent() is { } content)
        {
            folder = Path.Combine(content, "sounds");
        }
        else
        {
            Console.Error.WriteLine("usage: Vantrel.SoundGen [--out FOLDER]   (default: the repository's content/sounds)");
            return 2;
        }

        Directory.CreateDirectory(folder);
        foreach (var (file, make) in Clips.All)
        {
            var samples = make();
            File.WriteAllBytes(Path.Combine(folder, file), WavFile.Encode(samples));
            Console.WriteLine($"{file}: {samples.Length / (float)WavFile.SampleRate:F2} s");
        }
        return 0;
    }

    private static string? FindContent()
    {
        // Climbs from the current directory to the nearest folder holding Vantrel.slnx; started in
        // tools/SoundGen, that is two levels up. Parent is null at the root, which ends the
        // search.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Vantrel.slnx"))) return Path.Combine(d.FullName, "content");
        }
        return null;
    }
}
