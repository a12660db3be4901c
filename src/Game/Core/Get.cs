using R3;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Timing;

namespace Vantrel;

/// <summary>
/// One-shot delays as streams, on the current world's game-time or real-time provider (both fire on the
/// main thread), and cached wait objects for routines, so a waiting routine allocates nothing after the
/// first request of a delay. The wait objects hold nothing but their seconds, so the caches are shared by every
/// world; they are locked, as worlds may run on threads of their own.
/// </summary>
public static class Get
{
    /// <summary>The game-time waits handed out so far, by their seconds.</summary>
    public static readonly Dictionary<float, WaitForSeconds> delays = new(100);

    /// <summary>The real-time waits handed out so far, by their seconds.</summary>
    public static readonly Dictionary<float, WaitForSecondsRealtime> delaysRealtime = new(100);

    /// <summary>Resumes a routine at the end of the frame.</summary>
    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    /// <summary>Resumes a routine after the next physics step.</summary>
    public static WaitForFixedStep FixedUpdate { get; } = new();

    /// <summary>Emits 0 once after that many seconds of the current world's game time (which follows the time scale), then completes.</summary>
    public static Observable<long> Delay(float delay) => Delay(World.RequireCurrent(), delay);

    /// <summary>The same on that world's game time: what a component, which holds its world, uses.</summary>
    public static Observable<long> Delay(World world, float delay) => After(delay, world.GameTime);

    /// <summary>Emits 0 once after that many seconds of the current world's real time, ignoring the time scale, then completes.</summary>
    public static Observable<long> DelayRealtime(float delay) => DelayRealtime(World.RequireCurrent(), delay);

    /// <summary>The same on that world's real time.</summary>
    public static Observable<long> DelayRealtime(World world, float delay) => After(delay, world.RealTime);

    /// <summary>The cached wait for that many seconds of game time.</summary>
    public static WaitForSeconds DelayInSeconds(float delay)
    {
        lock (delays)
        {
            if (!delays.TryGetValue(delay, out var wait))
            {
                wait = new WaitForSeconds(delay);
                delays.Add(delay, wait);
            }

            return wait;
        }
    }

    /// <summary>The cached wait for that many seconds of real time.</summary>
    public static WaitForSecondsRealtime DelayInSecondsRealtime(float delay)
    {
        lock (delaysRealtime)
        {
            if (!delaysRealtime.TryGetValue(delay, out var wait))
            {
                wait = new WaitForSecondsRealtime(delay);
                delaysRealtime.Add(delay, wait);
            }

            return wait;
        }
    }

    // R3 treats a zero or negative due time as due now: such a delay fires on the next timers pass.
    private static Observable<long> After(float delay, TimeProvider provider) =>
        Observable.Timer(TimeSpan.FromSeconds(delay), provider).Select(static _ => 0L);
}
