using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Reactive;

/// <summary>Per-frame streams on the current world's frame provider.</summary>
public static class Watch
{
    /// <summary>
    /// Reports the selected value at once, then reads it once per frame (from the next frame on) and
    /// reports it when it differs from the last value read. Watched structs should be IEquatable.
    /// </summary>
    public static Observable<TValue> EveryValueChanged<TSource, TValue>(TSource source, Func<TSource, TValue> selector)
        where TSource : class =>
        Observable.EveryValueChanged(source, selector, World.RequireCurrent().FrameProvider);

    /// <summary>Ticks once per frame, from the next frame on.</summary>
    public static Observable<Unit> EveryUpdate() => Observable.EveryUpdate(World.RequireCurrent().FrameProvider);
}
