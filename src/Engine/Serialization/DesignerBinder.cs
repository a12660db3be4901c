/*
 * Builds the delegates that designer events invoke. Bind picks a shape from the method's parameter
 * count, the call's kind and the return type. A void method that needs no stored value gets its
 * delegate directly; the others go through a generic helper, closed at run time by reflection,
 * which wraps a strongly typed delegate in a lambda. Reflection is thus paid for while binding,
 * and DesignerEvent keeps the result on the call.
 */
using System.Globalization;
using System.Reflection;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Serialization;

/// <summary>
/// Turns a resolved designer-event method into a delegate, once per call: closed over its target and
/// stored argument so that invoking allocates nothing. Methods that return a value are called for their effect.
/// </summary>
internal static class DesignerBinder
{
    /// <summary>
    /// Open generic definitions, looked up once; Bind closes them over the method's parameter and
    /// return types.
    /// </summary>
    private static readonly MethodInfo StoredAction = Helper(nameof(BindStoredAction));
    private static readonly MethodInfo StoredFunc = Helper(nameof(BindStoredFunc));
    private static readonly MethodInfo NoArgFunc = Helper(nameof(BindNoArgFunc));
    private static readonly MethodInfo PassedFunc = Helper(nameof(BindPassedFunc));

    /// <summary>An Action for calls without a passed value, an Action&lt;TParam&gt; for passed ones.</summary>
    public static Delegate Bind(object target, MethodInfo method, DesignerArgKind kind, object? argument)
    {
        var parameters = method.GetParameters();
        var returns = method.ReturnType != typeof(void);
        // Tested before the kind, so a Passed call to a parameterless method also gives a plain
        // Action and the value is dropped.
        if (parameters.Length == 0)
        {
            return returns
                ? (Delegate)NoArgFunc.MakeGenericMethod(method.ReturnType).Invoke(null, [target, method])!
                : Delegate.CreateDelegate(typeof(Action), target, method);
        }

        var parameterType = parameters[0].ParameterType;
        if (kind == DesignerArgKind.Passed)
        {
            return returns
                ? (Delegate)PassedFunc.MakeGenericMethod(parameterType, method.ReturnType).Invoke(null, [target, method])!
                : Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameterType), target, method);
        }

        // An int stored for a float parameter is converted here, so 3 becomes 3f; a null argument
        // becomes 0f.
        var value = parameterType == typeof(float) && argument is not float
            ? Convert.ToSingle(argument, CultureInfo.InvariantCulture)
            : argument;
        return returns
            ? (Delegate)StoredFunc.MakeGenericMethod(parameterType, method.ReturnType).Invoke(null, [target, method, value])!
            : (Delegate)StoredAction.MakeGenericMethod(parameterType).Invoke(null, [target, method, value])!;
    }

    /// <summary>
    /// Searches by name alone, so each helper must stay non-public and static, with a name that has
    /// no overloads.
    /// </summary>
    private static MethodInfo Helper(string name) =>
        typeof(DesignerBinder).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action BindStoredAction<TArg>(object target, MethodInfo method, TArg value)
    {
        var d = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), target, method);
        return () => d(value);
    }

    private static Action BindStoredFunc<TArg, TResult>(object target, MethodInfo method, TArg value)
    {
        var f = (Func<TArg, TResult>)Delegate.CreateDelegate(typeof(Func<TArg, TResult>), target, method);
        return () => f(value);
    }

    /// <summary>
    /// The lambda drops the result: an Action cannot be created directly over a method that returns
    /// a value.
    /// </summary>
    private static Action BindNoArgFunc<TResult>(object target, MethodInfo method)
    {
        var f = (Func<TResult>)Delegate.CreateDelegate(typeof(Func<TResult>), target, method);
        return () => f();
    }

    private static Action<TArg> BindPassedFunc<TArg, TResult>(object target, MethodInfo method)
    {
        var f = (Func<TArg, TResult>)Delegate.CreateDelegate(typeof(Func<TArg, TResult>), target, method);
        return x => f(x);
    }
}
