/*
 * Puts odd things where a content file should be and checks that the load turns each into an error
 * instead of failing or hanging on it. The first test fills a templates folder with one good file
 * and one special entry, then puts the same folder through ContentValidator.Validate and
 * ContentValidator.Run. The second compares a folder read ahead by ContentSource.ReadAheadAsync
 * with one read during the load. Both work in the temporary Folder of the base class and need a
 * HeadlessHost world to load into.
 */
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tests.Storage;

namespace Vantrel.Engine.Tests.Content;

/// <summary>Whatever stands in a content file's place, the load reads only regular files, within the cap, and reports the rest.</summary>
public sealed class ContentFolderFileTests : TemporaryFolderTest
{
    /// <summary>
    /// Each row gives the kind of entry to create and the exact reason expected. The limit of
    /// 2097152 bytes is 2 * 1024 * 1024, so the 3 GB row is far over it.
    /// </summary>
    [SkippableTheory]
    [InlineData("fifo", "the file is a FIFO, not a regular file")]
    [InlineData("link to /dev/zero", "the file is a character device, not a regular file")]
    [InlineData("directory", "the file is a directory, not a regular file")]
    [InlineData("3 GB", "the file is larger than the limit of 2097152 bytes")]
    [InlineData("unreadable", "the file could not be opened")]
    public void A_file_that_is_not_a_readable_regular_file_is_a_content_error_of_that_file(string kind, string expected)
    {
        Directory.CreateDirectory(Path.Combine(Folder, "templates"));
        File.WriteAllText(Path.Combine(Folder, "templates", "good.json"), """{ "name": "Good" }""");
        SpecialFiles.TryPut(kind, Path.Combine(Folder, "templates", "bad.json"));
        using var host = HeadlessHost.Create();

        var errors = ContentValidator.Validate(host.World, ContentSource.FromFolder(Folder), TestContent.Registry);

        // The whole sequence is compared, so good.json must add no error. The text has no line or
        // column, because the trouble lies with the file itself and not with a place in its text.
        Assert.Equal([$"templates/bad.json: $: {expected}"], errors.Select(e => e.ToString()));
        var code = ContentValidator.Run(Folder, Log, TestContent.Registry);
        // The exit code is 1 when there are errors, and the last log line counts both files, the
        // good one included.
        Assert.Equal((1, "ContentCheck: 2 files, 1 error in 1 file"), (code, Log.Lines[^1].Text));
    }

    [Fact]
    public async Task Content_read_ahead_on_another_thread_loads_as_content_read_by_the_load_itself()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "templates"));
        File.WriteAllText(Path.Combine(Folder, "templates", "good.json"), """{ "$schema": "../schema/template.schema.json", "name": "Good" }""");
        // A lone 0xE9 opens a multi-byte UTF-8 sequence that the closing brace cannot continue, so
        // this file is not valid UTF-8.
        File.WriteAllBytes(Path.Combine(Folder, "templates", "latin1.json"), [(byte)'{', 0xE9, (byte)'}']);
        File.WriteAllText(Path.Combine(Folder, "templates", "deep.json"), new string('[', 200) + new string(']', 200));
        File.WriteAllText(Path.Combine(Folder, "templates", "cut.json"), """{ "name": """);
        var readAhead = await ContentSource.ReadAheadAsync(Folder);
        // The world is made after the await, on the thread that goes on with the test.
        using var host = HeadlessHost.Create();

        var direct = ContentLoader.Load(host.World, ContentSource.FromFolder(Folder), null, TestContent.Registry);
        var ahead = ContentLoader.Load(host.World, readAhead, null, TestContent.Registry);

        // Three broken files and one good one make 4. Without this check two empty results would
        // also compare as equal below.
        Assert.Equal(4, direct.Errors.Count + direct.Templates.Count);
        Assert.Equal(direct.Errors.Select(e => e.ToString()), ahead.Errors.Select(e => e.ToString()));
        // The keys are sorted first, so the comparison does not depend on dictionary order, while
        // the errors above must match in order too.
        Assert.Equal(direct.Templates.Keys.Order(), ahead.Templates.Keys.Order());
        Assert.Equal(direct.Map.Schemas, ahead.Map.Schemas);
        Assert.Equal("../schema/template.schema.json", ahead.Map.Schemas["templates/good.json"]);
    }
}
