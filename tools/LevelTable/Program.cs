using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantrel.Autoplay;

namespace Vantrel.LevelTable;

/// <summary>
/// Plays every level of the shipped list with the scripted player and with a careless one (it launches at once and
/// never picks a gate), each level from a fresh saved game, and prints the difficulty table as Markdown:
/// `dotnet run -c Release --project tools/LevelTable -- [--levels 1-30] [--jobs 4]`. Levels run in processes of
/// their own, several at a time (a world is one per process). With `--seeds 1-4` it prints the margins instead: each
/// level from each seed by the scripted, the careless and the idle player, with the hit points the player's own base
/// kept, so a designer sees how near a level is to flipping.
/// </summary>
internal static class Program
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private static int Main(string[] args)
    {
        try
        {
            var (from, to, jobs, one, seeds) = Parse(args);
            if (one is { } level)
            {
                var seed = seeds?.From ?? LevelTrial.DefaultSeed;
                LevelTrialResult[] trials = seeds == null
                    ? [LevelTrial.Play(level), LevelTrial.Play(level, ScriptedPlayerSettings.Careless)]
                    : [LevelTrial.Play(level, seed: seed), LevelTrial.Play(level, ScriptedPlayerSettings.Careless, seed: seed), LevelTrial.Play(level, seed: seed, idle: true)];
                Console.WriteLine(JsonSerializer.Serialize(trials, Json));
                return 0;
            }

            var levels = Enumerable.Range(from, to - from + 1).ToList();
            if (seeds is { } range) return Margins(levels, range, jobs);
            var rows = new LevelTrialResult[levels.Count][];
            Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level => rows[level - from] = RunOne(level, null));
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
            Console.Error.WriteLine("Usage: LevelTable [--levels FROM-TO] [--jobs N] [--seeds FROM-TO]");
            return 2;
        }
    }

    /// <summary>Each level from each seed by the three players; exits 1 when a scripted run is not won or an idle one is.</summary>
    private static int Margins(List<int> levels, (int From, int To) seeds, int jobs)
    {
        var runs = levels.SelectMany(l => Enumerable.Range(seeds.From, seeds.To - seeds.From + 1).Select(s => (Level: l, Seed: s))).ToList();
        var results = new LevelTrialResult[runs.Count][];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => results[i] = RunOne(runs[i].Level, runs[i].Seed));
        Console.WriteLine("| level | name | seed | scripted | careless | idle |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (var i = 0; i < runs.Count; i++)
        {
            var (played, careless, idle) = (results[i][0], results[i][1], results[i][2]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {played.Level} | {played.Name} | {runs[i].Seed} | {Outcome(played)}, {played.MostUnits:N0} at most, {played.IntoFinish:N0} in, {played.Coins:0} coins | {Outcome(careless)} | {Outcome(idle)} |"));
        }

        return results.All(r => r[0].Won && !r[2].Won) ? 0 : 1;
    }

    /// <summary>Won or lost, after how many seconds, and what the player's base kept.</summary>
    private static string Outcome(LevelTrialResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{(r.Won ? "won" : "lost")} {r.Frames / 60.0:0.0} s{(r.BaseHealth > 0 ? $", base {r.BaseLeft}/{r.BaseHealth}" : "")}");

    private static LevelTrialResult[] RunOne(int level, int? seed)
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
        if (seed is { } s)
        {
            start.ArgumentList.Add("--seeds");
            start.ArgumentList.Add(s.ToString(CultureInfo.InvariantCulture));
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('['));
        return line != null && process.ExitCode == 0
            ? JsonSerializer.Deserialize<LevelTrialResult[]>(line, Json)!
            : throw new InvalidOperationException($"level {level}: the trial exited with {process.ExitCode}\n{output}");
    }

    private static (int From, int To, int Jobs, int? One, (int From, int To)? Seeds) Parse(string[] args)
    {
        int from = 1, to = Vantrel.Autoplay.LevelTrial.LevelCount(), jobs = Math.Max(1, Environment.ProcessorCount / 4);
        int? one = null;
        (int From, int To)? seeds = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels":
                    (from, to) = Range(value);
                    break;
                case "--seeds":
                    seeds = Range(value);
                    if (seeds.Value.To < seeds.Value.From) throw new ArgumentException($"no seeds in {value}");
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

        return from < 1 || to < from ? throw new ArgumentException($"no levels in {from}-{to}") : (from, to, jobs, one, seeds);
    }

    private static (int From, int To) Range(string value)
    {
        var parts = value.Split('-');
        var first = Number(parts[0]);
        return parts.Length switch
        {
            1 => (first, first),
            2 => (first, Number(parts[1])),
            _ => throw new ArgumentException($"expected FROM-TO, got \"{value}\""),
        };
    }

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"expected a number, got \"{text}\"");
}
