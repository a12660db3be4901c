using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Serialization;

/// <summary>What a serialized value is, as far as storing, copying and comparing it go.</summary>
public enum FieldKind
{
    /// <summary>Not a type the engine can store: such fields are not serialized.</summary>
    Unsupported,
    Text,
    Bool,
    Enum,

    /// <summary>Integers, floats, decimals and chars.</summary>
    Number,

    /// <summary>Vector2, Vector3, Vector4 and Quaternion (written as Euler degrees).</summary>
    Vector,
    Colour,
    DesignerEvent,

    /// <summary>A scene object, a component, an asset, or an interface of our own that one of them implements.</summary>
    Reference,

    /// <summary>A List&lt;T&gt; or T[] of a supported kind, not itself a list.</summary>
    List,

    /// <summary>A plain class or struct of our own, stored field by field.</summary>
    Record,
}

/// <summary>
/// The one classification of serialized types. Field discovery, the copier, the loader, the writer, the schema,
/// value comparison and the reload's rebinding all switch on <see cref="Of"/>, each with a switch expression that
/// names every kind and has no default arm, so a new kind fails the build (CS8509) in every place until it is
/// handled there. A new kind of value is added here first.
/// </summary>
public static class FieldKinds
{
    private static readonly ConcurrentDictionary<Type, FieldKind> Cache = new();

    public static FieldKind Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>Kinds copied by assignment: immutable values with no references inside.</summary>
    public static bool IsPlainValue(FieldKind kind) => kind switch
    {
        FieldKind.Text or FieldKind.Bool or FieldKind.Enum or FieldKind.Number or FieldKind.Vector or FieldKind.Colour => true,
        FieldKind.Unsupported or FieldKind.DesignerEvent or FieldKind.Reference or FieldKind.List or FieldKind.Record => false,
    };

    private static FieldKind Classify(Type type)
    {
        if (type == typeof(string))
        {
            return FieldKind.Text;
        }

        if (type == typeof(bool))
        {
            return FieldKind.Bool;
        }

        if (type.IsEnum)
        {
            return FieldKind.Enum;
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return FieldKind.Number;
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return FieldKind.Vector;
        }

        if (type == typeof(Color))
        {
            return FieldKind.Colour;
        }

        if (typeof(Scene.DesignerEvent).IsAssignableFrom(type))
        {
            return FieldKind.DesignerEvent;
        }

        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
        {
            return FieldKind.Reference;
        }

        if (type.IsInterface)
        {
            return SerializedFields.IsOwnType(type) ? FieldKind.Reference : FieldKind.Unsupported;
        }

        if (SerializedFields.ListElement(type) is { } element)
        {
            return FieldKind.List;
        }

        return SerializedFields.IsPlainRecord(type) ? FieldKind.Record : FieldKind.Unsupported;
    }
}

/// <summary>The closed range a number field accepts; content outside it is an error of the file.</summary>
public readonly record struct NumberRange(double Min, double Max)
{
    /// <summary>Sizes, radii, scales and masses: above 0 and at most 10,000.</summary>
    public static NumberRange Size { get; } = new(0, 10_000) { MinExclusive = true };

    /// <summary>Points: within 100,000 of the origin (the vector's length is checked).</summary>
    public static NumberRange Position { get; } = new(0, 100_000) { OfLength = true };

    /// <summary>True when the minimum itself is outside: "above 0".</summary>
    public bool MinExclusive { get; init; }

    /// <summary>For a vector field, the range is the vector's length rather than each of its numbers.</summary>
    public bool OfLength { get; init; }

    public bool Contains(double value) => (MinExclusive ? value > Min : value >= Min) && value <= Max;

    /// <summary>"above 0 and at most 10000", "from 1 to 5".</summary>
    public string Describe() => MinExclusive
        ? $"above {FieldRules.Text(Min)} and at most {FieldRules.Text(Max)}"
        : $"from {FieldRules.Text(Min)} to {FieldRules.Text(Max)}";
}

/// <summary>One serialized field with its kind, classified once.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo info)
    {
        Info = info;
        Kind = FieldKinds.Of(info.FieldType);
        ElementType = Kind == FieldKind.List ? SerializedFields.ListElement(info.FieldType) : null;
        Range = info.GetCustomAttribute<RangeAttribute>()?.Range;
        ContentFolder = info.GetCustomAttribute<ContentPathAttribute>()?.Folder;
    }

    public FieldInfo Info { get; }

    public string Name => Info.Name;

    public Type Type => Info.FieldType;

    public FieldKind Kind { get; }

    /// <summary>The element type of a list field, else null.</summary>
    public Type? ElementType { get; }

    /// <summary>The range a number field accepts; null accepts any finite value its type holds.</summary>
    public NumberRange? Range { get; init; }

    /// <summary>For a text field that names a file, the content folder it must stay inside ("sounds"); else null.</summary>
    public string? ContentFolder { get; }

    public object? GetValue(object target) => Info.GetValue(target);

    public void SetValue(object target, object? value) => Info.SetValue(target, value);
}
