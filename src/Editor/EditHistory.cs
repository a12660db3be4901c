namespace Vantrel.Editor;

/// <summary>Undo and redo of whole document states: every change is the text before it and after it, with what it was.</summary>
public sealed class EditHistory
{
    private readonly List<Step> done = new();
    private readonly List<Step> undone = new();

    public bool CanUndo => done.Count > 0;

    public bool CanRedo => undone.Count > 0;

    /// <summary>What the next undo would take back ("Move Gate x2 0"), or null.</summary>
    public string? NextUndo => done.Count > 0 ? done[^1].Label : null;

    public string? NextRedo => undone.Count > 0 ? undone[^1].Label : null;

    /// <summary>Records a change; a new change drops what was undone.</summary>
    public void Record(string label, string before, string after, string? selectedBefore, string? selectedAfter)
    {
        if (before == after)
        {
            return;
        }

        done.Add(new Step(label, before, after, selectedBefore, selectedAfter));
        undone.Clear();
    }

    /// <summary>The step to take back, moved to the redo list; null when there is none.</summary>
    public Step? Undo() => Move(done, undone);

    public Step? Redo() => Move(undone, done);

    private static Step? Move(List<Step> from, List<Step> to)
    {
        if (from.Count == 0)
        {
            return null;
        }

        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(step);
        return step;
    }

    /// <summary>One change: its label, the document's text before and after, and the piece selected on either side.</summary>
    public sealed record Step(string Label, string Before, string After, string? SelectedBefore, string? SelectedAfter);
}
