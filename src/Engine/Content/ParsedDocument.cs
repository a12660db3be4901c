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
