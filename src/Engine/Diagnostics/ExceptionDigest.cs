using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Vantrel.Engine.Diagnostics;

/// <summary>
/// Keeps a broken component from flooding the log. The first exception of a kind from one place (the
/// context's type, the exception's type and the frame that threw it) is logged in full; repeats are only
/// counted, and a count line follows one second after the full line, then after two, four and eight seconds,
/// then every ten seconds for as long as the repeats go on. The place is the code, not the object: a thousand
/// objects of one kind throwing the same way, each under its own name, are one place.
/// <see cref="WriteSummary"/> lists every repeated one at exit.
/// </summary>
public sealed class ExceptionDigest
{
    private const double FirstInterval = 1.0;
    private const double LongestInterval = 10.0;

    // Past this many distinct places new ones are counted together, with count lines of their own.
    private const int MaxTracked = 1024;

    private readonly Log log;
    private readonly Func<double> now;
    private readonly Dictionary<Key, Entry> seen = new();
    private readonly List<Entry> order = new();
    private Entry? overflow;

    /// <param name="log">Where the lines go.</param>
    /// <param name="now">Seconds of real time, which paces the count lines.</param>
    public ExceptionDigest(Log log, Func<double> now)
    {
        this.log = log;
        this.now = now;
    }

    /// <summary>Exceptions reported so far, repeats included.</summary>
    public long Total { get; private set; }

    /// <summary>Distinct places remembered so far.</summary>
    public int Distinct => order.Count;

    /// <param name="during">What was running, put before the exception in its lines (a designer event's call).</param>
    public void Report(Exception exception, object? context, string? during = null)
    {
        Total++;
        var key = KeyOf(exception, context, during);
        var prefix = during == null ? "" : during + ": ";
        var time = now();
        if (!seen.TryGetValue(key, out var entry))
        {
            if (seen.Count >= MaxTracked)
            {
                CountOverflow(exception, context, time);
                return;
            }

            log.Error($"{prefix}{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);
            entry = new Entry(prefix + exception.GetType().Name, exception.Message, context, log.CurrentFrame, time);
            seen.Add(key, entry);
            order.Add(entry);
            return;
        }

        Count(entry, exception.Message, context, time);
    }

    private void CountOverflow(Exception exception, object? context, double time)
    {
        if (overflow == null)
        {
            log.Error($"Exceptions from more than {MaxTracked} places: new places are only counted from now on; the first of them is {exception.GetType().Name}: {exception.Message}", context);
            overflow = new Entry($"Exceptions from further places (the first: {exception.GetType().Name})", exception.Message, context, log.CurrentFrame, time);
            order.Add(overflow);
            return;
        }

        Count(overflow, exception.Message, context, time);
    }

    private void Count(Entry entry, string message, object? context, double time)
    {
        entry.Total++;
        entry.Pending++;
        if (time >= entry.LastLineAt + entry.Interval)
        {
            var span = time - entry.LastLineAt;
            log.Error(string.Create(CultureInfo.InvariantCulture,
                $"{entry.TypeName}: {message} (again: {entry.Pending} more in {span:0.#} s, {entry.Total} since frame {entry.FirstFrame})"), context);
            entry.Pending = 0;
            entry.LastLineAt = time;
            entry.Interval = double.Min(entry.Interval * 2, LongestInterval);
        }
    }

    /// <summary>One line for each place that threw more than once: how often, since when, and what.</summary>
    public void WriteSummary()
    {
        var repeated = order.Count(e => e.Total > 1);
        if (repeated == 0)
        {
            return;
        }

        log.Warning($"Exceptions this run: {Total} from {order.Count} place(s), {repeated} of them repeated");
        foreach (var e in order.Where(e => e.Total > 1))
        {
            log.Warning($"{e.Total} x {e.TypeName}: {e.Message} (first at frame {e.FirstFrame})", e.Context);
        }
    }

    private static Key KeyOf(Exception exception, object? context, string? during)
    {
        // The throwing frame's method and IL offset name the place without reading symbols or building strings.
        var frame = new StackTrace(exception, false).GetFrame(0);
        return new Key(context?.GetType(), during, exception.GetType(), frame?.GetMethod(), frame?.GetILOffset() ?? -1);
    }

    private readonly record struct Key(Type? Source, string? During, Type Type, MethodBase? Method, int Offset);

    private sealed class Entry(string typeName, string message, object? context, long firstFrame, double firstAt)
    {
        public string TypeName { get; } = typeName;

        public string Message { get; } = message;

        public object? Context { get; } = context;

        public long FirstFrame { get; } = firstFrame;

        public long Total { get; set; } = 1;

        public long Pending { get; set; }

        public double LastLineAt { get; set; } = firstAt;

        public double Interval { get; set; } = FirstInterval;
    }
}
