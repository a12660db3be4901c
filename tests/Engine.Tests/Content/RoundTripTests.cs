/*
 * Checks that what ContentWriter writes loads back as the same content. Each test loads JSON into
 * the world of its own HeadlessHost, from the good fixtures or from text in the test, and writes
 * single files from the loaded objects. Three of the four tests then load that text again and
 * compare; the other looks only at the text. Two tests edit the loaded objects between load and
 * write, so there the text has to come from their live state and not from the JSON that was read.
 */
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Content;

public sealed class RoundTripTests
{
    [Fact]
    public void Every_fixture_file_written_back_loads_the_same()
    {
        using var host = HeadlessHost.Create();
        var source = ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, "good"));
        var first = TestContent.Load(host.World, source);
        TestContent.NoErrors(first);

        // One file at a time is swapped for its written text while the others stay as the fixtures
        // have them, so references between files still resolve and a difference points at this one
        // file.
        foreach (var file in source.Files)
        {
            var text = ContentWriter.Write(first, file.Path);
            var second = TestContent.Load(host.World, source.With(file.Path, text));

            TestContent.NoErrors(second);
            Assert.True(ContentCompare.Difference(first, second) is null, $"{file.Path} written back differs: {ContentCompare.Difference(first, second)}\n{text}");
            // Writing must settle after one pass: text made from the reloaded content has to match
            // to the character, which catches changes of order or format that the comparison of
            // objects would not show.
            Assert.Equal(text, ContentWriter.Write(second, file.Path));
            // Only the reload is dropped; the first load is the baseline for the files still to
            // come.
            second.Discard();
        }
    }

    [Fact]
    public void Instances_are_written_as_their_template_and_overrides()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, "good")));

        var level = ContentWriter.Write(content, "levels/level-01.json");
        var wide = ContentWriter.Write(content, "templates/gates/wide.json");

        Assert.Contains("\"template\": \"gates/gate\"", level, StringComparison.Ordinal);
        // An override key names its target by id ("#mult") or by a path of names from the
        // instance's root ("#/Door"), then the field after the dot.
        Assert.Contains("\"#mult.health\": 3", level, StringComparison.Ordinal);
        Assert.Contains("\"#/Door.active\": false", level, StringComparison.Ordinal);
        Assert.Contains("\"#/Guard/TestUnit.settings\": {\n", level, StringComparison.Ordinal);
        // The quotes matter: "#/Guard/..." keys may appear, but a child named Guard written out in
        // full may not, since it belongs to the template.
        Assert.DoesNotContain("\"Guard\"", level, StringComparison.Ordinal);
        Assert.Contains("\"target\": \"#first/Door\"", level, StringComparison.Ordinal);
        Assert.Contains("\"#/Guard/Body.active\": false", wide, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tree_built_in_code_is_written_with_the_ids_its_references_need()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("templates/pair.json", """
            { "name": "Pair", "children": [{ "name": "Twin" }, { "name": "Twin" }, { "name": "Pointer", "components": [{ "type": "TestUnit" }] }] }
            """));
        var root = content.Template("pair");
        var unit = root.FindChild("Pointer")!.GetComponent<TestUnit>()!;
        // Both children are called Twin, so a name cannot tell them apart. The file gave them no
        // ids, and the writer has to supply some for these references to survive.
        unit.target = root.Transform.GetChild(1).SceneObject;
        unit.spawns.Add(root.Transform.GetChild(0).SceneObject);

        var text = ContentWriter.Write(content, "templates/pair.json");
        var again = TestContent.Load(host.World, ("templates/pair.json", text));

        TestContent.NoErrors(again);
        var copy = again.Template("pair");
        Assert.Same(copy.Transform.GetChild(1).SceneObject, copy.FindChild("Pointer")!.GetComponent<TestUnit>()!.target);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.FindChild("Pointer")!.GetComponent<TestUnit>()!.spawns[0]);
    }

    [Fact]
    public void Changes_made_in_play_to_an_instance_are_written_as_overrides_and_references_pick_the_right_component()
    {
        using var host = HeadlessHost.Create();
        (string, string)[] files =
        [
            ("templates/gates/gate.json", """{ "name": "Gate", "components": [{ "type": "TestHealth" }, { "type": "TestHealth" }], "children": [{ "name": "Door" }] }"""),
            ("levels/level-01.json", """{ "name": "Level", "children": [{ "template": "gates/gate" }, { "name": "Aim", "components": [{ "type": "TestUnit" }] }] }"""),
        ];
        var content = TestContent.Load(host.World, files);
        var level = content.Template("levels/level-01");
        var gate = level.Transform.GetChild(0).SceneObject;
        gate.FindChild("Door")!.Tag = "Exit";
        gate.GetComponents<TestHealth>()[1].Enabled = false;
        // The gate holds two TestHealth components, so the reference has to say which one; the
        // type's name alone would fit both.
        level.FindChild("Aim")!.GetComponent<TestUnit>()!.healthRef = gate.GetComponents<TestHealth>()[1];

        var text = ContentWriter.Write(content, "levels/level-01.json");
        // The gate template is loaded again from its first text, so the tag and the disabled
        // component can come only from the level's overrides.
        var again = TestContent.Load(host.World, files[0], ("levels/level-01.json", text));

        TestContent.NoErrors(again);
        var copy = again.Template("levels/level-01");
        var copyGate = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal("Exit", copyGate.FindChild("Door")!.Tag);
        Assert.Equal((true, false), (copyGate.GetComponents<TestHealth>()[0].Enabled, copyGate.GetComponents<TestHealth>()[1].Enabled));
        Assert.Same(copyGate.GetComponents<TestHealth>()[1], copy.FindChild("Aim")!.GetComponent<TestUnit>()!.healthRef);
    }
}
