/*
 * Decides whether two field values hold the same data by recursing through them. Equal picks a
 * comparison from the kind of the first value, while lists, records and designer-event calls send
 * their parts back through it with the same map and loose flag. The first difference ends the walk
 * with false.
 */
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

    /// <summary>
    /// The map is looked up by the first value only, so swapping the arguments can change the
    /// result. Loose affects rotations alone; other numbers must still match exactly.
    /// </summary>
    public static bool Equal(object? a, object? b, IReadOnlyDictionary<object, object> map, bool loose)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }

        var type = a.GetType();
        switch (FieldKinds.Of(type))
        {
            case FieldKind.Reference:
                return ReferenceEquals(map.TryGetValue(a, out var mapped) ? mapped : a, b);
            case FieldKind.Text:
                return b is string t && string.Equals((string)a, t, StringComparison.Ordinal);
            case FieldKind.Vector when a is Quaternion q && b is Quaternion r:
                return loose ? SameRotation(q, r) : q.Equals(r);
            case FieldKind.DesignerEvent:
                return b is DesignerEvent f && type == f.GetType() && SameCalls((DesignerEvent)a, f, map, loose);
            // Kinds handled above do their own check of the second value; from here on the types
            // must match exactly, which the casts and field reads below rely on.
            case var _ when type != b.GetType():
                return false;
            case FieldKind.List:
                return SameItems((IList)a, (IList)b, map, loose);
            case FieldKind.Record:
                foreach (var field in SerializedFields.Describe(type))
                {
                    if (!Equal(field.GetValue(a), field.GetValue(b), map, loose))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return a.Equals(b);
        }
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
