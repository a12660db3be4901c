using System.Text.Json.Nodes;
using Vantrel.Engine.Content;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;
using Vantrel.Utility;
using Vantrel.Variables;

namespace Vantrel.Editor;

/// <summary>
/// A number a piece's template exposes to the levels that use it: a number, switch or choice field of a game component
/// the template names with a local id ("#mult.addAmount"), the id being how a level reaches it with an override. The
/// piece's feel (its tweens), its trigger volumes and debug switches are the template's own business and not shown.
/// </summary>
public sealed record PieceField(string ComponentId, SerializedField Field, IReadOnlyList<int> ChildPath, int ComponentIndex)
{
    /// <summary>The override key: "#mult.addAmount".</summary>
    public string Key => $"#{ComponentId}.{Field.Name}";

    /// <summary>What the panel shows: "mult.addAmount".</summary>
    public string Label => $"{ComponentId}.{Field.Name}";

    public bool IsInteger => Field.Kind == FieldKind.Number && Field.Type != typeof(float) && Field.Type != typeof(double) && Field.Type != typeof(decimal);

    /// <summary>The smallest and largest value the field takes, from its range, else from its type.</summary>
    public (double Min, double Max) Limits()
    {
        if (Field.Range is { } range)
        {
            var min = range.MinExclusive ? range.Min + (IsInteger ? 1 : 0.01) : range.Min;
            return (min, range.Max);
        }

        return Field.Type == typeof(byte) ? (0, 255) : IsInteger ? (int.MinValue, int.MaxValue) : (-1e6, 1e6);
    }

    /// <summary>The component of the piece's instance that holds the field, found by the template's own layout.</summary>
    public Component? On(SceneObject instance)
    {
        var obj = instance;
        foreach (var step in ChildPath)
        {
            if (step >= obj.Transform.ChildCount)
            {
                return null;
            }

            obj = obj.Transform.GetChild(step).SceneObject;
        }

        var components = obj.Components.Where(c => c is not Transform).ToList();
        return ComponentIndex < components.Count ? components[ComponentIndex] : null;
    }

    /// <summary>The exposed fields of a template document, in the order its nodes and components come.</summary>
    public static IReadOnlyList<PieceField> Of(JsonObject template, TypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(registry);
        var result = new List<PieceField>();
        Walk(template, new List<int>(), registry, result);
        return result;
    }

    private static bool IsTuned(System.Type type) =>
        type.Assembly != typeof(Component).Assembly && !typeof(TweenExt).IsAssignableFrom(type) && !typeof(Triggerable).IsAssignableFrom(type);

    private static void Walk(JsonObject node, List<int> path, TypeRegistry registry, List<PieceField> result)
    {
        if (node["components"] is JsonArray components)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not JsonObject c || (string?)c["id"] is not { } id || (string?)c["type"] is not { } typeName
                    || registry.Component(typeName) is not { } type || !IsTuned(type))
                {
                    continue;
                }

                foreach (var field in SerializedFields.Describe(type))
                {
                    if (field.Kind is FieldKind.Number or FieldKind.Bool or FieldKind.Enum && !field.Info.IsDefined(typeof(DebuggingAttribute), inherit: true))
                    {
                        result.Add(new PieceField(id, field, path.ToArray(), i));
                    }
                }
            }
        }

        // An instance inside the template is its own template's business: its ids are not this file's.
        if (node.ContainsKey("template") || node["children"] is not JsonArray children)
        {
            return;
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is JsonObject child)
            {
                path.Add(i);
                Walk(child, path, registry, result);
                path.RemoveAt(path.Count - 1);
            }
        }
    }
}
