/*
 * Filters a component list down to the types that override a contact hook, found by reflection and
 * cached per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantrel.Engine.Scene;

/// <summary>Which component types override a contact hook: the rest need no call when a contact begins or ends.</summary>
internal static class ContactHooks
{
    /// <summary>
    /// Matched by string: a hook renamed on Component but not here is no longer found, so its
    /// overriders drop out.
    /// </summary>
    private static readonly (string Name, Type Argument)[] Hooks =
    [
        ("OnTriggerEntered", typeof(Physics.Collider)), ("OnTriggerExited", typeof(Physics.Collider)),
        ("OnCollisionEntered", typeof(Physics.Collision)), ("OnCollisionExited", typeof(Physics.Collision)),
    ];
    private static readonly ConcurrentDictionary<Type, bool> Overrides = new();

    /// <summary>
    /// Keeps list order and includes disabled components; counting first sizes the array exactly.
    /// </summary>
    public static Component[] Receivers(List<Component> components)
    {
        var count = 0;
        foreach (var c in components)
        {
            if (Takes(c.GetType())) count++;
        }

        if (count == 0) return [];
        var result = new Component[count];
        var i = 0;
        foreach (var c in components)
        {
            if (Takes(c.GetType())) result[i++] = c;
        }

        return result;
    }

    public static bool Takes(Type type) => Overrides.GetOrAdd(type, static t =>
    {
        foreach (var (name, argument) in Hooks)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
            // The base definition rules out a method that merely hides the hook with new; the
            // declaring type rules out Component's own empty body.
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component)) return true;
        }

        return false;
    });
}
