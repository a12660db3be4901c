/*
 * Paints one frame of the level editor with raylib calls, from the top-down view of the level to
 * the panels around it. Draw is the way in: it stores the font scale, draws the grid, the pieces
 * and the placement mark clipped to the view, then the palette, the panel and the bars over them.
 * What to show is read afresh from the session and the controller in each frame, and EditorLayout
 * gives the rectangles. Draw belongs between raylib's BeginDrawing and EndDrawing. Text goes
 * through Label, or through Wrapped where it must fit a width.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Text;
using Vantrel.Editor;
using Vantrel.Engine.Content;

namespace Vantrel.Desktop.Editing;

/// <summary>
/// Draws the editor's own parts over the level: the grid, a mark on every piece (the selected one ringed, one with
/// content errors ringed in red with its first error beside it), the palette, the selected piece's panel, the top bar
/// with the keys and the status line.
/// </summary>
internal sealed class EditorPainter(EditorSession session, EditorController controller, FontLibrary fonts)
{
    /// <summary>
    /// Used both to fetch the font and to draw with it, so glyphs are asked for at the size they
    /// are shown; Wrapped takes 2 off in each place.
    /// </summary>
    private const float Text = 15;
    private static readonly Color PanelColor = new(24, 28, 38, 232);
    private static readonly Color RowColor = new(44, 50, 64, 255);
    private static readonly Color HoverColor = new(62, 72, 92, 255);
    private static readonly Color Accent = new(255, 206, 84, 255);
    private static readonly Color Problem = new(255, 86, 86, 255);
    private static readonly Color Dim = new(170, 178, 196, 255);

    /// <summary>
    /// Set by Draw before anything is drawn, because Label and Wrapped pass it to the font library.
    /// </summary>
    private float dpi = 1;

    public void Draw(Vector2 screen, float dpiScale)
    {
        dpi = dpiScale;
        var pointer = Raylib.GetMousePosition();
        var view = EditorLayout.View(screen);
        // Marks and labels near an edge can reach past the view, and PanelColor is partly
        // transparent, so without the clip they would show through the panels.
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        Grid(view);
        // Hover is passed as null while a template is being placed or the pointer is outside the
        // view, so no name label competes with the placement mark.
        Pieces(view.Contains(pointer) && controller.Placing == null ? controller.PieceAt(pointer) : null);
        Placing(pointer, view);
        Raylib.EndScissorMode();
        Palette(screen, pointer);
        Panel(screen, pointer);
        // Comes after the pieces because its list of loose errors lies over the bottom of the
        // view.
        Bars(screen);
    }

    private void Grid(ScreenRect view)
    {
        var v = controller.View;
        var metres = v.MetresPerPixel;

        // Lines every grid step while they stay 12 pixels apart, else every 1, 5 or 10 m.
        var step = new[] { session.Grid, 1f, 5f, 10f, 50f }.First(s => s / metres >= 12 || s >= 50);
        // Ground Z grows up the screen while pixel Y grows down, so the bottom left corner gives
        // the smallest X and Z and the top right the largest. Both loops count up from min to max
        // and rely on this.
        var min = v.ToGround(new Vector2(view.X, view.Y + view.Height));
        var max = v.ToGround(new Vector2(view.X + view.Width, view.Y));
        var colour = new Color(255, 255, 255, session.Snap ? 34 : 14);
        // Starting on a multiple of the step keeps lines fixed to the ground while the view pans:
        // with a 5 m step and a left edge at -12.3, the first line is at -15, and the clip hides
        // it.
        for (var x = float.Floor(min.X / step) * step; x <= max.X; x += step)
        {
            var a = v.ToScreen(new Vector3(x, 0, 0));
            // Repeated adding of a fractional step may miss zero by a rounding error, so the
            // brighter axis line is found with a tolerance.
            Raylib.DrawLineV(new Vector2(a.X, view.Y), new Vector2(a.X, view.Y + view.Height), float.Abs(x) < 0.001f ? new Color(255, 255, 255, 70) : colour);
        }

        for (var z = float.Floor(min.Z / step) * step; z <= max.Z; z += step)
        {
            var a = v.ToScreen(new Vector3(0, 0, z));
            Raylib.DrawLineV(new Vector2(view.X, a.Y), new Vector2(view.X + view.Width, a.Y), float.Abs(z) < 0.001f ? new Color(255, 255, 255, 70) : colour);
        }
    }

    private void Pieces(string? hovered)
    {
        var v = controller.View;
        foreach (var piece in session.Document.Pieces())
        {
            // A piece with no ground position gets no mark, ring or label.
            if (controller.Ground(piece) is not { } at) continue;
            var p = v.ToScreen(at);
            var errors = session.ErrorsOf(piece).ToList();
            var selected = piece == session.Selected;
            // The ring stands for 1.2 m of ground but stays at least 6 pixels: 12 pixels at 0.1 m
            // per pixel, and 6 instead of 2.4 at 0.5.
            var radius = Math.Max(6f, 1.2f / v.MetresPerPixel);
            Raylib.DrawCircleV(p, 3, selected ? Accent : new Color(255, 255, 255, 150));
            // The selected piece is left out since its own ring and name take the same place.
            if (piece == hovered && !selected)
            {
                Raylib.DrawRing(p, radius, radius + 2, 0, 360, 48, new Color(255, 255, 255, 160));
                Label($"{session.Document.NameOf(piece)}  ({session.Document.TemplateOf(piece)})", p + new Vector2(radius + 6, -9), Color.White, false, boxed: true);
            }

            if (selected)
            {
                Raylib.DrawRing(p, radius, radius + 3, 0, 360, 48, Accent);
                Label(session.Document.NameOf(piece), p + new Vector2(radius + 6, -9), Accent, true);
            }

            if (errors.Count > 0)
            {
                // Starts outside the selection ring, which ends at radius + 3, so a selected piece
                // with errors shows both.
                Raylib.DrawRing(p, radius + 5, radius + 8, 0, 360, 48, Problem);
                var first = errors[0];
                Label($"{first.Message}{(errors.Count > 1 ? $" (+{errors.Count - 1})" : "")}", p + new Vector2(radius + 10, 10), Problem, false, boxed: true);
            }
        }
    }

    private void Placing(Vector2 pointer, ScreenRect view)
    {
        if (controller.Placing is not { } template || !view.Contains(pointer)) return;
        // Goes to the ground and back to pixels so the circle marks the snapped spot, not the
        // pointer.
        var at = session.Snapped(controller.View.ToGround(pointer));
        var p = controller.View.ToScreen(at);
        Raylib.DrawCircleLinesV(p, Math.Max(8f, 1.2f / controller.View.MetresPerPixel), Accent);
        Label($"place {template} (Shift: place more, Esc: stop)", p + new Vector2(14, -22), Accent, false, boxed: true);
    }

    private void Palette(Vector2 screen, Vector2 pointer)
    {
        var box = EditorLayout.Palette(screen);
        Fill(box, PanelColor);
        Label("Pieces", new Vector2(12, box.Y + 8), Accent, true);
        var rows = EditorLayout.PaletteRows(screen);
        // Indexes count through the whole palette, not the visible rows; PaletteItem gets the
        // scroll as well to find the row's place.
        for (var i = controller.PaletteScroll; i < session.Palette.Count && i < controller.PaletteScroll + rows; i++)
        {
            var item = EditorLayout.PaletteItem(i, controller.PaletteScroll);
            var id = session.Palette[i];
            Fill(item, id == controller.Placing ? new Color(120, 96, 30, 255) : item.Contains(pointer) ? HoverColor : RowColor);
            Label(id, new Vector2(item.X + 8, item.Y + 4), id == controller.Placing ? Accent : Color.White, false);
        }
    }

    private void Panel(Vector2 screen, Vector2 pointer)
    {
        var box = EditorLayout.Panel(screen);
        Fill(box, PanelColor);
        if (session.Selected is not { } piece)
        {
            Label("No piece selected", new Vector2(box.X + 12, box.Y + 8), Accent, true);
            var help = new[]
            {
                "click a piece to select it, drag to move it",
                "pick a template on the left, click to place",
                "Q / E  turn        arrows  nudge",
                "Ctrl+D  duplicate  Del  delete",
                "G  grid on and off  F  frame the level",
                "right drag  pan    wheel  zoom",
                "Ctrl+Z  undo       Ctrl+Shift+Z  redo",
                "Ctrl+S  save       Ctrl+L  add to level list",
                "F5  play-test, F5 again to come back",
            };
            for (var i = 0; i < help.Length; i++)
            {
                Label(help[i], new Vector2(box.X + 12, EditorLayout.ListTop + (i * EditorLayout.Row)), Dim, false);
            }

            return;
        }

        Label(session.Document.NameOf(piece), new Vector2(box.X + 12, box.Y + 8), Accent, true);
        var rows = controller.Rows;
        // The index ties everything together: the row's rectangles, EditingRow and the dragged row
        // all refer to a position in controller.Rows.
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var line = EditorLayout.PanelRow(screen, i);
            // Rows that would cross the panel's bottom edge are not drawn.
            if (line.Y + line.Height > box.Y + box.Height) break;
            Label(row.Label, new Vector2(line.X + 4, line.Y + 4), row.Overridden ? Accent : Dim, row.Overridden);
            if (row.Kind == PanelRowKind.Text)
            {
                Label(row.Shown, new Vector2(line.X + 120, line.Y + 4), Color.White, false);
                continue;
            }

            var value = EditorLayout.PanelValue(screen, i);
            var editing = controller.EditingRow == i;
            Fill(value, editing ? new Color(70, 60, 24, 255) : value.Contains(pointer) ? HoverColor : RowColor);
            // Text being typed wins, with an underscore as its caret, then a value being dragged
            // on this row, then the stored one. The dragged value goes through a temporary
            // PanelRow of the same kind so that Shown formats it.
            var shown = editing ? controller.EditText + "_" : controller.DragValue is { } d && d.Row == i ? new PanelRow { Label = "", Kind = row.Kind, Value = d.Value }.Shown : row.Shown;
            Label(shown, new Vector2(value.X + 8, value.Y + 4), editing ? Accent : Color.White, false);
        }

        var errors = session.ErrorsOf(piece).ToList();
        // Leaves one empty row under the values: after 5 rows, errors start 6 rows below ListTop.
        // Each Wrapped call then returns where the next error goes.
        var y = EditorLayout.ListTop + ((rows.Count + 1) * EditorLayout.Row);
        foreach (var error in errors.Take(4))
        {
            y = Wrapped($"{Where(error)}: {error.Message}", new Vector2(box.X + 12, y), box.Width - 24, Problem);
        }
    }

    private void Bars(Vector2 screen)
    {
        Fill(new ScreenRect(0, 0, screen.X, EditorLayout.TopBar), new Color(16, 18, 26, 245));
        var title = $"{session.Document.File}{(session.IsDirty ? " *" : "")}{(session.IsNew ? " (new)" : "")}";
        Label(title, new Vector2(12, 9), Color.White, true);
        var grid = session.Snap ? $"grid {session.Grid:0.##} m" : "grid off";
        Label($"{grid}   F5 play-test   Ctrl+S save   Ctrl+L add to level list   Ctrl+Z undo", new Vector2(EditorLayout.PaletteWidth + 12, 9), Dim, false);

        var status = EditorLayout.StatusBar;
        Fill(new ScreenRect(0, screen.Y - status, screen.X, status), new Color(16, 18, 26, 245));
        var own = session.Errors.Count(e => e.File == session.Document.File);
        var errorText = session.Errors.Count == 0 ? "no content errors" : $"{session.Errors.Count} content error{(session.Errors.Count == 1 ? "" : "s")} ({own} in this file)";
        Label(errorText, new Vector2(12, screen.Y - status + 7), session.Errors.Count == 0 ? Dim : Problem, session.Errors.Count > 0);
        Label(session.Status, new Vector2(260, screen.Y - status + 7), Color.White, false);

        // Errors no piece stands for (the level root's, another file's) go over the bottom of the view.
        var loose = session.Errors.Where(e => e.File != session.Document.File || session.Document.PieceAt(e.Path) == null).Take(4).ToList();
        // Stacks upwards from 8 pixels above the status bar: 3 errors start 68 pixels above it, 20
        // apart.
        var y = screen.Y - status - 8 - (loose.Count * 20);
        foreach (var error in loose)
        {
            Label($"{Where(error)}: {error.Message}", new Vector2(EditorLayout.PaletteWidth + 12, y), Problem, false, boxed: true);
            y += 20;
        }
    }

    // Lines and columns are the file's only while the document is as saved; the JSON path holds either way.
    private string Where(ContentError error) =>
        error.File != session.Document.File || session.PlacesAreTheFile ? $"{error.Place}: {error.Path}" : $"{error.File} (unsaved): {error.Path}";

    /// <summary>
    /// Fills each line with as many words as fit and returns the Y for the next text, 5 pixels more
    /// than a plain line step.
    /// </summary>
    private float Wrapped(string text, Vector2 at, float width, Color colour)
    {
        var font = fonts.Get(Text - 2, dpi, false);
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A line is only broken once it holds a word, so a single word wider than the width is
            // drawn whole and runs over.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, next, Text - 2, 0).X > width)
            {
                Raylib.DrawTextEx(font, line, at, Text - 2, 0, colour);
                at.Y += 17;
                line = word;
            }
            else
            {
                line = next;
            }
        }

        // The loop draws a line only when the next word overflows it, so the last one is still
        // waiting here.
        Raylib.DrawTextEx(font, line, at, Text - 2, 0, colour);
        return at.Y + 22;
    }

    private void Label(string text, Vector2 at, Color colour, bool bold, bool boxed = false)
    {
        var font = fonts.Get(Text, dpi, bold);
        if (boxed)
        {
            // Measured with the font, size and spacing used for drawing so the box fits, and drawn
            // first so the text lies on it.
            var size = Raylib.MeasureTextEx(font, text, Text, 0);
            Raylib.DrawRectangleRec(new Rectangle(at.X - 4, at.Y - 2, size.X + 8, size.Y + 4), new Color(10, 12, 18, 200));
        }

        Raylib.DrawTextEx(font, text, at, Text, 0, colour);
    }

    private static void Fill(ScreenRect r, Color colour) => Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), colour);
}
