namespace Vantrel.Engine.Scene;

/// <summary>
/// Marks a start-up hook: a static method taking a <see cref="World"/> (or nothing) that WorldStartup runs once when the host has
/// created its world, before the start scene is built.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAtLoadAttribute : Attribute
{
}
