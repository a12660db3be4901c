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
/// The one classification of serialized types. Field discovery, the copier, the loader, the writer and value
/// comparison all switch on <see cref="Of"/>; a new kind of value is added here first.
/// </summary>
public static class FieldKinds
{
    private static readonly ConcurrentDictionary<Type, FieldKind> Cache = new();

    public static FieldKind Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>Kinds copied by assignment: immutable values with no references inside.</summary>
    public static bool IsPlainValue(FieldKind kind) =>
        kind is FieldKind.Text or FieldKind.Bool or FieldKind.Enum or FieldKind.Number or FieldKind.Vector or FieldKind.Colour;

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
    public bool Contains(double value) => value >= Min && value <= Max;
}

/// <summary>One serialized field with its kind, classified once.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo info)
    {
        Info = info;
        Kind = FieldKinds.Of(info.FieldType);
        ElementType = Kind == FieldKind.List ? SerializedFields.ListElement(info.FieldType) : null;
    }

    public FieldInfo Info { get; }

    public string Name => Info.Name;

    public Type Type => Info.FieldType;

    public FieldKind Kind { get; }

    /// <summary>The element type of a list field, else null.</summary>
    public Type? ElementType { get; }

    /// <summary>The range a number field accepts; null accepts any value its type holds.</summary>
    public NumberRange? Range { get; init; }

    public object? GetValue(object target) => Info.GetValue(target);

    public void SetValue(object target, object? value) => Info.SetValue(target, value);
}
