using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene;

/// <summary>
/// An editor-wired list of calls, stored as data so that copying an object redirects it. Invoking runs
/// the calls in order, then listeners added by code; an empty event does nothing. A call or listener that
/// throws is reported with its target and method, and the rest still run.
/// </summary>
public class DesignerEvent
{
    // Copy-on-write, so invoking walks a stable array without allocating and a listener may unsubscribe itself.
    private Action[] listeners = Array.Empty<Action>();

    public List<DesignerCall> Calls { get; } = new();

    public bool IsEmpty => Calls.Count == 0 && listeners.Length == 0;

    public DesignerEvent AddCall(object target, string method)
    {
        Calls.Add(new DesignerCall(target, method));
        return this;
    }

    /// <summary>
    /// The overload chosen fixes the kind: a literal 1 is stored as Int and 1f as Float. The binder
    /// converts a stored Int if the method takes a float.
    /// </summary>
    public DesignerEvent AddCall(object target, string method, bool argument) => Add(target, method, DesignerArgKind.Bool, argument);

    public DesignerEvent AddCall(object target, string method, int argument) => Add(target, method, DesignerArgKind.Int, argument);

    public DesignerEvent AddCall(object target, string method, float argument) => Add(target, method, DesignerArgKind.Float, argument);

    public DesignerEvent AddCall(object target, string method, string argument) => Add(target, method, DesignerArgKind.String, argument);

    /// <summary>
    /// Marked Reference so that CopyFor redirects the argument as well as the target when the
    /// object is copied.
    /// </summary>
    public DesignerEvent AddReferenceCall(object target, string method, object? argument) => Add(target, method, DesignerArgKind.Reference, argument);

    /// <summary>A run-time listener; it is not copied with the object.</summary>
    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        // Finds the first equal delegate, so a listener added twice must be removed twice: a, b, a
        // becomes b, a. An unknown listener changes nothing.
        var index = Array.IndexOf(listeners, listener);
        if (index >= 0)
        {
            listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
        }
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // Indexed with the count read again each pass, so a call may append to Calls without
        // breaking the loop; the new one runs in this same pass.
        for (var i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            // Passed calls are skipped before Bind, as there is no value to give them and a failed
            // lookup without the passed type would be remembered on the call.
            if (call.Kind != DesignerArgKind.Passed && Bind(call, null) is Action action)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    ReportCall(ex, call);
                }
            }
        }

        InvokeListeners();
    }

    internal virtual DesignerEvent CopyFor(Dictionary<object, object> map)
    {
        // Created from the runtime type, so a generic event copies to the same generic event. The
        // copied calls start unbound and resolve against their own targets.
        var copy = (DesignerEvent)FieldCopier.Create(GetType());
        foreach (var call in Calls)
        {
            copy.Calls.Add(call.CopyFor(map));
        }

        return copy;
    }

    protected void InvokeListeners()
    {
        // The loop holds the array it started with, so listeners added or removed meanwhile count
        // from the next invocation.
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                ReportListener(ex, listener);
            }
        }
    }

    /// <summary>Reports a call that threw, naming its target and method; with no world to report to, it is thrown on.</summary>
    private protected static void ReportCall(Exception exception, DesignerCall call)
    {
        // DynamicInvoke wraps what the method threw; unwrapping reports the real exception.
        if (exception is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            exception = inner;
        }

        Report(exception, call.Target, $"Designer event call {call.Target?.GetType().Name}.{call.Method}");
    }

    private protected static void ReportListener(Exception exception, Delegate listener) =>
        Report(exception, listener.Target, $"Designer event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}");

    private static void Report(Exception exception, object? context, string during)
    {
        if (WorldOf(context) is not { } world)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(exception);
            return;
        }

        world.ReportException(exception, context, during);
    }

    // A component or an object reports to its own world; an asset, which has none, to the current one.
    private static World? WorldOf(object? target) => target switch
    {
        Component component => component.World,
        SceneObject sceneObject => sceneObject.World,
        _ => World.Current,
    };

    /// <summary>Resolves and caches the call's method; null when the target is gone or the method cannot be found.</summary>
    protected Delegate? Bind(DesignerCall call, Type? passedType)
    {
        if (call.Target is not { } target || (target is ILifetime life && life.IsDestroyed))
        {
            return null;
        }

        if (call.Bound != null)
        {
            return call.Bound;
        }

        if (call.Failed)
        {
            return null;
        }

        var argType = call.Kind switch
        {
            DesignerArgKind.Reference => call.Argument?.GetType(),
            DesignerArgKind.Passed => passedType,
            _ => null,
        };
        var method = DesignerMethods.Find(target.GetType(), call.Method, call.Kind, argType, out var error);
        if (method == null)
        {
            call.Failed = true;
            WorldOf(target)?.Log.Error($"Designer event: {error}", target);
            return null;
        }

        call.Bound = DesignerBinder.Bind(target, method, call.Kind, call.Argument);
        return call.Bound;
    }

    private DesignerEvent Add(object target, string method, DesignerArgKind kind, object? argument)
    {
        Calls.Add(new DesignerCall(target, method, kind, argument));
        return this;
    }
}

/// <summary>A designer event that passes one value; calls of kind Passed receive it.</summary>
public class DesignerEvent<T> : DesignerEvent
{
    private Action<T>[] typedListeners = Array.Empty<Action<T>>();

    public DesignerEvent<T> AddPassedCall(object target, string method)
    {
        Calls.Add(new DesignerCall(target, method, DesignerArgKind.Passed));
        return this;
    }

    public void AddListener(Action<T> listener) => typedListeners = [.. typedListeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var index = Array.IndexOf(typedListeners, listener);
        if (index >= 0)
        {
            typedListeners = [.. typedListeners[..index], .. typedListeners[(index + 1)..]];
        }
    }

    /// <summary>
    /// Hides the base property instead of overriding it, so typed listeners count only when read
    /// through the generic type.
    /// </summary>
    public new bool IsEmpty => base.IsEmpty && typedListeners.Length == 0;

    public void Invoke(T value)
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            var bound = Bind(call, typeof(T));
            try
            {
                // An Action is a call that takes no value or has its argument stored. Action is
                // contravariant, so a method taking object also matches the typed case when T is
                // string.
                switch (bound)
                {
                    case null:
                        break;
                    case Action action:
                        action();
                        break;
                    case Action<T> typed:
                        typed(value);
                        break;
                    default:
                        // Reached when the parameter type differs from T and variance does not
                        // cover it, as with a float parameter and an int value; DynamicInvoke
                        // widens the int, at the cost of boxing.
                        bound.DynamicInvoke(value);
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportCall(ex, call);
            }
        }

        // Plain listeners run before typed ones, whatever order they were added in.
        InvokeListeners();
        foreach (var listener in typedListeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                ReportListener(ex, listener);
            }
        }
    }
}
