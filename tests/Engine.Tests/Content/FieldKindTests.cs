using System.Text.Json.Nodes;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Tests.Content;

/// <summary>
/// Every kind of field goes through every place that handles kinds: reading, writing, the schema, comparing, copying
/// and rebinding. The test unit holds a field of each kind, so a new kind fails here until the unit has one and each
/// place handles it (the switches themselves fail the build first).
/// </summary>
public sealed class FieldKindTests
{
    // Every field of the test unit set away from its default.
    private const string Unit = """
        { "name": "Unit", "components": [{ "type": "TestUnit", "fields": {
            "health": 5, "speed": 1.25, "alive": true, "label": "walker", "side": "Bot", "offset": [1, 2, 3], "turn": [10, 20, 30],
            "tint": "#33AA55FF", "flat": [4, 5], "big": 9000000000, "small": 7, "precise": 0.125, "secret": 3,
            "target": "#Unit", "body": "#body", "healthRef": "#body", "hittable": "#body", "sideAsset": "@player", "prefab": "#body",
            "counts": [1, 2], "sides": ["@player", "@player"], "spawns": ["#body"],
            "settings": { "count": 2, "label": "kept" }, "point": { "at": [1, 2, 3], "weight": 2 }, "records": [{ "count": 1 }],
            "onHit": [{ "target": "@player", "method": "Raise" }, { "target": "#body/TestHealth", "method": "Heal", "arg": 2 }],
            "onTouch": [{ "target": "#body/TestHealth", "method": "Aim", "passed": true }],
          } }],
          "children": [{ "name": "Body", "id": "body", "components": [{ "type": "TestHealth" }] }] }
        """;

    private const string Sides = """{ "assets": [{ "id": "player", "type": "TestSide" }, { "id": "other", "type": "TestSide" }] }""";

    private static readonly IReadOnlyList<SerializedField> Fields = SerializedFields.Describe(typeof(TestUnit));

    [Fact]
    public void The_test_unit_holds_a_field_of_every_kind_content_can_set()
    {
        var held = Fields.Select(f => f.Kind).Append(FieldKind.Unsupported).Distinct().Order();

        Assert.Equal(Enum.GetValues<FieldKind>(), held);
    }

    [Fact]
    public void Each_place_handles_every_field_of_the_test_unit()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("templates/unit.json", Unit), ("assets/sides.json", Sides));
        TestContent.NoErrors(content);
        var template = content.Template("unit");
        var unit = template.GetComponent<TestUnit>()!;
        var defaults = new TestUnit();
        Assert.All(Fields, f => Assert.False(ContentValues.Equal(f.GetValue(unit), f.GetValue(defaults), Same, loose: false), $"{f.Name} was not read"));

        // Written and read again: every field is written and comes back equal.
        var text = ContentWriter.Write(content, "templates/unit.json");
        var written = (JsonObject)JsonNode.Parse(text)!["components"]![0]!["fields"]!;
        Assert.All(Fields, f => Assert.True(written.ContainsKey(f.Name), $"{f.Name} was not written"));
        var again = TestContent.Load(host.World, ("templates/unit.json", text), ("assets/sides.json", Sides));
        TestContent.NoErrors(again);
        Assert.Null(ContentCompare.Difference(content, again));

        // The schema describes every field with something it accepts.
        var schema = JsonNode.Parse(ContentSchema.Generate(TestContent.Registry)["template.schema.json"])!;
        var described = FieldsOf(schema, nameof(TestUnit))!;
        Assert.All(Fields, f => Assert.True(described[f.Name] is { } s && !s.ToJsonString().Contains("\"not\":{}", StringComparison.Ordinal), $"{f.Name} has no schema"));

        // A copy holds equal values, its references into the tree pointing at the copy's own objects.
        var copy = host.World.Instantiate(template);
        var copied = copy.GetComponent<TestUnit>()!;
        var pairs = Pairs(template, copy);
        Assert.All(Fields, f => Assert.True(ContentValues.Equal(f.GetValue(unit), f.GetValue(copied), pairs, loose: false), $"{f.Name} was not copied"));
        Assert.Same(copy, copied.target);
        Assert.All(Fields.Where(f => f.Kind is FieldKind.List or FieldKind.Record or FieldKind.DesignerEvent && !f.Type.IsValueType),
            f => Assert.NotSame(f.GetValue(unit), f.GetValue(copied)));

        // Rebinding swaps an asset wherever the unit holds it: a field, a list and a designer call.
        var player = content.Asset<TestSide>("player");
        var other = content.Asset<TestSide>("other");
        ReferenceRebinder.Rebind(copied, new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [player] = other });
        Assert.Same(other, copied.sideAsset);
        Assert.All(copied.sides, s => Assert.Same(other, s));
        Assert.Same(other, copied.onHit.Calls[0].Target);
    }

    // The schema's "fields" properties for components of that type: the case whose "if" names the type.
    private static JsonObject? FieldsOf(JsonNode? node, string type) => node switch
    {
        JsonObject o when o["if"]?["properties"]?["type"]?["const"]?.GetValue<string>() == type => o["then"]!["properties"]!["fields"]!["properties"]!.AsObject(),
        JsonObject o => o.Select(p => FieldsOf(p.Value, type)).FirstOrDefault(f => f != null),
        JsonArray a => a.Select(n => FieldsOf(n, type)).FirstOrDefault(f => f != null),
        _ => null,
    };

    private static readonly IReadOnlyDictionary<object, object> Same = new Dictionary<object, object>();

    // Each object and component of one tree with its counterpart in a copy of it.
    private static Dictionary<object, object> Pairs(SceneObject a, SceneObject b)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [a] = b };
        var components = a.GetComponents<Component>();
        var counterparts = b.GetComponents<Component>();
        for (var i = 0; i < components.Count; i++)
        {
            map[components[i]] = counterparts[i];
        }

        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            foreach (var pair in Pairs(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject))
            {
                map[pair.Key] = pair.Value;
            }
        }

        return map;
    }
}
