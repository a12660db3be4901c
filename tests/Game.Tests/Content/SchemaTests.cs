/*
 * Checks that the content's JSON schemas, the game's types, the content files and the workspace
 * settings agree. The schemas come from ContentSchema.Generate, fed by the shared type registry
 * and the content folder. The staleness test compares that output with the written files, and the
 * description test reads a written file directly. The shipped-file and override tests instead
 * parse fresh output through Schemas() and put JSON through SchemaCheck.Problems. A problem list
 * that is empty means the JSON passed.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Vantrel.Tests.Shared;
using Vantrel.Engine.Content;

namespace Vantrel.Game.Tests.Content;

/// <summary>The written schemas are those the game's types give today, and every shipped file passes its kind's schema.</summary>
public sealed class SchemaTests
{
    /// <summary>
    /// Types are taken from two assemblies, the engine's and the one that holds ManagerSO. A
    /// component declared in a third assembly would be unknown to the generated schemas until that
    /// assembly is listed here.
    /// </summary>
    private static readonly TypeRegistry Registry = TypeRegistry.ForAssemblies(new[] { typeof(ContentSchema).Assembly, typeof(Vantrel.Managers.ManagerSO).Assembly });
    /// <summary>
    /// Comments and trailing commas are accepted because a strict parse would throw on them before
    /// any schema is consulted. MaxDepth raises the parser's default limit of 64 nested levels.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    [Fact]
    public void The_written_schemas_are_current()
    {
        var folder = Path.Combine(ContentFolder.Locate(), ContentSchema.Folder);

        // The comparison is on exact text, so a change of whitespace or line endings alone makes a
        // schema stale. The existence check comes first, so a missing file is reported as stale
        // instead of throwing in ReadAllText.
        var stale = ContentSchema.Generate(Registry, content: ContentSource.FromFolder(ContentFolder.Locate()))
            .Where(s => !File.Exists(Path.Combine(folder, s.Key)) || File.ReadAllText(Path.Combine(folder, s.Key)) != s.Value)
            .Select(s => s.Key).ToList();

        Assert.True(stale.Count == 0,
            $"content/schema/{string.Join(", ", stale)} no longer match the game's types and the content's templates and assets: run `dotnet run --project tools/ContentCheck -- schema --out content/schema` and commit the result");
    }

    [Fact]
    public void Every_shipped_file_passes_its_schema_and_names_it()
    {
        var source = ContentSource.FromFolder(ContentFolder.Locate());
        // Several workers add failures at once, so the collection must be thread-safe. Its order
        // is not defined, which is why the list is sorted before it is asserted empty.
        var failures = new ConcurrentBag<string>();

        // The files are checked side by side, each worker with schemas of its own, as evaluation keeps state in them.
        Parallel.ForEach(source.Files, Schemas, (file, _, schemas) =>
        {
            var node = JsonNode.Parse(file.Bytes!, documentOptions: Lenient);
            foreach (var problem in SchemaCheck.Problems(schemas[ContentSchema.For(file.Path)!], node))
            {
                failures.Add($"{file.Path}: {problem}");
            }

            if ((string?)node!["$schema"] is { } named && named != ContentSchema.Reference(file.Path))
            {
                failures.Add($"{file.Path}: names the schema {named}, not {ContentSchema.Reference(file.Path)}");
            }

            return schemas;
        }, static _ => { });

        // Guards against a pass on nothing: if the folder gave few files or none, the loop above
        // would find no failures either.
        Assert.True(source.Files.Count > 20);
        Assert.Empty(failures.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A key starts with # and names a component field or an object member, with a child path
    /// before a slash where the target lies deeper, as in #Bot Finish/finish.health.
    /// </summary>
    [Theory]
    [InlineData("gates/add", "#mult.addAmount", "3", true)]
    [InlineData("gates/add", "#mult.addAmont", "3", false)]         // misspelt: no such field
    [InlineData("gates/add", "#mult.addAmount", "\"ten\"", false)]   // typed: an integer
    [InlineData("gates/add", "#mult.addAmount", "0", false)]        // and in its range
    [InlineData("gates/add", "#Gate.position", "[0, 0, 1]", true)]  // an object's member, whatever the target
    [InlineData("level/base", "#Bot Finish/finish.health", "40", true)]
    [InlineData("level/base", "#Bot Finish/finish.health", "0", false)]
    [InlineData("level/base", "#level.finishCoins", "60", true)]
    public void Overrides_are_typed_by_the_template_they_override(string template, string key, string value, bool passes)
    {
        var schema = Schemas()[ContentSchema.Template];
        // With two dollar signs, single braces are JSON and double braces insert a value. The
        // value goes in unquoted, so 3 becomes a number while "ten" brings its own quotes and
        // becomes a string.
        var level = JsonNode.Parse($$"""{ "name": "L", "children": [{ "template": "{{template}}", "overrides": { "{{key}}": {{value}} } }] }""");

        var problems = SchemaCheck.Problems(schema, level);

        Assert.True(passes == (problems.Count == 0), string.Join("\n", problems));
    }

    [Fact]
    public void Fields_are_described_by_their_doc_comments_and_names_are_offered_as_values()
    {
        // Parsed without the lenient options, so the written schema itself must be strict JSON.
        var schema = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Locate(), ContentSchema.Folder, ContentSchema.Template)))!;
        var defs = schema["$defs"]!;

        Assert.StartsWith("Wall.health: Hit points: the units the wall consumes", (string?)defs["field.Wall.health"]!["description"], StringComparison.Ordinal);
        Assert.Contains("(int, from 1 to 100000)", (string?)defs["field.Wall.health"]!["description"], StringComparison.Ordinal);
        Assert.Contains("\"gates/add\"", defs["child"]!["properties"]!["template"]!["examples"]!.ToJsonString(), StringComparison.Ordinal);
        Assert.Contains("\"@currency\"", defs["assetIds.FloatVariable"]!["examples"]!.ToJsonString(), StringComparison.Ordinal);
        Assert.True((bool?)schema["allowComments"] == true && (bool?)schema["allowTrailingCommas"] == true);
    }

    [Fact]
    public void The_workspace_settings_read_content_files_as_json_with_comments_against_their_schemas()
    {
        var root = Path.GetDirectoryName(ContentFolder.Locate())!;
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(root, ".vscode", "settings.json")), documentOptions: Lenient)!;

        foreach (var folder in ContentSource.Folders)
        {
            // The folder decides the schema here; x.json only completes the path.
            var schema = ContentSchema.For(folder + "/x.json")!;
            // Single throws unless exactly one entry's url ends with this schema name. Folders
            // that share a schema therefore share that entry, and its fileMatch has to cover each
            // of them.
            var entry = settings["json.schemas"]!.AsArray().Single(e => ((string?)e!["url"])!.EndsWith("/" + schema, StringComparison.Ordinal));
            Assert.Contains(entry!["fileMatch"]!.AsArray(), m => ((string?)m)!.StartsWith($"/content/{folder}/", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(root, ((string?)entry["url"])!)));
            Assert.Contains(settings["files.associations"]!.AsObject(), a => a.Key.Contains($"content/{folder}/", StringComparison.Ordinal) && (string?)a.Value == "jsonc");
        }
    }

    /// <summary>
    /// Generates and parses a new set on each call, keyed by schema file name. Caching the result
    /// in a field would make the parallel workers share schema objects.
    /// </summary>
    private static Dictionary<string, JsonSchema> Schemas() =>
        ContentSchema.Generate(Registry, content: ContentSource.FromFolder(ContentFolder.Locate())).ToDictionary(s => s.Key, s => JsonSchema.FromText(s.Value));
}
