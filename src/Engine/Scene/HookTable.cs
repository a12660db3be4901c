/*
 * Tells ComponentLifecycle.RunStarts which frame lists a started component joins, using reflection
 * on its type and a cached answer per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantrel.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
internal readonly record struct HookTable(bool FixedStep, bool Update, bool AfterUpdate)
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable For(Type type) => Cache.GetOrAdd(type, static t => new HookTable(
        Overrides(t, nameof(Component.OnFixedStep)),
        Overrides(t, nameof(Component.OnUpdate)),
        Overrides(t, nameof(Component.OnAfterUpdate))));

    /// <summary>
    /// GetMethod finds the most derived parameterless version, so an override inherited from an
    /// intermediate base class counts as well.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
