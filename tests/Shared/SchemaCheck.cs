using System.Text.Json.Nodes;
using Json.Schema;

namespace Vantrel.Tests.Shared;

/// <summary>A document checked against a content schema: each problem as "JSON path: message", none when it passes.</summary>
public static class SchemaCheck
{
    public static IReadOnlyList<string> Problems(JsonSchema schema, JsonNode? document)
    {
        var result = schema.Evaluate(document, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (result.IsValid)
        {
            return Array.Empty<string>();
        }

        return (result.Details ?? new List<EvaluationResults>())
            .Where(d => d.Errors != null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))
            .Distinct()
            .ToList();
    }
}
