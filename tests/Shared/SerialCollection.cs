namespace Vantrel.Tests.Shared;

/// <summary>
/// Test classes that must not run beside others: they read or change what the whole process shares (the console,
/// the memory the process holds, R3's subscription tracker, the random source's series as seen from threads
/// without a world). The other test
/// classes run side by side, each on a world of its own; this collection runs by itself.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial: process-wide state";
}
