using R3;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Reactive;

/// <summary>Per-frame streams on a world's frame provider: the watched component's or object's own, else the current world's.</summary>
public static class Watch
{
    /// <summary>
    /// Reports the selected value at once, then reads it once per frame (from the next frame on) and
    /// reports it when it differs from the last value read. Watched structs should be IEquatable.
    /// </summary>
    public static Observable<TValue> EveryValueChanged<TSource, TValue>(TSource source, Func<TSource, TValue> selector)
        where TSource : class =>
        Observable.EveryValueChanged(source, selector, WorldOf(source).FrameProvider);

    /// <summary>Ticks once per frame of the current world, from the next frame on.</summary>
    public static Observable<Unit> EveryUpdate() => EveryUpdate(World.RequireCurrent());

    /// <summary>Ticks once per frame of that world, from the next frame on.</summary>
    public static Observable<Unit> EveryUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Observable.EveryUpdate(world.FrameProvider);
    }

    private static World WorldOf(object source) => source switch
    {
        Component component => component.World,
        SceneObject sceneObject => sceneObject.World,
        _ => World.RequireCurrent(),
    };
}
