/*
 * Holds the JSON schemas generated from the test registry to the form that content files must
 * have. The schemas are built and parsed once into a static table keyed by schema name, which the
 * fixture test reads through Check and the single-rule theory reads directly. A document passes
 * when SchemaCheck returns no problems, and a problem's text starts with the JSON pointer of the
 * value that is wrong. The last test leaves the table alone: it inserts the schema key into file
 * text, then follows that key through a load and a write.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Vantrel.Engine.Content;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Content;

/// <summary>The schemas of the test registry's types, against the validator's fixtures and a table of single rules.</summary>
public sealed class SchemaTests
{
    /// <summary>
    /// The fixtures are parsed with comments and trailing commas allowed, which the default options
    /// reject with an exception. The depth of 256 lifts the parser's default of 64, so the too-deep
    /// fixture reaches the schema instead of stopping the test in the parser.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };
    /// <summary>
    /// Generated once, when the class is first used. A schema text that does not parse therefore
    /// fails the tests of this class together, as a type initialisation error.
    /// </summary>
    private static readonly Dictionary<string, JsonSchema> Schemas =
        ContentSchema.Generate(TestContent.Registry).ToDictionary(s => s.Key, s => JsonSchema.FromText(s.Value));

    /// <summary>
    /// The expected list holds three files, while the validator finds errors in five:
    /// bad-reference.json and too-deep.json are well formed, so they yield no problems here. Its
    /// order relies on the ordinal sort in Check.
    /// </summary>
    [Fact]
    public void The_good_fixtures_pass_and_the_broken_ones_fail_where_their_form_is_wrong()
    {
        var good = Check("good");
        var broken = Check("broken");

        Assert.All(good, f => Assert.Empty(f.Value));
        // Names that do not resolve and nesting past the cap are the loader's to find: a schema sees only the form.
        Assert.Equal(new[] { "templates/forbidden-method.json", "templates/unknown-type.json", "templates/wrong-kind.json" },
            broken.Where(f => f.Value.Count > 0).Select(f => f.Key));
        // Only the start of each problem is compared: the pointer with its zero-based indexes is
        // fixed, and the validator's wording after it is free to change.
        Assert.Contains(broken["templates/wrong-kind.json"], p => p.StartsWith("/components/0/fields/health", StringComparison.Ordinal));
        Assert.Contains(broken["templates/wrong-kind.json"], p => p.StartsWith("/components/0/fields/offset", StringComparison.Ordinal));
        // All three handlers of the second component must be refused at their own method value, so
        // one refusal cannot stand in for the others.
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Contains(broken["templates/forbidden-method.json"], p => p.StartsWith($"/components/1/fields/onHit/{i}/method", StringComparison.Ordinal)));
        Assert.Contains(broken["templates/unknown-type.json"], p => p.StartsWith("/components/0/type", StringComparison.Ordinal));
    }

    /// <summary>
    /// Most rules come as near-identical documents on either side of a limit, so a failing row
    /// points at one rule. The limits come from attributes on the test types: level is declared
    /// Range(1, 5), so 5 passes and 6 fails. A row for a new field needs that field on a registered
    /// type first, because unknown fields such as hp are refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "$schema": "../schema/template.schema.json", "name": "A" }""", true)]             // the schema key, at the top
    [InlineData("""{ "children": [{ "$schema": "x" }] }""", false)]                                   // and only there
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "level": 5 } }] }""", true)]  // a range's ends
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "level": 6 } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "radius": 0 } }] }""", false)] // a size is above 0
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "weights": [0, 1.5] } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "inner": { "share": 0 } } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "clip": "../secret.wav" } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "clip": "hits/one.wav" } }] }""", true)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "side": "Bot" } }] }""", true)]  // enum names
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "side": "Nobody" } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "tint": "#FF8800" } }] }""", true)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "tint": "orange" } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "sideAsset": "#side" } }] }""", false)] // assets by "@id"
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "prefab": { "template": "units/a", "ref": "#b" } } }] }""", true)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "onHit": [{ "target": "#h", "method": "Heal", "arg": 2 }] } }] }""", true)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "onHit": [{ "target": "#h", "method": "Heal", "arg": 2, "ref": "#x" }] } }] }""", false)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "onHit": [{ "target": "#h", "method": "Hit", "passed": true }] } }] }""", false)] // nothing to pass
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "onTouch": [{ "target": "#h", "method": "Aim", "passed": true }] } }] }""", true)]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "hp": 1 } }] }""", false)]      // no such field
    [InlineData("""{ "children": [{ "template": "gates/a", "overrides": { "#mult.health": 3, "#mult.active": false } }] }""", true)]
    [InlineData("""{ "children": [{ "template": "gates/a", "overrides": { "#mult.active": 1 } }] }""", false)]
    [InlineData("""{ "children": [{ "template": "gates/a", "overrides": { "mult": 3 } }] }""", false)]
    [InlineData("""{ "children": [{ "template": "gates/a", "components": [] }] }""", false)]      // instances take overrides
    [InlineData("""{ "template": "gates/a", "children": [{ "name": "x" }], "overrides": { "#b.children": [{ "template": "c" }] } }""", true)] // and children of their own
    [InlineData("""{ "template": "gates/a", "overrides": { "#b.children": [{ "components": 1 }] } }""", false)]
    [InlineData("""{ "transform": { "scale": [1, 0, 1] } }""", false)]
    public void A_template_document_is_held_to_its_types(string json, bool valid)
    {
        var problems = SchemaCheck.Problems(Schemas[ContentSchema.Template], JsonNode.Parse(json));

        // The problems serve as the failure message, so a document refused by mistake says why;
        // one accepted by mistake gives an empty message.
        Assert.True(valid == (problems.Count == 0), string.Join("\n", problems));
    }

    [Fact]
    public void The_schema_key_is_named_in_a_file_once_and_a_load_and_a_write_keep_it()
    {
        // The key becomes the first property, below the leading comment and in the file's own
        // indentation. Its path climbs one folder for each folder in the file's path:
        // templates/gates/a.json needs two steps up, assets/a.json one.
        var named = ContentSchema.NameIn("// A gate.\n{\n  \"name\": \"Gate\"\n}\n", "templates/gates/a.json");

        Assert.Equal("// A gate.\n{\n  \"$schema\": \"../../schema/template.schema.json\",\n  \"name\": \"Gate\"\n}\n", named);
        // Null means there is nothing to change, so naming a file a second time cannot add a
        // second key.
        Assert.Null(ContentSchema.NameIn(named!, "templates/gates/a.json"));
        Assert.Equal("{ \"$schema\": \"../schema/assets.schema.json\", \"assets\": [] }", ContentSchema.NameIn("{ \"assets\": [] }", "assets/a.json"));
        // An array at the root has no place for a property, so it gives null as well.
        Assert.Null(ContentSchema.NameIn("[1]", "assets/a.json"));

        using var host = Vantrel.Engine.Hosting.HeadlessHost.Create();
        // Both files carry the key into the loader, and the check for no errors proves that it is
        // not taken for an unknown property.
        var content = TestContent.Load(host.World, TestContent.Source(("templates/gates/a.json", named!), ("assets/a.json", "{ \"$schema\": \"../schema/assets.schema.json\", \"assets\": [] }")));
        TestContent.NoErrors(content);
        Assert.StartsWith("{\n  \"$schema\": \"../../schema/template.schema.json\",\n", ContentWriter.Write(content, "templates/gates/a.json"), StringComparison.Ordinal);
        Assert.StartsWith("{\n  \"$schema\": \"../schema/assets.schema.json\",\n", ContentWriter.Write(content, "assets/a.json"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Maps each file of a fixture folder to its problems, with an empty list for a file that
    /// passes. The schema is picked by the file's path; a path without one throws at the lookup, so
    /// a stray fixture fails the test instead of being skipped.
    /// </summary>
    private static SortedDictionary<string, IReadOnlyList<string>> Check(string fixture)
    {
        var result = new SortedDictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var file in ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, fixture)).Files)
        {
            result[file.Path] = SchemaCheck.Problems(Schemas[ContentSchema.For(file.Path)!], JsonNode.Parse(file.Bytes!, documentOptions: Lenient));
        }

        return result;
    }
}
