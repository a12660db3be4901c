namespace Vantrel.Desktop.Hosting;

/// <summary>The desktop host's log until the engine's log takes over: a file in the data folder, warnings also on stderr.</summary>
public sealed class HostLog : IDisposable
{
    private readonly StreamWriter? file;

    public HostLog(string? path)
    {
        if (path == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Info(string text) => Write("info", text, console: false);
    public void Warning(string text) => Write("warning", text, console: true);
    public void Error(string text) => Write("error", text, console: true);

    private void Write(string level, string text, bool console)
    {
        var line = $"{level}: {text}";
        file?.WriteLine(line);
        if (console) Console.Error.WriteLine(line);
    }

    public void Dispose() => file?.Dispose();
}
