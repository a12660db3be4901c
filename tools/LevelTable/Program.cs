using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantrel.Autoplay;

namespace Vantrel.LevelTable;

/// <summary>
/// Plays every level of the shipped list with the scripted player and with a careless one (it launches at once and
/// never picks a gate), each level from a fresh saved game, and prints the difficulty table as Markdown:
/// `dotnet run -c Release --project tools/LevelTable -- [--levels 1-30] [--jobs 4]`. Levels run in processes of
/// their own, several at a time (a world is one per process).
/// </summary>
internal static class Program
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private static int Main(string[] args)
    {
        try
        {
            var (from, to, jobs, one) = Parse(args);
            if (one is { } level)
            {
                Console.WriteLine(JsonSerializer.Serialize(new[] { LevelTrial.Play(level), LevelTrial.Play(level, ScriptedPlayerSettings.Careless) }, Json));
                return 0;
            }

            var levels = Enumerable.Range(from, to - from + 1).ToList();
            var rows = new LevelTrialResult[levels.Count][];
            Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level => rows[level - from] = RunOne(level));
            Console.WriteLine("| level | name | frames to win | units at most | units into the finish | coins | careless |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            foreach (var r in rows)
            {
                var (played, careless) = (r[0], r[1]);
                var frames = played.Won ? played.Frames.ToString("N0", CultureInfo.InvariantCulture) : $"not won ({played.Frames:N0})";
                var carelessText = careless.Won ? $"won ({careless.Frames:N0})" : "lost";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {played.Level} | {played.Name} | {frames} | {played.MostUnits:N0} | {played.IntoFinish:N0} | {played.Coins:0} | {carelessText} |"));
            }

            return rows.All(r => r[0].Won) ? 0 : 1;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"LevelTable: {e.Message}");
            Console.Error.WriteLine("Usage: LevelTable [--levels FROM-TO] [--jobs N]");
            return 2;
        }
    }

    private static LevelTrialResult[] RunOne(int level)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the trial needs the program's own file; started as the program itself it does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            foreach (var a in Environment.GetCommandLineArgs().Take(1).Where(a => a.EndsWith(".dll", StringComparison.Ordinal)))
            {
                start.ArgumentList.Add(a);
            }
        }

        start.ArgumentList.Add("--one");
        start.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('['));
        return line != null && process.ExitCode == 0
            ? JsonSerializer.Deserialize<LevelTrialResult[]>(line, Json)!
            : throw new InvalidOperationException($"level {level}: the trial exited with {process.ExitCode}\n{output}");
    }

    private static (int From, int To, int Jobs, int? One) Parse(string[] args)
    {
        int from = 1, to = Vantrel.Autoplay.LevelTrial.LevelCount(), jobs = Math.Max(1, Environment.ProcessorCount / 4);
        int? one = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels":
                    var parts = value.Split('-');
                    from = Number(parts[0]);
                    to = parts.Length > 1 ? Number(parts[1]) : from;
                    break;
                case "--jobs":
                    jobs = Math.Max(1, Number(value));
                    break;
                case "--one":
                    one = Number(value);
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }

            i++;
        }

        return from < 1 || to < from ? throw new ArgumentException($"no levels in {from}-{to}") : (from, to, jobs, one);
    }

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"expected a number, got \"{text}\"");
}
