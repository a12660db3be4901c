using System.Globalization;
using System.Numerics;

namespace Vantrel.Editor;

/// <summary>What a panel row holds: a number (typed or dragged), a switch (clicked), a choice (clicked through) or a fixed text.</summary>
public enum PanelRowKind
{
    Text,
    Number,
    Switch,
    Choice,
}

/// <summary>One row of the selected piece's panel: its label, its value as shown, and how a new value is set.</summary>
public sealed class PanelRow
{
    public required string Label { get; init; }

    public required PanelRowKind Kind { get; init; }

    public required object? Value { get; init; }

    public double Min { get; init; } = double.MinValue;

    public double Max { get; init; } = double.MaxValue;

    public bool IsInteger { get; init; }

    /// <summary>How much one pixel of a drag changes the number.</summary>
    public double DragStep { get; init; } = 0.1;

    /// <summary>True when the piece sets this value itself (an override) rather than keeping its template's.</summary>
    public bool Overridden { get; init; }

    /// <summary>Sets the value: a double for numbers, a bool for switches, the enum value for choices.</summary>
    public Action<object>? Set { get; init; }

    public string Shown => Value switch
    {
        null => "",
        float f => Format(f),
        double d => Format(d),
        bool b => b ? "on" : "off",
        _ => Convert.ToString(Value, CultureInfo.InvariantCulture) ?? "",
    };

    public double Clamp(double value)
    {
        var v = Math.Clamp(value, Min, Max);
        return IsInteger ? Math.Round(v) : Math.Round(v, 3);
    }

    /// <summary>The value after a drag of <paramref name="pixels"/> from <paramref name="start"/>.</summary>
    public double Dragged(double start, float pixels) => Clamp(start + (pixels * DragStep));

    /// <summary>The next value of a switch or choice.</summary>
    public object Next()
    {
        if (Value is bool b)
        {
            return !b;
        }

        if (Value is Enum e)
        {
            var values = Enum.GetValues(e.GetType());
            var index = Array.IndexOf(values, e);
            return values.GetValue((index + 1) % values.Length)!;
        }

        return Value!;
    }

    private static string Format(double d) => Math.Round(d, 3).ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>The rows of the panel for a piece: its name and template, its place and turn, then the numbers its template exposes.</summary>
public static class PanelRows
{
    public static IReadOnlyList<PanelRow> For(EditorSession session, string piece)
    {
        ArgumentNullException.ThrowIfNull(session);
        var doc = session.Document;
        var position = doc.PositionOf(piece);
        var rows = new List<PanelRow>
        {
            new() { Label = "name", Kind = PanelRowKind.Text, Value = doc.NameOf(piece) },
            new() { Label = "template", Kind = PanelRowKind.Text, Value = doc.TemplateOf(piece) },
            new()
            {
                Label = "x (m)", Kind = PanelRowKind.Number, Value = position.X, Min = -1000, Max = 1000, DragStep = 0.05,
                Set = v => session.MoveSelected(new Vector3((float)(double)v, 0, doc.PositionOf(piece).Z)),
            },
            new()
            {
                Label = "z (m)", Kind = PanelRowKind.Number, Value = position.Z, Min = -1000, Max = 1000, DragStep = 0.05,
                Set = v => session.MoveSelected(new Vector3(doc.PositionOf(piece).X, 0, (float)(double)v)),
            },
            new()
            {
                Label = "turn (degrees)", Kind = PanelRowKind.Number, Value = doc.TurnOf(piece), Min = -180, Max = 180, IsInteger = true, DragStep = 1,
                Set = v => session.TurnSelectedTo((float)(double)v),
            },
        };

        foreach (var field in session.FieldsOf(piece))
        {
            var value = session.ValueOf(piece, field);
            var (min, max) = field.Limits();
            var overridden = doc.Override(piece, field.Key) != null;
            var kind = field.Field.Kind switch
            {
                Engine.Serialization.FieldKind.Bool => PanelRowKind.Switch,
                Engine.Serialization.FieldKind.Enum => PanelRowKind.Choice,
                _ => PanelRowKind.Number,
            };
            rows.Add(new PanelRow
            {
                Label = field.Label,
                Kind = kind,
                Value = kind == PanelRowKind.Number && value != null ? Convert.ToDouble(value, CultureInfo.InvariantCulture) : value,
                Min = min,
                Max = max,
                IsInteger = field.IsInteger,
                DragStep = field.IsInteger ? 0.125 : 0.02,
                Overridden = overridden,
                Set = v => session.SetField(field, kind == PanelRowKind.Number ? Convert.ChangeType(v, field.Field.Type, CultureInfo.InvariantCulture) : v),
            });
        }

        return rows;
    }
}
