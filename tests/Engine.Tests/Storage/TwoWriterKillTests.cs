/*
 * Starts two writer processes on the same path, then in each round sleeps briefly, kills one or
 * both, checks the file and restarts the victims. Check reads the file and returns null or a
 * description of the damage, which the loop collects so that the run finishes before the test
 * fails. With the writers dead, the temporaries they left are counted and removed, and just the
 * data file may remain.
 */
using System.Diagnostics;
using System.Text.Json;
using Vantrel.Engine.Storage;
using Xunit.Abstractions;

namespace Vantrel.Engine.Tests.Storage;

/// <summary>
/// Two processes write one file atomically, over and over, and are killed at random moments: the file
/// must always be one writer's whole record, never a torn, empty or mixed one.
/// </summary>
public sealed class TwoWriterKillTests(ITestOutputHelper output) : TemporaryFolderTest
{
    private const int Kills = 300;

    [Fact]
    public void Two_writers_killed_hundreds_of_times_never_leave_a_torn_file()
    {
        var path = Path.Combine(Folder, "playerData.json");
        // A fixed seed repeats the sleeps and the choice of victims, though not the timing of the
        // processes.
        var random = new Random(9);
        var writers = new[] { StartWriter(path, 0), StartWriter(path, 1) };
        var torn = new List<string>();
        var checks = 0;
        try
        {
            // Without a first record on disk, Check would report the file as missing.
            SpinWait.SpinUntil(() => File.Exists(path), TimeSpan.FromMinutes(1));
            for (var kill = 0; kill < Kills; kill++)
            {
                Thread.Sleep(random.Next(1, 25));
                // Mostly one writer dies while the other goes on writing; now and then both at once.
                var victims = random.Next(3) == 0 ? new[] { 0, 1 } : new[] { random.Next(2) };
                foreach (var v in victims)
                {
                    writers[v].Kill();
                    writers[v].WaitForExit();
                    writers[v].Dispose();
                }

                checks++;
                // With a single victim the other writer is still replacing the file here, so the
                // read is tested against live writes too.
                if (Check(path) is { } problem)
                {
                    torn.Add($"after kill {kill}: {problem}");
                }

                foreach (var v in victims)
                {
                    writers[v] = StartWriter(path, v);
                }
            }
        }
        finally
        {
            foreach (var w in writers)
            {
                w.Kill();
                w.WaitForExit();
                w.Dispose();
            }
        }

        // Counted before the clean-up deletes them; the two numbers must match.
        var leftovers = Directory.GetFiles(Folder, "*.tmp").Length;
        var removed = AtomicFile.RemoveStaleTemporaries(Folder);
        output.WriteLine($"{Kills} kill rounds, {checks} checks, {torn.Count} torn; {leftovers} temporaries left by killed writers, {removed} removed as stale");
        Assert.Empty(torn);
        Assert.Null(Check(path));
        Assert.Equal(leftovers, removed);
        Assert.Equal([path], Directory.GetFiles(Folder));
    }

    // Null when the file is one writer's whole record.
    private static string? Check(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return "the file is missing";
        }

        try
        {
            using var record = JsonDocument.Parse(text);
            var length = record.RootElement.GetProperty("length").GetInt32();
            var padding = record.RootElement.GetProperty("padding").GetString()!;
            var writer = record.RootElement.GetProperty("writer").GetInt32();
            // Writer 0 pads with 'a' and writer 1 with 'b': length 3, writer 1 and "bbb" pass,
            // while "bba" or "bb" do not.
            return padding.Length == length && padding.All(c => c == 'a' + writer) ? null : $"a mixed record of {text.Length} characters";
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return $"{text.Length} characters that are not a whole record";
        }
    }

    // Returns once the writer is running its loop, so every kill lands mid-work.
    private static Process StartWriter(string path, int id)
    {
        // Falls back to the dotnet on the PATH when the variable is unset or empty.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host, [Path.Combine(AppContext.BaseDirectory, "Vantrel.FileWriter.dll"), path, id.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info)!;
        // ReadLine blocks until the writer prints; a writer that exits first gives null and fails
        // the assertion.
        Assert.Equal("ready", process.StandardOutput.ReadLine());
        return process;
    }
}
