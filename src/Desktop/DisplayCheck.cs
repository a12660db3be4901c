namespace Vantrel.Desktop;

/// <summary>Tells whether a window can be opened at all: raylib aborts the process when it cannot.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Vantrel needs a graphical display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, or under a virtual display (xvfb-run -s \"-screen 0 1280x720x24\").";

    public static bool HasDisplay(Func<string, string?> getEnvironment) =>
        !string.IsNullOrWhiteSpace(getEnvironment("DISPLAY"))
        || !string.IsNullOrWhiteSpace(getEnvironment("WAYLAND_DISPLAY"));
}
