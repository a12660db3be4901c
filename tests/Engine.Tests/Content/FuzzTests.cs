/*
 * Feeds the loader seeded damage: one test mutates the good fixture folder, the other puts random
 * JSON in place of one file. Both hand the resulting source to LoadsOrFails, where content errors
 * are an accepted outcome and an exception fails the test.
 */
using CsCheck;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Content;

/// <summary>Hostile content never crashes the loader: it loads, or fails with errors. What loads also round-trips.</summary>
public sealed class FuzzTests
{
    public const int Cases = 2500;

    [Fact]
    public void Mutated_fixtures_load_or_fail_with_errors()
    {
        var source = ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, "good"));
        Gen.Int.Sample(seed => LoadsOrFails(ContentMutator.Mutate(source, seed)), iter: Cases);
    }

    [Fact]
    public void Random_json_loads_or_fails_with_errors()
    {
        var source = ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, "good"));
        var paths = new[] { "templates/gates/gate.json", "levels/level-01.json", "scenes/main.json", "assets/sides.json", "templates/new.json" };
        Gen.Select(Gen.Int, Gen.Int[0, paths.Length - 1])
            .Sample((seed, path) => LoadsOrFails(source.With(paths[path], ContentMutator.RandomJson(seed))), iter: Cases);
    }

    private static void LoadsOrFails(ContentSource source)
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, source);
        if (!content.HasErrors)
        {
            // Reloads with one written file at a time in place of its source, so a failure names
            // the file whose text did not come back equal.
            foreach (var (file, text) in ContentWriter.WriteAll(content))
            {
                var again = TestContent.Load(host.World, source.With(file, text));
                Assert.True(!again.HasErrors && ContentCompare.Difference(content, again) is null,
                    $"{file} did not round-trip: {string.Join("; ", again.Errors)} {ContentCompare.Difference(content, again)}\n{text}");
                again.Discard();
            }
        }

        content.Discard();
        // Content with errors gets here too, so a failed load must also leave no template roots
        // once discarded.
        Assert.Empty(host.World.TemplateRoots);
    }
}
