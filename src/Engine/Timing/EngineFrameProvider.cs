using R3;

namespace Vantrel.Engine.Timing;

/// <summary>
/// The world's frame provider for R3: every registered work item is ticked once per frame, in
/// registration order. An item registered during frame F is first ticked in frame F + 1, whichever
/// phase registered it.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = new();
    private readonly List<(IFrameRunnerWorkItem Item, long Frame)> pending = new();
    private readonly Func<long> frameCount;

    public EngineFrameProvider(Func<long> frameCount)
    {
        this.frameCount = frameCount;
    }

    /// <summary>Work items currently registered, including those waiting for their first tick.</summary>
    public int Count => items.Count + pending.Count;

    public override long GetFrameCount() => frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        pending.Add((callback, frameCount()));
    }

    /// <summary>Ticks every item registered before this frame; items whose MoveNext returns false are dropped.</summary>
    public void Tick(Action<Exception> onError)
    {
        var frame = frameCount();
        if (pending.Count > 0)
        {
            // Items registered earlier in this frame (at start, in a fixed step, by a timer) wait for the next one.
            var waiting = 0;
            for (var i = 0; i < pending.Count; i++)
            {
                var entry = pending[i];
                if (entry.Frame < frame)
                {
                    items.Add(entry.Item);
                }
                else
                {
                    pending[waiting++] = entry;
                }
            }

            pending.RemoveRange(waiting, pending.Count - waiting);
        }

        var write = 0;
        var count = items.Count;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception ex)
            {
                onError(ex);
                keep = true;
            }

            if (keep)
            {
                items[write++] = item;
            }
        }

        items.RemoveRange(write, count - write);
    }
}
