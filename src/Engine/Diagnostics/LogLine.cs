namespace Vantrel.Engine.Diagnostics;

/// <summary>One line of the log: its level, its text and the object it is about, if any.</summary>
public sealed record LogLine(LogLevel Level, string Text, object? Context, long Frame)
{
    public override string ToString()
    {
        var where = Log.Describe(Context);
        return where.Length == 0 ? $"[{Level}] {Text}" : $"[{Level}] {Text} ({where})";
    }
}
