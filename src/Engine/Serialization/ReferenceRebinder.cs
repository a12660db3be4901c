using System.Collections;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Serialization;

/// <summary>
/// Points the serialized references of live objects at their replacements, in place and without notifications:
/// objects, components and assets found in the map are swapped, in fields, lists, records and designer calls.
/// Used by a content reload to hand the running game the new templates and the new templates the live assets.
/// </summary>
internal static class ReferenceRebinder
{
    public static void Rebind(object target, IReadOnlyDictionary<object, object> map)
    {
        foreach (var field in SerializedFields.Describe(target.GetType()))
        {
            var value = field.GetValue(target);
            var rebound = Value(value, map);
            if (!ReferenceEquals(rebound, value))
            {
                field.SetValue(target, rebound);
            }
        }
    }

    private static object? Value(object? value, IReadOnlyDictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        var type = value.GetType();
        return FieldKinds.Of(type) switch
        {
            FieldKind.Reference => map.GetValueOrDefault(value, value),
            FieldKind.List => Items((IList)value, map),
            FieldKind.Record => RecordFields(value, type, map),
            FieldKind.DesignerEvent => Calls((DesignerEvent)value, map),
            FieldKind.Text or FieldKind.Bool or FieldKind.Enum or FieldKind.Number or FieldKind.Vector or FieldKind.Colour
                or FieldKind.Unsupported => value,
        };
    }

    private static IList Items(IList list, IReadOnlyDictionary<object, object> map)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var rebound = Value(item, map);
            if (!ReferenceEquals(rebound, item))
            {
                list[i] = rebound;
            }
        }

        return list;
    }

    private static object RecordFields(object value, Type type, IReadOnlyDictionary<object, object> map)
    {
        if (!type.IsValueType)
        {
            Rebind(value, map);
            return value;
        }

        // A boxed struct: a new box is returned only when one of its fields changed.
        var box = Activator.CreateInstance(type, nonPublic: true)!;
        var changed = false;
        foreach (var field in SerializedFields.Describe(type))
        {
            var fieldValue = field.GetValue(value);
            var rebound = Value(fieldValue, map);
            changed |= !ReferenceEquals(rebound, fieldValue);
            field.SetValue(box, rebound);
        }

        return changed ? box : value;
    }

    private static DesignerEvent Calls(DesignerEvent designerEvent, IReadOnlyDictionary<object, object> map)
    {
        var calls = designerEvent.Calls;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var target = call.Target == null ? null : map.GetValueOrDefault(call.Target, call.Target);
            var argument = call.Kind == DesignerArgKind.Reference && call.Argument != null ? map.GetValueOrDefault(call.Argument, call.Argument) : call.Argument;
            if (!ReferenceEquals(target, call.Target) || !ReferenceEquals(argument, call.Argument))
            {
                calls[i] = new DesignerCall(target, call.Method, call.Kind, argument);
            }
        }

        return designerEvent;
    }
}
