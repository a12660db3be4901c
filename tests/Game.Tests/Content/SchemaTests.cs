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
    private static readonly TypeRegistry Registry = TypeRegistry.ForAssemblies(new[] { typeof(ContentSchema).Assembly, typeof(Vantrel.Managers.ManagerSO).Assembly });
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    [Fact]
    public void The_written_schemas_are_current()
    {
        var folder = Path.Combine(ContentFolder.Locate(), ContentSchema.Folder);

        var stale = ContentSchema.Generate(Registry)
            .Where(s => !File.Exists(Path.Combine(folder, s.Key)) || File.ReadAllText(Path.Combine(folder, s.Key)) != s.Value)
            .Select(s => s.Key).ToList();

        Assert.True(stale.Count == 0,
            $"content/schema/{string.Join(", ", stale)} no longer match the game's types: run `dotnet run --project tools/ContentCheck -- schema --out content/schema` and commit the result");
    }

    [Fact]
    public void Every_shipped_file_passes_its_schema_and_names_it()
    {
        var source = ContentSource.FromFolder(ContentFolder.Locate());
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

        Assert.True(source.Files.Count > 20);
        Assert.Empty(failures.Order(StringComparer.Ordinal));
    }

    private static Dictionary<string, JsonSchema> Schemas() =>
        ContentSchema.Generate(Registry).ToDictionary(s => s.Key, s => JsonSchema.FromText(s.Value));
}
