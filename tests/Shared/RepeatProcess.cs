using System.Diagnostics;

namespace Vantrel.Tests.Shared;

/// <summary>Runs one of the test programs beside the test assembly in a fresh process and reads its one-line answer.</summary>
internal static class RepeatProcess
{
    /// <summary>Starts "dotnet <paramref name="assembly"/> args..." with its output captured.</summary>
    public static Process Start(string assembly, params string[] args) => Start(new Dictionary<string, string>(), assembly, args);

    /// <summary>The same, with these environment variables set (the runtime's DOTNET_ switches, say).</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, string assembly, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        return Process.Start(info) ?? throw new InvalidOperationException($"{assembly} did not start");
    }

    /// <summary>Waits up to two minutes for the process and returns its trimmed output; a non-zero exit fails with its error output.</summary>
    public static string Finish(Process process)
    {
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the repeat program did not finish within 2 minutes");
            }

            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}");
            return stdout.Result.Trim();
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
