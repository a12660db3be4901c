namespace Vantrel.Engine.Scene;

/// <summary>The subscriptions an object or a component owns, disposed together when it is destroyed.</summary>
internal sealed class OwnedDisposables
{
    private List<IDisposable>? items;
    private int pruneAt = 32;

    public int Count => items?.Count ?? 0;

    public void Add(IDisposable disposable)
    {
        items ??= new List<IDisposable>();
        if (items.Count >= pruneAt)
        {
            // Subscriptions that completed on their own (a Take(1), a finished timer) would otherwise pile
            // up on long-lived owners; drop them now and then, keeping the cost amortised.
            items.RemoveAll(DisposedCheck.IsDisposed);
            pruneAt = Math.Max(32, items.Count * 2);
        }

        items.Add(disposable);
    }

    /// <summary>Disposes everything owned, in the order it was added; one that throws does not stop the rest.</summary>
    public void DisposeAll(World world, object context)
    {
        if (items == null)
        {
            return;
        }

        var list = items;
        items = null;
        foreach (var d in list)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                world.ReportException(ex, context);
            }
        }
    }
}
