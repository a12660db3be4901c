/*
 * Converts JSON into values of the exact type a field needs and writes them to objects. SetFields
 * passes each entry to SetField, which finds the serialized field, reads through TryReadField and
 * writes only on success. TryRead picks a reader by the field's kind, and lists and records call
 * back into it for their parts, extending the path so that an error points at the exact element.
 * The readers return false once the value does not fit, and their out value must then be ignored.
 * The only state kept here is the static cache of enum names.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Reads field values from JSON by the field's kind: text, numbers, enums, vectors, colours, lists and records here,
/// references and designer events through the <see cref="ReferenceReader"/>. Every problem is an error at its location.
/// </summary>
internal sealed class ValueReader(LoadContext context, ReferenceReader references) : LoadPart(context)
{
    /// <summary>
    /// Enum.GetNames makes a new array on each call, so the names are kept per type; being static,
    /// the cache is shared between readers and must allow concurrent use.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> EnumNames = new();

    public void SetFields(object target, JsonElement fields, ContentLocation path, LocalScope? scope)
    {
        var entries = Properties(path, fields, null, $"an object of {target.GetType().Name} fields");
        if (entries == null)
        {
            return;
        }

        // Entries are independent: a bad one is reported and the rest are still set.
        foreach (var (name, value) in entries)
        {
            SetField(target, name, value, path.Key(name), scope);
        }
    }

    public void SetField(object target, string name, JsonElement value, ContentLocation path, LocalScope? scope)
    {
        var field = SerializedFields.Find(target.GetType(), name);
        if (field == null)
        {
            Errors.Add(path, $"{target.GetType().Name} has no serialized field '{JsonText.Cut(name)}'{FieldHint(target.GetType(), name)}");
            return;
        }

        // Only a record starts from the value it has; reading the others would box every number for nothing.
        var current = FieldKinds.Of(field.Type) == FieldKind.Record ? field.GetValue(target) : null;
        // On failure the field keeps the value it had. This holds for records too, because
        // ReadRecord changes a copy and not the current value.
        if (TryReadField(field, value, path, scope, current, out var result))
        {
            field.SetValue(target, result);
        }
    }

    /// <summary>Reads a value for the field, then holds it to the field's rules: its number range, a path kept inside its folder.</summary>
    private bool TryReadField(SerializedField field, JsonElement e, ContentLocation path, LocalScope? scope, object? current, out object? value) =>
        TryRead(field.Type, e, path, scope, current, out value) && Accept(FieldRules.Refuse(field, value), e, path);

    /// <summary>Reads a value that is not a field (a node's position or scale) and holds it to a range.</summary>
    public bool TryRead(Type type, JsonElement e, ContentLocation path, NumberRange range, LocalScope? scope, out object? value) =>
        TryRead(type, e, path, scope, null, out value) && Accept(FieldRules.Refuse(value, range), e, path);

    /// <summary>
    /// A rule answers null when the value is fine, or else the text of what was expected, which
    /// Fail reports with the value found.
    /// </summary>
    private bool Accept(string? expected, JsonElement e, ContentLocation path) => expected == null || Fail(expected, e, path);

    /// <summary>
    /// Reads a value of the field's type. Records start from <paramref name="current"/> (so an override sets only
    /// the fields it names); everything else is replaced whole. False, with an error recorded, when it does not fit.
    /// </summary>
    public bool TryRead(Type type, JsonElement e, ContentLocation path, LocalScope? scope, object? current, out object? value)
    {
        // Assigned up front because the arms that go straight to Fail do not set it.
        value = null;
        // Null clears a string, list, class record or reference. Value types go on to their
        // reader, so null for an int ends as an error and not as 0.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return true;
        }

        return FieldKinds.Of(type) switch
        {
            FieldKind.Text => e.ValueKind == JsonValueKind.String ? Read(e.GetString(), out value) : Fail("a string", e, path),
            FieldKind.Bool => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? Read(e.GetBoolean(), out value) : Fail("true or false", e, path),
            FieldKind.Enum => ReadEnum(type, e, path, out value),
            FieldKind.Number => ReadNumber(type, e, path, out value),
            FieldKind.Vector => ReadVector(type, e, path, out value),
            FieldKind.Colour => ReadColor(e, path, out value),
            FieldKind.DesignerEvent => references.ReadEvent(type, e, path, scope, out value),
            FieldKind.Reference => references.ReadReference(type, e, path, scope, out value),
            FieldKind.List => ReadList(type, SerializedFields.ListElement(type)!, e, path, scope, out value),
            FieldKind.Record => ReadRecord(type, e, path, scope, current, out value),
            FieldKind.Unsupported => Unsupported(type, path),
        };
    }

    private bool Unsupported(Type type, ContentLocation path)
    {
        Errors.Add(path, $"fields of type {type.Name} cannot be set from content");
        return false;
    }

    private static bool Read(object? read, out object? value)
    {
        value = read;
        return true;
    }

    private bool ReadNumber(Type type, JsonElement e, ContentLocation path, out object? value)
    {
        value = null;
        if (type == typeof(float) || type == typeof(double))
        {
            // Only finite numbers: NaN or an infinity in a size or a position breaks the physics and the drawing.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
            {
                return Fail("a finite number", e, path);
            }

            // The cast to object keeps the two types apart; without it the conditional would widen
            // the float to double and box the wrong type for a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }

        if (e.ValueKind == JsonValueKind.Number)
        {
            // Each arm boxes the field's own type. A number that is out of range or written with a
            // fraction or exponent gives null and falls through to the errors below, so 1.0 is
            // refused for an int.
            value = type switch
            {
                _ when type == typeof(int) => e.TryGetInt32(out var v) ? v : null,
                _ when type == typeof(long) => e.TryGetInt64(out var v) ? v : null,
                _ when type == typeof(short) => e.TryGetInt16(out var v) ? v : null,
                _ when type == typeof(byte) => e.TryGetByte(out var v) ? v : null,
                _ when type == typeof(sbyte) => e.TryGetSByte(out var v) ? v : null,
                _ when type == typeof(uint) => e.TryGetUInt32(out var v) ? v : null,
                _ when type == typeof(ulong) => e.TryGetUInt64(out var v) ? v : null,
                _ when type == typeof(ushort) => e.TryGetUInt16(out var v) ? v : null,
                _ when type == typeof(decimal) => e.TryGetDecimal(out var v) ? v : null,
                _ => null,
            };
        }
        else if (type == typeof(char) && e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one)
        {
            // Length counts UTF-16 units, so a symbol that needs a surrogate pair has length 2 and
            // is refused.
            value = one[0];
        }

        if (value != null)
        {
            return true;
        }

        if (type == typeof(char))
        {
            return Fail("a one-letter string", e, path);
        }

        if (type == typeof(decimal))
        {
            return Fail("a number", e, path);
        }

        // Must leave before the reflection below: these two types expose MinValue and MaxValue as
        // properties, so GetField would return null.
        if (type == typeof(nint) || type == typeof(nuint))
        {
            Errors.Add(path, $"fields of type {type.Name} cannot be set from content");
            return false;
        }

        var min = type.GetField("MinValue")!.GetValue(null);
        var max = type.GetField("MaxValue")!.GetValue(null);
        // The range is shown only when it explains the refusal: 300 for a byte gives "an integer
        // from 0 to 255", while 1.5 gives just "an integer".
        return Fail(e.ValueKind == JsonValueKind.Number && !e.GetRawText().Any(c => c is '.' or 'e' or 'E')
            ? $"an integer from {min} to {max}"
            : "an integer", e, path);
    }

    private bool ReadEnum(Type type, JsonElement e, ContentLocation path, out object? value)
    {
        value = null;
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
        var names = EnumNames.GetOrAdd(type, static t => Enum.GetNames(t));
        // Enum.TryParse also accepts numbers and comma lists, for any enum, so the text must match
        // declared names as well, with exact case. "Read, Write" passes only on a [Flags] enum
        // that declares both; "3" is refused even where a member has that value.
        if (text != null && text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
            && Enum.TryParse(type, text, ignoreCase: false, out var parsed)
            && (Array.IndexOf(names, text) >= 0 || (type.IsDefined(typeof(FlagsAttribute)) && text.Split(',').All(p => Array.IndexOf(names, p.Trim()) >= 0))))
        {
            value = parsed;
            return true;
        }

        // Long enums are cut to keep the message readable: of 15 names, the first 12 are listed,
        // followed by "...".
        var list = names.Length <= 12 ? string.Join(", ", names) : string.Join(", ", names.Take(12)) + ", ...";
        return Fail($"a {type.Name} ({list})", e, path);
    }

    private bool ReadVector(Type type, JsonElement e, ContentLocation path, out object? value)
    {
        value = null;
        // Anything that is neither Vector2 nor Vector4 takes three numbers, including Quaternion,
        // which is written as Euler angles and not as four components.
        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var expected = type == typeof(Quaternion) ? "Euler angles [x, y, z] in degrees" : n == 2 ? "a list of 2 numbers" : n == 4 ? "a list of 4 numbers" : "a list of 3 numbers";
        Span<float> v = stackalloc float[4];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
        {
            return Fail(expected, e, path);
        }

        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Values are read as double and then narrowed, so the size test comes first; it
            // refuses infinity as well. One bad number refuses the whole vector, and the error is
            // placed on the list.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue)
            {
                return Fail(expected, e, path);
            }

            v[i++] = (float)d;
        }

        value = n switch
        {
            2 => new Vector2(v[0], v[1]),
            4 => new Vector4(v[0], v[1], v[2], v[3]),
            _ when type == typeof(Quaternion) => Euler.ToQuaternion(new Vector3(v[0], v[1], v[2])),
            _ => (object)new Vector3(v[0], v[1], v[2]),
        };
        return true;
    }

    private bool ReadColor(JsonElement e, ContentLocation path, out object? value)
    {
        value = null;
        const string expected = "a colour \"#RRGGBBAA\" or [r, g, b, a]";
        if (e.ValueKind == JsonValueKind.String)
        {
            // A string is tried as hex only, and a failure ends here without trying the list form.
            if (Color.TryParseHex(e.GetString()!, out var hex))
            {
                value = hex;
                return true;
            }

            return Fail(expected, e, path);
        }

        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
        {
            return Fail(expected, e, path);
        }

        // Alpha starts at 1, so a list of three gives an opaque colour: [1, 0.5, 0] becomes (1,
        // 0.5, 0, 1). Components are not held to 0..1 here.
        Span<float> c = stackalloc float[] { 0, 0, 0, 1 };
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue)
            {
                return Fail(expected, e, path);
            }

            c[i++] = (float)d;
        }

        value = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private bool ReadList(Type type, Type element, JsonElement e, ContentLocation path, LocalScope? scope, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            return Fail("a list", e, path);
        }

        var count = e.GetArrayLength();
        // Checked before the array below is allocated, so an oversized list costs no memory for
        // its elements.
        if (count > Limits.MaxListLength)
        {
            Errors.Add(path, $"a list longer than {Limits.MaxListLength} elements");
            return false;
        }

        var items = new object?[count];
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The &= does not short-circuit, so elements after a bad one are still read and their
            // errors reported too. Passing null as the current value makes records in a list start
            // fresh and not from the element they replace.
            ok &= TryRead(element, item, path.Index(i), scope, null, out items[i]);
            i++;
        }

        if (!ok)
        {
            return false;
        }

        if (type.IsArray)
        {
            // The field needs an array of its real element type; the object array used for
            // collecting could not be assigned to it.
            var array = Array.CreateInstance(element, count);
            for (i = 0; i < count; i++)
            {
                array.SetValue(items[i], i);
            }

            value = array;
            return true;
        }

        // The count goes to a constructor that takes an int, which for List<T> is only the
        // capacity: the list starts empty and is filled with Add.
        var list = (IList)Activator.CreateInstance(type, count)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        value = list;
        return true;
    }

    private bool ReadRecord(Type type, JsonElement e, ContentLocation path, LocalScope? scope, object? current, out object? value)
    {
        value = null;
        var entries = Properties(path, e, null, $"an object of {type.Name} fields");
        if (entries == null)
        {
            return false;
        }

        // Works on a copy of the current record, so the target is untouched if a later field
        // fails, and fields that are not named keep their values. The dictionary compares by
        // reference, so that equal but distinct objects are not taken for one. With no current
        // value, a new record is constructed.
        var record = current != null ? Instantiator.CopyValue(current, new Dictionary<object, object>(ReferenceEqualityComparer.Instance)) : Construct(type, path);
        if (record == null)
        {
            return false;
        }

        var ok = true;
        foreach (var (name, item) in entries)
        {
            var field = SerializedFields.Find(type, name);
            var itemPath = path.Key(name);
            if (field == null)
            {
                // An unknown name fails the record, but the loop goes on so that its other errors
                // are found in the same pass.
                Errors.Add(itemPath, $"{type.Name} has no serialized field '{JsonText.Cut(name)}'{FieldHint(type, name)}");
                ok = false;
                continue;
            }

            // The copy's own value is passed as the current one, so nesting merges too: {"a":
            // {"b": 2}} changes b and keeps the rest of a.
            if (TryReadField(field, item, itemPath, scope, field.GetValue(record), out var fieldValue))
            {
                field.SetValue(record, fieldValue);
            }
            else
            {
                ok = false;
            }
        }

        // Set even when a field failed; the false result tells the caller to drop the half-filled
        // record.
        value = record;
        return ok;
    }

    private static string FieldHint(Type type, string name) => NameHint.Suffix(name, SerializedFields.Describe(type).Select(f => f.Name));
}
