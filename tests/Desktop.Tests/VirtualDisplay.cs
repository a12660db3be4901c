using System.Diagnostics;
using System.Text;

namespace Vantrel.Desktop.Tests;

/// <summary>
/// One virtual X display for the whole test process, started on first use. The server picks a free display number
/// itself (-displayfd), so test runs side by side never race for one, and there is no wrapper script whose own
/// clean-up can fail a run that went well. A shell between us and the server holds our pipe: when the test process
/// ends, however it ends, the pipe closes and the shell stops the server.
/// </summary>
internal static class VirtualDisplay
{
    private const string ServerArguments = "-screen 0 1280x720x24 -nolisten tcp";
    private static readonly Lock Gate = new();
    private static Process? keeper;
    private static string? display;
    private static readonly StringBuilder ServerErrors = new();

    /// <summary>Whether a virtual display can be started here.</summary>
    public static bool IsInstalled => DesktopProcess.FindOnPath("Xvfb") != null;

    /// <summary>The display's name (":N"), starting the server first if it is not running.</summary>
    public static string Name
    {
        get
        {
            lock (Gate)
            {
                if (keeper is { HasExited: false } && display != null) return display;
                Stop();
                return display = Start();
            }
        }
    }

    private static string Start()
    {
        // The server's stdout carries the display number once it accepts connections; reading our pipe until it
        // closes keeps the shell waiting, and the server is stopped as soon as it does.
        var info = new ProcessStartInfo("sh", ["-c", $"Xvfb -displayfd 1 {ServerArguments} </dev/null & x=$!; cat >/dev/null; kill $x; wait $x"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        ServerErrors.Clear();
        var process = Process.Start(info) ?? throw new InvalidOperationException("the virtual display did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (ServerErrors) ServerErrors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            process.StandardInput.Close();
            process.Kill(entireProcessTree: true);
            string errors;
            lock (ServerErrors) errors = ServerErrors.ToString();
            throw new InvalidOperationException($"Xvfb gave no display number within 30 s:\n{errors}");
        }
        keeper = process;
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        return ":" + number;
    }

    private static void OnExit(object? sender, EventArgs e)
    {
        lock (Gate) Stop();
    }

    private static void Stop()
    {
        if (keeper == null) return;
        try
        {
            keeper.StandardInput.Close();
            if (!keeper.WaitForExit(TimeSpan.FromSeconds(5))) keeper.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        keeper.Dispose();
        keeper = null;
        display = null;
    }
}
