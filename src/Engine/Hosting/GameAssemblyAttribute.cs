namespace Vantrel.Engine.Hosting;

/// <summary>
/// Marks a game assembly: its components and assets are ones content may name, and its start-up hooks run when a
/// world starts. Hosts hand such assemblies to the world; test hosts find the ones their test assembly builds on.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameAssemblyAttribute : Attribute
{
}
