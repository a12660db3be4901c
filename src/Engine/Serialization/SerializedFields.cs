using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene;

/// <summary>
/// The serialized fields of a type: public instance fields and private ones marked [Serialized],
/// unless [NonSerialized], whose type is one the engine can store and copy. Base class fields come first,
/// each class's in declaration order.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, SerializedField[]> Described = new();
    private static readonly ConcurrentDictionary<Assembly, bool> OwnAssemblies = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainRecords = new();

    public static IReadOnlyList<FieldInfo> For(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>True for types from this project's own assemblies (the only ones content may name).</summary>
    public static bool IsOwnType(Type type) => OwnAssemblies.GetOrAdd(type.Assembly, static a =>
        a.GetName().Name is { } name && name.StartsWith("Vantrel.", StringComparison.Ordinal));

    /// <summary>True for plain records: classes or structs of our own that are neither objects, components, assets nor events.</summary>
    public static bool IsPlainRecord(Type type) => PlainRecords.GetOrAdd(type, CheckPlainRecord);

    private static bool CheckPlainRecord(Type type) =>
        IsOwnType(type)
        && !type.IsEnum
        && !type.IsInterface
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        && !typeof(SceneObject).IsAssignableFrom(type)
        && !typeof(Component).IsAssignableFrom(type)
        && !typeof(Asset).IsAssignableFrom(type)
        && !typeof(DesignerEvent).IsAssignableFrom(type)
        && type != typeof(Color);

    /// <summary>Element type of a List&lt;T&gt; or T[], or null for anything else.</summary>
    public static Type? ListElement(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    public static bool IsSupported(Type type) => FieldKinds.Of(type) != FieldKind.Unsupported;

    /// <summary>The serialized fields of a type with their kinds, in the order of <see cref="For"/>.</summary>
    public static IReadOnlyList<SerializedField> Describe(Type type) => Described.GetOrAdd(type, static t => For(t).Select(f => new SerializedField(f)).ToArray());

    /// <summary>The serialized field of that name, or null.</summary>
    public static SerializedField? Find(Type type, string name)
    {
        foreach (var field in Describe(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Asset); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<NonSerializedAttribute>() != null || f.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                if (!f.IsPublic && f.GetCustomAttribute<SerializedAttribute>() == null)
                {
                    continue;
                }

                if (IsSupported(f.FieldType))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>True when the value is a list or array the engine treats as a serialized list.</summary>
    internal static bool IsList(object value) => value is IList && ListElement(value.GetType()) != null;
}
