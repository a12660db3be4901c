using System.Diagnostics.CodeAnalysis;

namespace Vantrel.Engine.Scene;

public static class LifetimeChecks
{
    /// <summary>True when the reference is set and its target has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this ILifetime? item) => item is not null && !item.IsDestroyed;
}
