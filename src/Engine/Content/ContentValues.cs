using System.Collections;
using System.Numerics;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Equality of serialized field values between two trees, with a map pairing each object and component of the
/// first with its counterpart in the second; references outside the map must be the same object.
/// </summary>
internal static class ContentValues
{
    /// <summary>Rotations within this of each other (1 - |dot|) count as equal when comparing loosely.</summary>
    private const float RotationTolerance = 1e-6f;

    public static bool Equal(object? a, object? b, IReadOnlyDictionary<object, object> map, bool loose)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }

        var type = a.GetType();
        // Past references, text and designer events, values of different types are never equal.
        return FieldKinds.Of(type) switch
        {
            FieldKind.Reference => ReferenceEquals(map.TryGetValue(a, out var mapped) ? mapped : a, b),
            FieldKind.Text => b is string t && string.Equals((string)a, t, StringComparison.Ordinal),
            FieldKind.DesignerEvent => b is DesignerEvent f && type == f.GetType() && SameCalls((DesignerEvent)a, f, map, loose),
            FieldKind.Vector => a is Quaternion q && b is Quaternion r ? (loose ? SameRotation(q, r) : q.Equals(r)) : type == b.GetType() && a.Equals(b),
            FieldKind.List => type == b.GetType() && SameItems((IList)a, (IList)b, map, loose),
            FieldKind.Record => type == b.GetType() && SameFields(type, a, b, map, loose),
            FieldKind.Bool or FieldKind.Enum or FieldKind.Number or FieldKind.Colour or FieldKind.Unsupported => type == b.GetType() && a.Equals(b),
        };
    }

    private static bool SameFields(Type type, object a, object b, IReadOnlyDictionary<object, object> map, bool loose)
    {
        foreach (var field in SerializedFields.Describe(type))
        {
            if (!Equal(field.GetValue(a), field.GetValue(b), map, loose))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameItems(IList list, IList other, IReadOnlyDictionary<object, object> map, bool loose)
    {
        if (list.Count != other.Count)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (!Equal(list[i], other[i], map, loose))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute dot product. That
    /// dot is the cosine of half the angle between them, so 1e-6 allows about 0.16 degrees.
    /// </summary>
    public static bool SameRotation(Quaternion a, Quaternion b) => 1f - float.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) <= RotationTolerance;

    private static bool SameCalls(DesignerEvent e, DesignerEvent f, IReadOnlyDictionary<object, object> map, bool loose)
    {
        if (e.Calls.Count != f.Calls.Count)
        {
            return false;
        }

        // Calls are compared in order, so the same two calls swapped count as different.
        for (var i = 0; i < e.Calls.Count; i++)
        {
            var (x, y) = (e.Calls[i], f.Calls[i]);
            if (x.Method != y.Method || x.Kind != y.Kind || !Equal(x.Target, y.Target, map, loose) || !Equal(x.Argument, y.Argument, map, loose))
            {
                return false;
            }
        }

        return true;
    }
}
