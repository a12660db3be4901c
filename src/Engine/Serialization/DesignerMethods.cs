/*
 * Looks up, by reflection, the method that a name and an argument kind select on a target type.
 * Find answers from a shared cache and runs Resolve on a miss; Resolve checks the type and the
 * name, gathers the candidates that pass Allowed, then picks one by argument kind. Names applies
 * the same Allowed filter, so a name offered as a hint is one Resolve can find. A null method
 * comes with a non-empty error.
 */
using System.Reflection;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene;

/// <summary>
/// Finds the method a designer-event call names. Only public instance methods and property setters of
/// this project's own object, component and asset types qualify, with no parameter or one of a
/// supported kind; overloads are told apart by the argument's kind.
/// </summary>
public static class DesignerMethods
{
    // Every copied object rebinds its calls, so the reflection behind a lookup is done once per key.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, DesignerArgKind, Type?), (MethodInfo?, string)> Cache = new();

    /// <summary>The method to call, or null with the reason in <paramref name="error"/>.</summary>
    public static MethodInfo? Find(Type targetType, string name, DesignerArgKind kind, Type? argumentType, out string error)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        // Failures are cached with their message too. Concurrent misses may run the lambda more
        // than once for a key, so Resolve must depend on nothing but the key. A null name becomes
        // "" and shares that entry.
        var (method, reason) = Cache.GetOrAdd((targetType, name ?? "", kind, argumentType), static key =>
        {
            var found = Resolve(key.Item1, key.Item2, key.Item3, key.Item4, out var why);
            return (found, why);
        });
        error = reason;
        return method;
    }

    /// <summary>The names content may call on this type: its methods that qualify, and its settable properties by name.</summary>
    public static IEnumerable<string> Names(Type targetType) =>
        targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(Allowed)
            .Select(m => m.IsSpecialName ? m.Name["set_".Length..] : m.Name)
            .Distinct();

    private static MethodInfo? Resolve(Type targetType, string name, DesignerArgKind kind, Type? argumentType, out string error)
    {
        error = "";
        if (!typeof(SceneObject).IsAssignableFrom(targetType) && !typeof(Component).IsAssignableFrom(targetType) && !typeof(Asset).IsAssignableFrom(targetType))
        {
            error = $"{targetType.Name} is not an object, component or asset";
            return null;
        }

        if (string.IsNullOrEmpty(name))
        {
            error = "no method named";
            return null;
        }

        // A method and a property setter can both match: "Speed" finds Speed(...) and set_Speed,
        // and the argument kind then decides between them.
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => (m.Name == name || m.Name == "set_" + name) && Allowed(m))
            .ToList();
        if (candidates.Count == 0)
        {
            error = $"{targetType.Name} has no public method or settable property '{name}' that content may call{Content.NameHint.Suffix(name, Names(targetType))}";
            return null;
        }

        // Int falls back to a float parameter when no int overload exists, so 3 can set a float
        // property; Float never falls back to int. Passed has no such widening, because float is
        // not assignable from int, and it needs a known argument type. Reference with a null type
        // accepts the first reference parameter.
        MethodInfo? best = kind switch
        {
            DesignerArgKind.None => candidates.FirstOrDefault(m => m.GetParameters().Length == 0),
            DesignerArgKind.Bool => One(candidates, typeof(bool)),
            DesignerArgKind.Int => One(candidates, typeof(int)) ?? One(candidates, typeof(float)),
            DesignerArgKind.Float => One(candidates, typeof(float)),
            DesignerArgKind.String => One(candidates, typeof(string)),
            DesignerArgKind.Reference => candidates.FirstOrDefault(m =>
                m.GetParameters() is [var p] && IsReferenceKind(p.ParameterType)
                && (argumentType == null || p.ParameterType.IsAssignableFrom(argumentType))),
            DesignerArgKind.Passed => candidates.FirstOrDefault(m =>
                m.GetParameters() is [var p] && argumentType != null && IsPassable(p.ParameterType)
                && p.ParameterType.IsAssignableFrom(argumentType)),
            _ => null,
        };
        if (best == null)
        {
            error = $"{targetType.Name}.{name} takes no {Describe(kind, argumentType)}";
        }

        return best;
    }

    /// <summary>
    /// The type must match exactly, and the list pattern demands exactly one parameter.
    /// </summary>
    private static MethodInfo? One(List<MethodInfo> candidates, Type parameter) =>
        candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == parameter);

    /// <summary>
    /// The GetBaseDefinition test rejects an own type's override of ToString or Equals, which the
    /// declaring type alone would let through. Special names other than setters, such as getters
    /// and event accessors, are dropped, and an indexer's setter fails on its parameter count.
    /// </summary>
    private static bool Allowed(MethodInfo m) =>
        !m.IsStatic && !m.IsGenericMethodDefinition && !m.ContainsGenericParameters
        && m.DeclaringType != null && SerializedFields.IsOwnType(m.DeclaringType)
        && m.GetBaseDefinition().DeclaringType != typeof(object)
        && m.Name != nameof(Asset.OnValidate)
        && m.GetCustomAttributes(typeof(NotForContentAttribute), inherit: true).Length == 0
        && (!m.IsSpecialName || m.Name.StartsWith("set_", StringComparison.Ordinal))
        && m.GetParameters().Length <= 1
        && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.IsOut);

    private static bool IsReferenceKind(Type t) => FieldKinds.Of(t) == FieldKind.Reference;

    /// <summary>
    /// An object parameter is not passable; otherwise the assignability test would let it take any
    /// argument.
    /// </summary>
    private static bool IsPassable(Type t) =>
        IsReferenceKind(t) || t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string);

    /// <summary>
    /// Completes "takes no ...": Int gives "int argument", and a Reference without a type gives
    /// "argument of type reference".
    /// </summary>
    private static string Describe(DesignerArgKind kind, Type? argumentType) => kind switch
    {
        DesignerArgKind.None => "call without an argument",
        DesignerArgKind.Reference or DesignerArgKind.Passed => $"argument of type {argumentType?.Name ?? "reference"}",
        _ => $"{kind.ToString().ToLowerInvariant()} argument",
    };
}
