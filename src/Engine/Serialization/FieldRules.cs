using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene
{
    /// <summary>
    /// The range a number field (or each number of a vector or list field) accepts from content. A field may
    /// declare a tighter range than its kind's default, or one where there is none.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class RangeAttribute(double min, double max) : Attribute
    {
        public double Min => min;

        public double Max => max;

        /// <summary>True when the minimum itself is refused: "above 0".</summary>
        public bool MinExclusive { get; init; }

        public virtual NumberRange Range => new(Min, Max) { MinExclusive = MinExclusive };
    }

    /// <summary>A size, radius, scale or mass: above 0 and at most 10,000, which the physics can take.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class SizeAttribute : RangeAttribute
    {
        public SizeAttribute()
            : base(NumberRange.Size.Min, NumberRange.Size.Max)
        {
        }

        public override NumberRange Range => NumberRange.Size;
    }

    /// <summary>A point or offset: within 100,000 of the origin.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class PositionAttribute : RangeAttribute
    {
        public PositionAttribute()
            : base(NumberRange.Position.Min, NumberRange.Position.Max)
        {
        }

        public override NumberRange Range => NumberRange.Position;
    }

    /// <summary>
    /// A text field that names a file inside a folder of the content (<c>"sounds"</c>, <c>"fonts"</c>): content may
    /// give only a relative path that stays inside it, never an absolute one or one that climbs out with "..".
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ContentPathAttribute(string folder) : Attribute
    {
        public string Folder => folder;
    }
}

namespace Vantrel.Engine.Serialization
{
    /// <summary>What content may put in a field beyond its kind: a number range, a path kept inside its folder.</summary>
    public static class FieldRules
    {
        /// <summary>
        /// Null when the value read for the field is acceptable; else what was expected, to follow "expected ".
        /// Every float and double must be finite, whatever the field.
        /// </summary>
        public static string? Refuse(SerializedField field, object? value) =>
            field.ContentFolder is { } folder && value is string path
                ? (ContentPaths.Problem(path) is { } problem ? $"a relative file path that stays inside content/{folder}/ (this one has {problem})" : null)
                : Refuse(value, field.Range);

        /// <summary>The same for a value with no field (a node's transform): its range, and finite numbers.</summary>
        public static string? Refuse(object? value, NumberRange? range) => value switch
        {
            null or string or bool => null,
            float f => Accepts(f, range) ? null : ExpectedNumber(range),
            double d => Accepts(d, range) ? null : ExpectedNumber(range),
            int or long or short or byte or sbyte or uint or ulong or ushort or decimal => range is { } r && !r.Contains(Convert.ToDouble(value, CultureInfo.InvariantCulture)) ? ExpectedNumber(range) : null,
            Vector2 v => Vector([v.X, v.Y], range),
            Vector3 v => Vector([v.X, v.Y, v.Z], range),
            Vector4 v => Vector([v.X, v.Y, v.Z, v.W], range),
            Quaternion q => Vector([q.X, q.Y, q.Z, q.W], null),
            Color c => Vector([c.r, c.g, c.b, c.a], null),
            IList list => List(list, range),
            _ => null,
        };

        private static string? List(IList list, NumberRange? range)
        {
            foreach (var item in list)
            {
                if (Refuse(item, range) is { } problem)
                {
                    return $"a list of which every item is {problem}";
                }
            }

            return null;
        }

        private static bool Accepts(double value, NumberRange? range) => double.IsFinite(value) && (range is not { } r || r.Contains(value));

        private static string? Vector(ReadOnlySpan<float> components, NumberRange? range)
        {
            var length = 0.0;
            foreach (var c in components)
            {
                if (!float.IsFinite(c))
                {
                    return "finite numbers";
                }

                length += (double)c * c;
            }

            if (range is not { } r)
            {
                return null;
            }

            if (r.OfLength)
            {
                return r.Contains(Math.Sqrt(length)) ? null : $"a point within {Text(r.Max)} of the origin";
            }

            foreach (var c in components)
            {
                if (!r.Contains(c))
                {
                    return $"numbers {r.Describe()}";
                }
            }

            return null;
        }

        private static string ExpectedNumber(NumberRange? range) => range is { } r ? $"a finite number {r.Describe()}" : "a finite number";

        internal static string Text(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>Relative file paths that cannot leave their folder.</summary>
    public static class ContentPaths
    {
        /// <summary>Null when the path is a plain relative path inside its folder ("" names no file); else why not.</summary>
        public static string? Problem(string path)
        {
            if (path.Length == 0)
            {
                return null;
            }

            if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length >= 2 && path[1] == ':'))
            {
                return "an absolute path";
            }

            if (path.Contains('\\', StringComparison.Ordinal))
            {
                return "a backslash (separate folders with '/')";
            }

            if (path.Any(char.IsControl))
            {
                return "a control character";
            }

            foreach (var part in path.Split('/'))
            {
                if (part is "" or "." or "..")
                {
                    return part == ".." ? "'..', which leaves the folder" : "an empty or '.' part";
                }
            }

            return null;
        }
    }
}
