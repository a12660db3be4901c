using System.Reflection;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// The component and asset types content may name, by short class name. Only concrete public types of
/// this project's own assemblies are registered; two types with one short name are a clash, reported as
/// an error of every load, and neither can be named.
/// </summary>
public sealed class TypeRegistry
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, TypeRegistry> Shared = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);

    /// <summary>A registry of exactly these types (tests); types that are not ours or not concrete are refused.</summary>
    public TypeRegistry(IEnumerable<Type> types)
    {
        var seen = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types.Distinct())
        {
            if (!Registrable(type))
            {
                throw new ArgumentException($"TypeRegistry: {type.FullName} is not a concrete component or asset type of this project.", nameof(types));
            }

            if (seen.TryGetValue(type.Name, out var other))
            {
                if (!clashes.TryGetValue(type.Name, out var list))
                {
                    clashes[type.Name] = list = new List<Type> { other };
                }

                list.Add(type);
                continue;
            }

            seen[type.Name] = type;
        }

        foreach (var (name, type) in seen)
        {
            if (clashes.ContainsKey(name))
            {
                continue;
            }

            (typeof(Component).IsAssignableFrom(type) ? components : assets)[name] = type;
        }
    }

    public IReadOnlyDictionary<string, Type> Components => components;

    public IReadOnlyDictionary<string, Type> Assets => assets;

    /// <summary>Short names used by more than one type, with "Name: A.Name, B.Name" descriptions.</summary>
    public IEnumerable<string> Clashes => clashes.OrderBy(c => c.Key, StringComparer.Ordinal)
        .Select(c => $"the type name '{c.Key}' is used by {string.Join(", ", c.Value.Select(t => t.FullName).Order(StringComparer.Ordinal))}; rename one");

    /// <summary>Every public concrete component and asset type of the given assemblies (ours only).</summary>
    public static TypeRegistry ForAssemblies(IEnumerable<Assembly> assemblies) => new(TypesOf(assemblies));

    /// <summary>The registry of a world's game assemblies, built once per set of assemblies.</summary>
    public static TypeRegistry For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var key = string.Join('|', world.GameAssemblies.Select(a => a.FullName).Order(StringComparer.Ordinal));
        return Shared.GetOrAdd(key, _ => ForAssemblies(world.GameAssemblies));
    }

    /// <summary>The public concrete component and asset types a registry of these assemblies holds.</summary>
    public static IEnumerable<Type> TypesOf(IEnumerable<Assembly> assemblies) =>
        assemblies.Distinct().SelectMany(LoadableTypes.Of).Where(t => t.IsVisible && Registrable(t));

    public bool IsClash(string name) => clashes.ContainsKey(name);

    public Type? Component(string name) => components.GetValueOrDefault(name);

    public Type? Asset(string name) => assets.GetValueOrDefault(name);

    private static bool Registrable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && SerializedFields.IsOwnType(t)
        && t != typeof(Transform)
        && (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t));
}
