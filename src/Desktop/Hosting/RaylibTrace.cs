using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Hosting;

/// <summary>Routes raylib's own messages into our log instead of the terminal.</summary>
internal static unsafe partial class RaylibTrace
{
    private static Log? target;
    private static int targetThread;
    // Lines raylib writes on another thread (the sound device opening): the log is the routing thread's alone.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<(int Level, string Text)> elsewhere = new();

    /// <summary>Only on Linux x64, where raylib's va_list can be handed on to the C library's vsnprintf as it is.</summary>
    public static void RouteTo(Log? log)
    {
        if (log == null)
        {
            target = null;
            return;
        }
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        target = log;
        targetThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Writes the lines raylib wrote on other threads since the last call; on the routing thread.</summary>
    public static void Flush()
    {
        while (elsewhere.TryDequeue(out var line)) Write(line.Level, line.Text);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, nint args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var length = VsnPrintf(buffer, size, format, (nint)args);
        if (length < 0) return;
        var text = "raylib: " + Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, size - 1));
        if (Environment.CurrentManagedThreadId != targetThread)
        {
            elsewhere.Enqueue((level, text));
            return;
        }
        Flush();
        Write(level, text);
    }

    private static void Write(int level, string text)
    {
        // An exception must not cross back into C: it would abort the process.
        try
        {
            if (level >= (int)TraceLogLevel.Error) target?.Error(text);
            else if (level == (int)TraceLogLevel.Warning) target?.Warning(text);
            else target?.Info(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            target = null;
        }
    }
}
