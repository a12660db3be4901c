using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Scene;

/// <summary>
/// The serialized fields of a type: public instance fields and private ones marked [Serialized],
/// unless [NonSerialized], whose type is one the engine can store and copy. Base class fields come first,
/// each class's in declaration order.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> Supported = new();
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

    public static bool IsSupported(Type type) => Supported.GetOrAdd(type, Check);

    private static bool Check(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color))
        {
            return true;
        }

        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
            || typeof(Asset).IsAssignableFrom(type) || typeof(DesignerEvent).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsInterface)
        {
            return IsOwnType(type);
        }

        var element = ListElement(type);
        if (element != null)
        {
            return ListElement(element) == null && Check(element);
        }

        return IsPlainRecord(type);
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
