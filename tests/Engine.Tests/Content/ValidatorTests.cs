/*
 * Checks what a designer is told when content is wrong: the text and position of each error, the
 * exit code and summary of the command-line check, and the report of clashing type names. The
 * first two tests read the fixture folders from disk, and the third loads a single template held
 * in memory. Each test creates a headless host first, because validating and loading need a world,
 * and two of them also check that the host's world is left as it was.
 */
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Content;

public sealed class ValidatorTests
{
    [Fact]
    public void Broken_fixtures_are_all_reported_with_clear_messages()
    {
        using var host = HeadlessHost.Create();
        var source = ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, "broken"));

        var errors = ContentValidator.Validate(host.World, source, TestContent.Registry).Select(e => e.ToString()).ToList();

        // The comparison is exact and ordered: files by name, then errors by position, each as
        // file:line:column, JSON path and message. Editing a broken fixture, even its spacing,
        // moves these numbers.
        Assert.Equal(new[]
        {
            "templates/bad-reference.json:3:52: $.components[0].fields.target: '#door' does not resolve: no object or component with id or name 'door' in this file",
            "templates/bad-reference.json:3:71: $.components[0].fields.sideAsset: no asset '@bot' in content/assets",
            "templates/forbidden-method.json:6:30: $.components[1].fields.onHit[0].method: TestHealth has no public method or settable property 'Reset' that content may call",
            "templates/forbidden-method.json:7:30: $.components[1].fields.onHit[1].method: TestHealth has no public method or settable property 'GetType' that content may call",
            "templates/forbidden-method.json:8:30: $.components[1].fields.onHit[2].method: TestHealth has no public method or settable property 'TakeTwo' that content may call",
            "templates/too-deep.json:2:959: $: nesting deeper than 64 levels",
            "templates/unknown-type.json:1:35: $.components[0].type: unknown component type 'Teleporter': content may name only registered component types of this project",
            "templates/wrong-kind.json:1:68: $.components[0].fields.health: expected an integer, got \"ten\"",
            "templates/wrong-kind.json:1:85: $.components[0].fields.offset: expected a list of 3 numbers, got \"up\"",
        }, errors);
        // Validation must leave neither templates nor objects behind in the world it was given.
        Assert.Empty(host.World.TemplateRoots);
        Assert.Empty(host.World.RootTransforms);
    }

    /// <summary>
    /// Exit code 0 means clean content, 1 means errors in the content and 2 means that the folder
    /// could not be found. The counts follow the fixture folders, so adding a file there changes a
    /// summary here.
    /// </summary>
    [Theory]
    [InlineData("good", 0, "ContentCheck: 6 files, no errors")]
    [InlineData("broken", 1, "ContentCheck: 8 files, 9 errors in 5 files")]
    [InlineData("missing", 2, "ContentCheck: no content folder at")]
    public void The_tool_lists_every_error_and_exits_non_zero_on_any(string folder, int exitCode, string summary)
    {
        using var host = HeadlessHost.Create();
        // Capture keeps the logged lines so that they can be read after the run.
        var log = new Log { Capture = true };

        var code = ContentValidator.Run(Path.Combine(TestContent.FixtureFolder, folder), log, TestContent.Registry);

        Assert.Equal(exitCode, code);
        Assert.Contains(summary, log.Lines[^1].Text, StringComparison.Ordinal);
        // One error line is expected per content error, so 9 for the broken folder, 1 for the
        // missing folder and none for the good one.
        Assert.Equal(exitCode == 1 ? 9 : exitCode == 2 ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Error));
        // The run must not leave another world as the current one, or code that goes through
        // World.Current afterwards would act on the wrong world.
        Assert.Same(host.World, Engine.Scene.World.Current);
    }

    [Fact]
    public void Two_types_with_one_short_name_are_a_clash_and_neither_can_be_named()
    {
        using var host = HeadlessHost.Create();
        // The two TestHealth types differ only in namespace. Building the registry does not throw
        // on that; the clash surfaces at load, once under (types) for the pair and once at the
        // place that uses the name.
        var registry = new TypeRegistry(new[] { typeof(TestHealth), typeof(Clash.TestHealth), typeof(TestUnit) });

        var content = ContentLoader.Load(host.World, TestContent.Source(("templates/a.json", """{ "components": [{ "type": "TestHealth" }] }""")), registry: registry);

        Assert.Equal(new[]
        {
            "(types): $: the type name 'TestHealth' is used by Vantrel.Engine.Tests.Content.Clash.TestHealth, Vantrel.Engine.Tests.Content.TestHealth; rename one",
            "templates/a.json: $.components[0].type: the type name 'TestHealth' is used by more than one type of this project, so it names none; rename one",
        }, content.Errors.Select(TestContent.Text));
        // A type that content cannot name, such as string, is refused at once by the constructor.
        Assert.Throws<ArgumentException>(() => new TypeRegistry(new[] { typeof(string) }));
    }
}
