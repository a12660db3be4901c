using System.Reflection;

namespace Vantrel.Engine.Serialization;

/// <summary>The types of an assembly that load; one whose dependencies are missing is skipped, not fatal.</summary>
internal static class LoadableTypes
{
    public static IEnumerable<Type> Of(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
