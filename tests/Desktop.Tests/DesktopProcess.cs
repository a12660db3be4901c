using System.Diagnostics;
using Vantrel.Tests.Shared;

namespace Vantrel.Desktop.Tests;

/// <summary>Runs the real program, on a virtual display when one can be had, with a data folder of its own.</summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly TemporaryFolder data = new("desktop-test");

    public string DataFolder => data.Path;
    public string LogPath => Path.Combine(DataFolder, DesktopApp.LogFileName);
    /// <summary>
    /// Read anew at each access, so it can be polled while the program runs; empty until the log
    /// file exists.
    /// </summary>
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? NoDisplayReason()
    {
        if (VirtualDisplay.IsInstalled) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no display can be had: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
    }

    /// <summary>Starts the program on the virtual display when Xvfb is installed (no window pops up), else on $DISPLAY.</summary>
    public Result RunWindowed(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunWindowed(AppContext.BaseDirectory, environment, args);

    /// <summary>The same, for a copy of the program in another folder.</summary>
    public Result RunWindowed(string programFolder, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunUnderDisplay(programFolder, environment, ["--data-dir", DataFolder, .. args]);

    /// <summary>Starts the program as RunWindowed does, but without naming its data folder: the arguments decide it.</summary>
    public static Result RunWindowedInItsOwnFolder(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunUnderDisplay(AppContext.BaseDirectory, environment, args);

    private static Result RunUnderDisplay(string programFolder, IReadOnlyDictionary<string, string?>? environment, IReadOnlyList<string> all)
    {
        return Run(DotnetHost(), [Path.Combine(programFolder, "Vantrel.Desktop.dll"), .. all], OnTheDisplay(environment));
    }

    /// <summary>The caller's environment with DISPLAY naming the virtual display, when there is one.</summary>
    private static Dictionary<string, string?> OnTheDisplay(IReadOnlyDictionary<string, string?>? environment)
    {
        var all = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>());
        if (VirtualDisplay.IsInstalled) all["DISPLAY"] = VirtualDisplay.Name;
        return all;
    }

    /// <summary>Starts the program windowed and returns at once; the caller stops it.</summary>
    public Process StartWindowed(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost(), [ProgramPath(), "--data-dir", DataFolder, .. args]) { UseShellExecute = false };
        foreach (var (k, v) in OnTheDisplay(null)) info.Environment[k] = v;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the program did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Starts the program with no virtual display.</summary>
    public Result RunPlain(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Run(DotnetHost(), [ProgramPath(), .. args], environment);

    /// <summary>Runs a shell script; <c>$PROGRAM</c> in it starts the program (no data folder of its own given).</summary>
    public static Result RunScript(string script, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var all = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>())
        {
            ["PROGRAM"] = $"{DotnetHost()} {ProgramPath()}",
        };
        return Run("sh", ["-c", script], all);
    }

    private static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                // A null value removes a variable the child would otherwise inherit; variables not
                // named are inherited unchanged.
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        // Both reads start before the wait: a child that fills one unread pipe would stall and run
        // into the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Killing only xvfb-run would leave the program and its virtual display running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within 3 minutes");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string ProgramPath() => Path.Combine(AppContext.BaseDirectory, "Vantrel.Desktop.dll");

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            data.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
