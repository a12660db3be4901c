namespace Vantrel.Engine.Tweens;

/// <summary>A tween's completion with its state: a static callback and its state need no closure per tween.</summary>
internal abstract class TweenCompletion
{
    /// <summary>Goes back to the pool, then calls.</summary>
    public abstract void Invoke();

    /// <summary>Goes back to the pool uncalled.</summary>
    public abstract void Release();
}

/// <summary>Pooled per state type and thread (a world's tweens run on its own thread), so a completion allocates nothing once warm.</summary>
internal sealed class TweenCompletion<TState> : TweenCompletion
{
    [ThreadStatic]
    private static Stack<TweenCompletion<TState>>? pool;

    private TState state = default!;
    private Action<TState>? callback;

    public static TweenCompletion<TState> Rent(TState state, Action<TState> callback)
    {
        var completion = pool is { Count: > 0 } p ? p.Pop() : new TweenCompletion<TState>();
        completion.state = state;
        completion.callback = callback;
        return completion;
    }

    public override void Invoke()
    {
        var (s, call) = (state, callback);
        Release();
        call?.Invoke(s);
    }

    public override void Release()
    {
        state = default!;
        callback = null;
        (pool ??= new Stack<TweenCompletion<TState>>()).Push(this);
    }
}
