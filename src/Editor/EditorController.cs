using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Editor;

/// <summary>
/// Turns the editor's input into the session's changes, one frame at a time: picking a template from the palette and
/// placing it, selecting and dragging pieces, the keys (turn, duplicate, delete, nudge, grid, undo, redo, save, add to
/// the level list) and the panel's numbers, typed or dragged. A drag changes the document once, when it ends.
/// </summary>
public sealed class EditorController
{
    private const float DragThreshold = 4f;

    private readonly EditorSession session;
    private Vector2 pressAt;
    private Vector3 grabOffset;
    private bool pressedOnPiece;
    private int dragRow = -1;
    private double dragStart;
    private bool freshEdit;

    public EditorController(EditorSession session)
    {
        this.session = session;
    }

    public EditorView View { get; } = new();

    /// <summary>The template being placed (picked in the palette), or null.</summary>
    public string? Placing { get; private set; }

    /// <summary>While a piece is dragged: where it would go (local to its parent).</summary>
    public Vector3? DragPosition { get; private set; }

    /// <summary>The panel row whose value is being typed, and the text so far.</summary>
    public int EditingRow { get; private set; } = -1;

    public string EditText { get; private set; } = "";

    /// <summary>While a panel number is dragged: its row and the value it would take.</summary>
    public (int Row, double Value)? DragValue { get; private set; }

    public int PaletteScroll { get; private set; }

    /// <summary>Set when the play-test key was pressed; the host clears it once it has started the test.</summary>
    public bool PlayRequested { get; set; }

    /// <summary>The rows of the panel for the selected piece, as last built.</summary>
    public IReadOnlyList<PanelRow> Rows { get; private set; } = Array.Empty<PanelRow>();

    /// <summary>Frames the level in the view.</summary>
    public void FrameLevel()
    {
        var points = session.Document.Pieces().Select(p => Ground(p)).Where(p => p != null).Select(p => p!.Value).ToList();
        if (points.Count == 0)
        {
            View.Center = new Vector2(0, 20);
            return;
        }

        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Z));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Z));
        View.Frame(min, max, EditorLayout.PaletteWidth, EditorLayout.PanelWidth);
    }

    public void Update(EditorInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        View.ScreenSize = input.ScreenSize;
        Rows = session.Selected is { } selected ? PanelRows.For(session, selected) : Array.Empty<PanelRow>();
        if (EditingRow >= 0)
        {
            TypeInto(input);
            return;
        }

        Keys(input);
        Pointer(input);
        if (input.PanDelta != Vector2.Zero)
        {
            View.Pan(input.PanDelta);
        }

        if (input.Wheel != 0)
        {
            if (EditorLayout.Palette(input.ScreenSize).Contains(input.Pointer))
            {
                PaletteScroll = Math.Clamp(PaletteScroll - (int)float.Round(input.Wheel), 0, Math.Max(0, session.Palette.Count - EditorLayout.PaletteRows(input.ScreenSize)));
            }
            else if (EditorLayout.View(input.ScreenSize).Contains(input.Pointer))
            {
                View.Zoom(input.Wheel, input.Pointer);
            }
        }

        Rows = session.Selected is { } now ? PanelRows.For(session, now) : Array.Empty<PanelRow>();
    }

    /// <summary>The piece under a point of the screen: the nearest whose built object lies within reach of it.</summary>
    public string? PieceAt(Vector2 screen)
    {
        var ground = View.ToGround(screen);
        string? best = null;
        var bestDistance = float.MaxValue;
        foreach (var piece in session.Document.Pieces())
        {
            if (Ground(piece) is not { } at)
            {
                continue;
            }

            var reach = Reach(piece);
            var d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(ground.X, ground.Z));
            if (d <= reach && d < bestDistance)
            {
                best = piece;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The world point of a piece on the ground, from its built object, else from its document position.</summary>
    public Vector3? Ground(string piece) =>
        session.ObjectOf(piece) is { } obj ? obj.Transform.Position : session.Document.PositionOf(piece);

    private float Reach(string piece)
    {
        var scale = session.ObjectOf(piece)?.Transform.LossyScale ?? Vector3.One;
        return Math.Max(1.2f, 1.2f * Math.Max(scale.X, scale.Z)) + (4 * View.MetresPerPixel);
    }

    private void Keys(EditorInput input)
    {
        foreach (var key in input.Keys)
        {
            switch (key)
            {
                case EditorKey.Z when input.Ctrl && input.Shift:
                case EditorKey.Y when input.Ctrl:
                    session.Redo();
                    break;
                case EditorKey.Z when input.Ctrl:
                    session.Undo();
                    break;
                case EditorKey.S when input.Ctrl:
                    session.Save();
                    break;
                case EditorKey.L when input.Ctrl:
                    session.AddToLevelList();
                    break;
                case EditorKey.D when input.Ctrl:
                    session.DuplicateSelected();
                    break;
                case EditorKey.Delete:
                case EditorKey.Backspace:
                    session.DeleteSelected();
                    break;
                case EditorKey.Q:
                    session.TurnSelected(-1);
                    break;
                case EditorKey.E:
                    session.TurnSelected(1);
                    break;
                case EditorKey.G:
                    session.Snap = !session.Snap;
                    break;
                case EditorKey.F:
                    FrameLevel();
                    break;
                case EditorKey.Left:
                    session.NudgeSelected(new Vector3(-Step(input), 0, 0));
                    break;
                case EditorKey.Right:
                    session.NudgeSelected(new Vector3(Step(input), 0, 0));
                    break;
                case EditorKey.Up:
                    session.NudgeSelected(new Vector3(0, 0, Step(input)));
                    break;
                case EditorKey.Down:
                    session.NudgeSelected(new Vector3(0, 0, -Step(input)));
                    break;
                case EditorKey.Tab:
                    SelectNext(input.Shift ? -1 : 1);
                    break;
                case EditorKey.Escape:
                    CancelDrag();
                    Placing = null;
                    session.Select(null);
                    break;
                case EditorKey.PlayTest:
                    PlayRequested = true;
                    break;
                case EditorKey.Enter or EditorKey.Q or EditorKey.E or EditorKey.D or EditorKey.L or EditorKey.S or EditorKey.Y or EditorKey.Z:
                    break;
            }
        }
    }

    // Shift moves ten steps at a time; without the grid a step is 0.1 m.
    private float Step(EditorInput input) => (session.Snap ? session.Grid : 0.1f) * (input.Shift ? 10 : 1);

    private void SelectNext(int direction)
    {
        var pieces = session.Document.Pieces();
        if (pieces.Count == 0) return;
        var index = session.Selected is { } s ? pieces.ToList().IndexOf(s) : -1;
        session.Select(pieces[((index + direction) % pieces.Count + pieces.Count) % pieces.Count]);
    }

    private void Pointer(EditorInput input)
    {
        var screen = input.ScreenSize;
        if (input.Pressed)
        {
            Press(input, screen);
        }
        else if (input.Held)
        {
            Hold(input);
        }

        if (input.Released)
        {
            Release(input);
        }
    }

    private void Press(EditorInput input, Vector2 screen)
    {
        pressAt = input.Pointer;
        pressedOnPiece = false;
        if (EditorLayout.Palette(screen).Contains(input.Pointer))
        {
            for (var i = PaletteScroll; i < session.Palette.Count; i++)
            {
                if (EditorLayout.PaletteItem(i, PaletteScroll).Contains(input.Pointer))
                {
                    Placing = Placing == session.Palette[i] ? null : session.Palette[i];
                }
            }

            return;
        }

        if (EditorLayout.Panel(screen).Contains(input.Pointer))
        {
            PressPanel(input, screen);
            return;
        }

        if (!EditorLayout.View(screen).Contains(input.Pointer)) return;
        if (Placing is { } template)
        {
            session.Add(template, Local(null, View.ToGround(input.Pointer)));
            if (!input.Shift) Placing = null;
            return;
        }

        var piece = PieceAt(input.Pointer);
        session.Select(piece);
        if (piece != null && Ground(piece) is { } at)
        {
            pressedOnPiece = true;
            var ground = View.ToGround(input.Pointer);
            grabOffset = new Vector3(at.X - ground.X, 0, at.Z - ground.Z);
        }
    }

    private void Hold(EditorInput input)
    {
        if (dragRow >= 0)
        {
            var row = Rows.ElementAtOrDefault(dragRow);
            if (row != null) DragValue = (dragRow, row.Dragged(dragStart, input.Pointer.X - pressAt.X));
            return;
        }

        if (!pressedOnPiece || session.Selected is not { } piece) return;
        if (DragPosition == null && Vector2.Distance(input.Pointer, pressAt) < DragThreshold) return;
        var world = View.ToGround(input.Pointer) + grabOffset;
        var local = session.Snapped(Local(piece, world));
        DragPosition = new Vector3(local.X, session.Document.PositionOf(piece).Y, local.Z);

        // The built object follows the pointer; the document changes once, on release.
        if (session.ObjectOf(piece) is { } obj) obj.Transform.LocalPosition = DragPosition.Value;
    }

    private void Release(EditorInput input)
    {
        if (dragRow >= 0)
        {
            var row = Rows.ElementAtOrDefault(dragRow);
            if (DragValue is { } dragged && row?.Set != null && Vector2.Distance(input.Pointer, pressAt) >= DragThreshold)
            {
                row.Set(dragged.Value);
            }
            else if (row != null)
            {
                BeginTyping(dragRow, row);
            }

            dragRow = -1;
            DragValue = null;
            return;
        }

        if (DragPosition is { } to)
        {
            DragPosition = null;
            session.MoveSelected(to);
        }

        pressedOnPiece = false;
    }

    private void PressPanel(EditorInput input, Vector2 screen)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            if (!EditorLayout.PanelValue(screen, i).Contains(input.Pointer)) continue;
            var row = Rows[i];
            switch (row.Kind)
            {
                case PanelRowKind.Switch or PanelRowKind.Choice:
                    row.Set?.Invoke(row.Next());
                    break;
                case PanelRowKind.Number when row.Value is double start:
                    // A press starts a drag of the number; a click without moving types it instead.
                    dragRow = i;
                    dragStart = start;
                    break;
                case PanelRowKind.Text or PanelRowKind.Number:
                    break;
            }

            return;
        }
    }

    // The value shows until the first key, which replaces it, as in a selected text box.
    private void BeginTyping(int index, PanelRow row)
    {
        EditingRow = index;
        EditText = row.Shown;
        freshEdit = true;
    }

    private void TypeInto(EditorInput input)
    {
        foreach (var c in input.Typed)
        {
            if (char.IsDigit(c) || c is '.' or '-')
            {
                EditText = (freshEdit ? "" : EditText) + c;
                freshEdit = false;
            }
        }

        if (input.Keys.Contains(EditorKey.Backspace) && EditText.Length > 0)
        {
            EditText = freshEdit ? "" : EditText[..^1];
            freshEdit = false;
        }

        if (input.Keys.Contains(EditorKey.Escape) || (input.Pressed && !EditorLayout.PanelValue(input.ScreenSize, EditingRow).Contains(input.Pointer)))
        {
            EditingRow = -1;
            return;
        }

        if (input.Keys.Contains(EditorKey.Enter) || input.Keys.Contains(EditorKey.Tab))
        {
            var row = Rows.ElementAtOrDefault(EditingRow);
            if (row?.Set != null && double.TryParse(EditText, NumberStyles.Float, CultureInfo.InvariantCulture, out var typed))
            {
                row.Set(row.Clamp(typed));
            }

            EditingRow = -1;
            Rows = session.Selected is { } now ? PanelRows.For(session, now) : Array.Empty<PanelRow>();
        }
    }

    private void CancelDrag()
    {
        if (DragPosition != null && session.Selected is { } piece && session.ObjectOf(piece) is { } obj)
        {
            obj.Transform.LocalPosition = session.Document.PositionOf(piece);
        }

        DragPosition = null;
        pressedOnPiece = false;
        dragRow = -1;
        DragValue = null;
    }

    /// <summary>A world point in the frame of a piece's parent (of the level root for a new piece).</summary>
    private Vector3 Local(string? piece, Vector3 world)
    {
        SceneObject? parent = piece != null ? session.ObjectOf(piece)?.Parent : session.Level;
        return parent != null ? parent.Transform.WorldToLocalPoint(world) : world;
    }
}
