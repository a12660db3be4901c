using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor under the game's start-up: the window the game opens (its default size, the same flags and the GL
// context raylib makes for both), one frame cleared and presented, and nothing else. It prints the time since its
// process started, measured as the game's log measures its own first frame.
var start = Process.GetCurrentProcess().StartTime;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// As the game's window with --frames (no vertical sync: a timed run does not wait for the display).
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(1280, 720, "Vantrel");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareWindow: the window could not be created (no display, or no OpenGL 3.3)");
    return 1;
}

var opened = (DateTime.Now - start).TotalMilliseconds;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
var presented = (DateTime.Now - start).TotalMilliseconds;
// Read after the time is taken, so that reading it costs the first frame nothing.
var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame presented {presented:F0} ms after start (window open at {opened:F0} ms; processor time, all threads, {cpu:F0} ms)"));
Raylib.CloseWindow();
return 0;
