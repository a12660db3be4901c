namespace Vantrel.Engine.Scene;

/// <summary>
/// Marks a static method taking a <see cref="World"/> (or nothing) to run once when the host has
/// created its world, before the start scene is built.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAtLoadAttribute : Attribute
{
}
