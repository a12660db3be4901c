/*
 * Runs the shipped content through the validator, loader, writer and mutator to show that it loads
 * without errors and survives a round trip. Tests that load content do so into a headless world,
 * and two loads are judged equal when ContentCompare.Difference returns null. A load reports its
 * errors on the returned content, so they are asserted before the content is used, except in the
 * mutation test, where errors are an accepted result.
 */
using CsCheck;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tests.Content;

namespace Vantrel.Game.Tests.Content;

public sealed class ShippedContentTests
{
    private static readonly string Folder = ContentFolder.Locate();

    [Fact]
    public void The_validator_passes_on_the_shipped_content()
    {
        using var host = HeadlessHost.Create();
        // The captured lines become the failure message, so a non-zero code shows what the
        // validator reported.
        var log = new Log { Capture = true };

        var code = ContentValidator.Run(Folder, log);

        Assert.True(code == 0, string.Join("\n", log.Lines));
    }

    [Fact]
    public void Every_shipped_file_written_back_loads_the_same()
    {
        using var host = HeadlessHost.Create();
        var source = ContentSource.FromFolder(Folder);
        var first = ContentLoader.Load(host.World, source);
        Assert.True(!first.HasErrors, string.Join("\n", first.Errors));
        Assert.NotEmpty(source.Files);

        foreach (var file in source.Files)
        {
            var text = ContentWriter.Write(first, file.Path);
            // Replaces one file's text in the source and leaves the rest as shipped, so a
            // difference points at the file just written. The first load stays alive as the
            // reference, and each second load is discarded before the next.
            var second = ContentLoader.Load(host.World, source.With(file.Path, text));

            Assert.True(!second.HasErrors, string.Join("\n", second.Errors));
            Assert.True(ContentCompare.Difference(first, second) is null, $"{file.Path}: {ContentCompare.Difference(first, second)}\n{text}");
            second.Discard();
        }
    }

    [Fact]
    public void Levels_built_on_first_use_are_the_levels_a_whole_load_builds()
    {
        using var host = HeadlessHost.Create();
        var source = ContentSource.FromFolder(Folder);
        var whole = ContentLoader.Load(host.World, source);
        var onUse = ContentLoader.Load(host.World, source, buildOnUse: ContentLoader.IsLevel);
        Assert.True(!onUse.HasErrors, string.Join("\n", onUse.Errors));
        // Compared as sets, since order does not matter: the templates left unbuilt must be
        // exactly the levels, neither fewer nor more.
        Assert.Equal(onUse.Templates.Where(t => ContentLoader.IsLevel(t.Key)).Select(t => t.Value).ToHashSet(), onUse.Unbuilt.ToHashSet());
        Assert.NotEmpty(onUse.Unbuilt);

        foreach (var root in onUse.Unbuilt)
        {
            Assert.Empty(onUse.Build(root));
        }

        // Compared only after each level has been built, because the whole load has them built
        // already.
        Assert.Null(ContentCompare.Difference(whole, onUse));
    }

    [Fact]
    public void Mutated_shipped_files_load_or_fail_with_errors()
    {
        var source = ContentSource.FromFolder(Folder);
        // Nothing is asserted: a case fails only if loading or discarding throws. At about a fifth
        // of a second each, 500 cases are roughly 100 seconds of loading, shared among the
        // threads.
        Gen.Int.Sample(seed =>
        {
            using var host = HeadlessHost.Create();
            var content = ContentLoader.Load(host.World, ContentMutator.Mutate(source, seed));
            content.Discard();
        // Each case loads the whole shipped content (sixteen levels of template instances, about a fifth of a
        // second), so the loader's wide fuzzing is done on the small fixtures; this one keeps to what CI can afford.
        // The cases run on several threads, each world current on its own.
        }, iter: 500);
    }
}
