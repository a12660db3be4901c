using System.Numerics;

namespace Vantrel.Editor;

/// <summary>A rectangle of the screen, in pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));
}

/// <summary>
/// Where the editor's parts sit on a screen of a given size: the palette of templates down the left, the selected
/// piece's panel down the right, a bar at the top and a status line at the bottom, the view between them.
/// </summary>
public static class EditorLayout
{
    public const float PaletteWidth = 220;
    public const float PanelWidth = 320;
    public const float TopBar = 36;
    public const float StatusBar = 30;
    public const float Row = 26;
    public const float ListTop = TopBar + 34;

    public static ScreenRect Palette(Vector2 screen) => new(0, TopBar, PaletteWidth, screen.Y - TopBar - StatusBar);

    public static ScreenRect Panel(Vector2 screen) => new(screen.X - PanelWidth, TopBar, PanelWidth, screen.Y - TopBar - StatusBar);

    public static ScreenRect View(Vector2 screen) => new(PaletteWidth, TopBar, Math.Max(0, screen.X - PaletteWidth - PanelWidth), screen.Y - TopBar - StatusBar);

    /// <summary>The palette's row for the template at this index, with the list scrolled by <paramref name="scroll"/> rows.</summary>
    public static ScreenRect PaletteItem(int index, int scroll) => new(8, ListTop + ((index - scroll) * Row), PaletteWidth - 16, Row - 2);

    /// <summary>How many palette rows fit.</summary>
    public static int PaletteRows(Vector2 screen) => Math.Max(1, (int)((screen.Y - ListTop - StatusBar - 8) / Row));

    /// <summary>The panel's row at this index: its label on the left, <see cref="PanelValue"/> on the right.</summary>
    public static ScreenRect PanelRow(Vector2 screen, int index) => new(screen.X - PanelWidth + 8, ListTop + (index * Row), PanelWidth - 16, Row - 2);

    public static ScreenRect PanelValue(Vector2 screen, int index)
    {
        var row = PanelRow(screen, index);
        return new ScreenRect(row.X + row.Width - 110, row.Y, 110, row.Height);
    }
}
