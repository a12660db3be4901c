using Vantrel.Engine.Input;

namespace Vantrel.Engine.Hosting;

/// <summary>One recorded step: its real delta, the window's size and DPI scale, and the input it was given.</summary>
public sealed record ReplayFrame(float Delta, int Width, int Height, float DpiScale, InputSnapshot Input);
