/*
 * Generates the content schemas from the game's types in memory and uses them twice: to compare
 * with the schema files on disk, and to check the shipped content. Neither test writes anything; a
 * stale schema is renewed with the command in the failure message.
 */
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
    /// Covers the engine's assembly and the game's, since content can name types from both.
    /// </summary>
    private static readonly TypeRegistry Registry = TypeRegistry.ForAssemblies(new[] { typeof(ContentSchema).Assembly, typeof(Vantrel.Managers.ManagerSO).Assembly });
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    [Fact]
    public void The_written_schemas_are_current()
    {
        var folder = Path.Combine(ContentFolder.Locate(), ContentSchema.Folder);

        // A missing file counts as stale and is tested first, because reading it would throw. The
        // text must match exactly, line endings included.
        var stale = ContentSchema.Generate(Registry)
            .Where(s => !File.Exists(Path.Combine(folder, s.Key)) || File.ReadAllText(Path.Combine(folder, s.Key)) != s.Value)
            .Select(s => s.Key).ToList();

        Assert.True(stale.Count == 0,
            $"content/schema/{string.Join(", ", stale)} no longer match the game's types: run `dotnet run --project tools/ContentCheck -- schema --out content/schema` and commit the result");
    }

    [Fact]
    public void Every_shipped_file_passes_its_schema_and_names_it()
    {
        var schemas = ContentSchema.Generate(Registry).ToDictionary(s => s.Key, s => JsonSchema.FromText(s.Value));
        var source = ContentSource.FromFolder(ContentFolder.Locate());
        var failures = new List<string>();

        // Problems are gathered over the whole folder, so one run lists them all.
        foreach (var file in source.Files)
        {
            var node = JsonNode.Parse(file.Bytes!, documentOptions: Lenient);
            failures.AddRange(SchemaCheck.Problems(schemas[ContentSchema.For(file.Path)!], node).Select(p => $"{file.Path}: {p}"));
            if ((string?)node!["$schema"] is { } named && named != ContentSchema.Reference(file.Path))
            {
                failures.Add($"{file.Path}: names the schema {named}, not {ContentSchema.Reference(file.Path)}");
            }
        }

        // Guards against a wrong or empty folder, where the loop would find no failures.
        Assert.True(source.Files.Count > 20);
        Assert.Empty(failures);
    }
}
