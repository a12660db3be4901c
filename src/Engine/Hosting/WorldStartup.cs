using System.Collections.Concurrent;
using System.Reflection;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// The one start-up of a world, for every host: the world is made from the host's options and the game assemblies it
/// is handed (<see cref="WorldOptions.GameAssemblies"/>), made current, prepared by the host (log sinks, a window),
/// then the start-up hooks ([RunAtLoad]) of the engine, the game and the host's own assemblies run once, in a stable
/// order. No assembly is found by its name.
/// </summary>
public static class WorldStartup
{
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> HookCache = new();

    /// <param name="options">Seed, data folder, audio and the game assemblies whose types content may name.</param>
    /// <param name="hostAssemblies">Further assemblies whose start-up hooks run (the host's own, a test assembly).</param>
    /// <param name="prepare">Runs after the world is current and before its start-up hooks.</param>
    public static World Start(WorldOptions options, IEnumerable<Assembly>? hostAssemblies = null, Action<World>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var world = new World(options);
        world.MakeCurrent();
        prepare?.Invoke(world);
        RunStartupHooks(world, world.GameAssemblies.Concat(hostAssemblies ?? Array.Empty<Assembly>()));
        return world;
    }

    /// <summary>
    /// The game assemblies a program or test assembly builds on: those it references, directly or through others,
    /// that carry <see cref="GameAssemblyAttribute"/>.
    /// </summary>
    public static IReadOnlyList<Assembly> GameAssembliesOf(Assembly root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            if (!seen.Add(assembly.FullName ?? ""))
            {
                continue;
            }

            if (assembly.IsDefined(typeof(GameAssemblyAttribute)))
            {
                found.Add(assembly);
            }

            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                // Only assemblies built on the engine can hold game code; framework assemblies are not opened.
                if (!seen.Contains(reference.FullName) && Load(reference) is { } loaded && BuildsOnEngine(loaded))
                {
                    queue.Enqueue(loaded);
                }
            }
        }

        return found;
    }

    /// <summary>Runs the [RunAtLoad] methods of these assemblies once, ordered by assembly, type and method name.</summary>
    internal static void RunStartupHooks(World world, IEnumerable<Assembly> assemblies)
    {
        var methods = assemblies
            .Distinct()
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal)
            .SelectMany(a => HookCache.GetOrAdd(a, FindHooks));
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            try
            {
                method.Invoke(null, parameters.Length == 1 ? new object[] { world } : null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                world.ReportException(ex.InnerException, method.DeclaringType?.Name);
            }
        }
    }

    private static MethodInfo[] FindHooks(Assembly assembly) =>
        LoadableTypes.Of(assembly)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.GetCustomAttribute<RunAtLoadAttribute>() != null)
                .OrderBy(m => m.Name, StringComparer.Ordinal))
            .Where(m => m.GetParameters() is [] || (m.GetParameters() is [var p] && p.ParameterType == typeof(World)))
            .ToArray();

    private static bool BuildsOnEngine(Assembly assembly)
    {
        var engine = typeof(World).Assembly.GetName();
        return assembly == typeof(World).Assembly || assembly.GetReferencedAssemblies().Any(r => AssemblyName.ReferenceMatchesDefinition(r, engine));
    }

    private static Assembly? Load(AssemblyName name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}
