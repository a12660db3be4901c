using System.Diagnostics;

namespace Vantrel.Desktop.Tests;

/// <summary>Runs the real program, under a virtual display when one can be had, with a data folder of its own.</summary>
public sealed class DesktopProcess : IDisposable
{
    public DesktopProcess()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "vantrel-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    public string DataFolder { get; }
    public string LogPath => Path.Combine(DataFolder, DesktopApp.LogFileName);
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? NoDisplayReason()
    {
        if (FindOnPath("xvfb-run") != null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no display can be had: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth)";
    }

    /// <summary>Starts the program under xvfb-run when it is installed (no window pops up), else on $DISPLAY.</summary>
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
        var program = Path.Combine(programFolder, "Vantrel.Desktop.dll");
        var xvfb = FindOnPath("xvfb-run");
        return xvfb != null
            ? Run(xvfb, ["-a", "-s", "-screen 0 1280x720x24", DotnetHost(), program, .. all], environment)
            : Run(DotnetHost(), [program, .. all], environment);
    }

    /// <summary>Starts the program windowed and returns at once; the caller stops it.</summary>
    public Process StartWindowed(params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run");
        string[] all = [Path.Combine(AppContext.BaseDirectory, "Vantrel.Desktop.dll"), "--data-dir", DataFolder, .. args];
        var info = xvfb != null ? new ProcessStartInfo(xvfb, ["-a", "-s", "-screen 0 1280x720x24", DotnetHost(), .. all]) : new ProcessStartInfo(DotnetHost(), all);
        info.UseShellExecute = false;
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
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within 3 minutes");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string ProgramPath() => Path.Combine(AppContext.BaseDirectory, "Vantrel.Desktop.dll");

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
