using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Content.Clash;

/// <summary>A component whose short name is also a test type's, to show a registry clash.</summary>
public sealed class TestHealth : Component
{
}
