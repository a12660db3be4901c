using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Vantrel.Engine.Content;

/// <summary>
/// The one-line summaries of fields from their XML doc comments, read from the documentation file the compiler
/// writes beside each assembly ("Vantrel.Game.xml"), so a schema can say what a field means and in what unit.
/// </summary>
internal static class FieldDocs
{
    private static readonly ConcurrentDictionary<Assembly, IReadOnlyDictionary<string, string>> Files = new();

    /// <summary>The field's summary as plain text, or null when it has none (or its assembly ships no documentation file).</summary>
    public static string? Summary(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var type = field.DeclaringType;
        if (type == null)
        {
            return null;
        }

        var docs = Files.GetOrAdd(type.Assembly, Read);
        return docs.TryGetValue($"F:{type.FullName!.Replace('+', '.')}.{field.Name}", out var text) ? text : null;
    }

    private static IReadOnlyDictionary<string, string> Read(Assembly assembly)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location))
        {
            return result;
        }

        var path = Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(path))
        {
            return result;
        }

        try
        {
            var document = XDocument.Load(path);
            foreach (var member in document.Descendants("member"))
            {
                if ((string?)member.Attribute("name") is { } name && name.StartsWith("F:", StringComparison.Ordinal) && member.Element("summary") is { } summary)
                {
                    result[name] = Plain(summary);
                }
            }
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            // Without its documentation a field is described by its type alone.
        }

        return result;
    }

    // <see cref="T:Vantrel.X"/> reads as "X", <c>code</c> as its text; white space is one blank.
    private static string Plain(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.DescendantNodes())
        {
            switch (node)
            {
                case XText t when t.Parent?.Name != "see":
                    text.Append(t.Value);
                    break;
                case XElement { Name.LocalName: "see" or "seealso" } see:
                    var cref = (string?)see.Attribute("cref") ?? (string?)see.Attribute("langword") ?? see.Value;
                    text.Append(cref[(Math.Max(cref.LastIndexOf('.'), cref.LastIndexOf(':')) + 1)..]);
                    break;
                case XElement { Name.LocalName: "paramref" or "typeparamref" } reference:
                    text.Append((string?)reference.Attribute("name"));
                    break;
            }
        }

        return string.Join(' ', text.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }
}
