using System.Text.Json;

namespace Vantrel.Engine.Content;

internal enum DocumentKind
{
    Assets,
    Template,
    Scene,
}

/// <summary>A content file that passed the caps and parsed: its kind, its template id if it is one, and its JSON.</summary>
internal sealed record ParsedDocument(string File, DocumentKind Kind, string Id, JsonElement Root);

/// <summary>One file checked and parsed: its document, the schema it names, or the problem that stopped it.</summary>
internal sealed record FileParse(ParsedDocument? Document, string? Schema, ScanProblem? Problem);
