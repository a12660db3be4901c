/*
 * Loads small JSON files, held as text or read from the good fixture folder, into a headless world
 * and checks the objects, references, overrides and errors that come out. Whole loads build the
 * templates at once. Loads with buildOnUse leave the levels as bare roots, which Instantiate
 * builds in one go and PrepareCopy builds through repeated calls to Advance. Scenes stay out of
 * the world until Commit. Tests look at the loaded templates first and, where play matters, at
 * copies made from them, since a copy must not write back to its template.
 */
using System.Numerics;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Content;

public sealed class LoaderTests
{
    /// <summary>
    /// The comment line and trailing commas are part of the test: the loader has to accept both.
    /// The bot leaves out "strength", so it keeps the class default of 1, which the field test
    /// checks next to the player's 3.
    /// </summary>
    private const string Sides = """
        // Sides of the crowd fight.
        { "assets": [
            { "id": "player", "type": "TestSide", "fields": { "kind": "Player", "strength": 3 } },
            { "id": "bot", "type": "TestSide", "fields": { "kind": "Bot", } },
        ] }
        """;

    private const string Unit = """
        { "name": "Unit", "tag": "Player",
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            { "type": "TestUnit", "id": "unit", "fields": {
                "health": 7, "speed": 2.5, "alive": true, "label": "#not-a-reference", "side": "Bot",
                "offset": [1, 0, -1], "turn": [0, 180, 0], "tint": "#FF000080", "flat": [1, 2],
                "big": 9000000000, "small": 255, "precise": 0.125,
                "target": "#body", "body": "#body", "healthRef": "#body", "hittable": "#body/TestHealth",
                "sideAsset": "@player", "prefab": { "template": "bits/shot" },
                "counts": [1, 2, 3], "sides": ["@player", "@bot"], "spawns": ["#body", "#Unit"],
                "settings": { "count": 4 }, "point": { "at": [0, 1, 0], "weight": 0.5 },
                "records": [{ "label": "a" }, { "label": "b", "speed": 9 }],
                "secret": 42,
                "onHit": [
                  { "target": "#body/TestHealth", "method": "Hit" },
                  { "target": "#body/TestHealth", "method": "Heal", "arg": 5 },
                  { "target": "#body/TestHealth", "method": "Scale", "arg": 1.5 },
                  { "target": "#body/TestHealth", "method": "Label", "arg": "ouch" },
                  { "target": "#body", "method": "SetActive", "arg": false },
                ],
                "onTouch": [{ "target": "#body/TestHealth", "method": "Aim", "passed": true }],
            } },
          ],
          "children": [
            { "name": "Body", "id": "body", "components": [{ "type": "TestHealth", "fields": { "health": 20 } }] },
          ],
        }
        """;

    private const string Shot = """{ "name": "Shot", "components": [{ "type": "TestHealth" }] }""";

    [Fact]
    public void Every_kind_of_field_is_read()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("assets/sides.json", Sides), ("templates/units/unit.json", Unit), ("templates/bits/shot.json", Shot));
        TestContent.NoErrors(content);

        var root = content.Template("units/unit");
        var unit = root.GetComponent<TestUnit>()!;
        var body = root.FindChild("Body")!;
        var bodyHealth = body.GetComponent<TestHealth>()!;
        Assert.False(root.InScene);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // Angles are compared to three decimals because they are worked out from a quaternion and
        // need not come back as the exact number written in the file.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        // The label begins with "#" yet stays plain text: the field's type decides whether a
        // string is a reference, not its first character.
        Assert.Equal((7, 2.5f, true, "#not-a-reference", TestSideKind.Bot), (unit.health, unit.speed, unit.alive, unit.label, unit.side));
        Assert.Equal(new Vector3(1, 0, -1), unit.offset);
        Assert.Equal(180f, Euler.FromQuaternion(unit.turn).Y, 3);
        // The last two hex digits are the alpha: 80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), unit.tint);
        Assert.Equal((new Vector2(1, 2), 9000000000L, (byte)255, 0.125), (unit.flat, unit.big, unit.small, unit.precise));
        // The field's type picks what a reference yields. The same text "#body" gives the object
        // for target, its transform for body and its TestHealth for healthRef, while hittable
        // names the component outright with "#body/TestHealth". In spawns, "#body" is found by id
        // and "#Unit" by the name of the root.
        Assert.Same(body, unit.target);
        Assert.Same(body.Transform, unit.body);
        Assert.Same(bodyHealth, unit.healthRef);
        Assert.Same(bodyHealth, unit.hittable);
        Assert.Same(content.Asset<TestSide>("player"), unit.sideAsset);
        Assert.Same(content.Template("bits/shot"), unit.prefab);
        Assert.Equal(new[] { 1, 2, 3 }, unit.counts);
        Assert.Equal(new[] { "player", "bot" }, unit.sides.Select(s => s.Name));
        Assert.Equal(new[] { body, root }, unit.spawns);
        // Fields a nested object leaves out keep their defaults: settings gives just a count, so
        // speed stays 2, and the first record also shows 2 where the second sets 9.
        Assert.Equal((4, 2f), (unit.settings.count, unit.settings.speed));
        Assert.Equal(new Vector3(0, 1, 0), unit.point.at);
        Assert.Equal(new[] { ("a", 2f), ("b", 9f) }, unit.records.Select(r => (r.label, r.speed)));
        Assert.Equal(42, unit.Secret);
        Assert.Equal(20, bodyHealth.health);
        Assert.Equal((3, TestSideKind.Bot, 1), (content.Asset<TestSide>("player").strength, content.Asset<TestSide>("bot").kind, content.Asset<TestSide>("bot").strength));

        // The wiring works once copied into play: calls reach the copies, not the template.
        var copy = host.World.Instantiate(root);
        var copied = copy.GetComponent<TestUnit>()!;
        var copiedHealth = copy.FindChild("Body")!.GetComponent<TestHealth>()!;
        // The calls run in list order. Health starts at 20, Heal adds 5 to make 25, and Scale by
        // 1.5 gives 37.5, held as 37. Label stores "ouch", which onTouch then replaces with
        // "Unit", the name behind the transform passed to Invoke. That last call still arrives
        // although SetActive has already switched Body off.
        copied.onHit.Invoke();
        copied.onTouch.Invoke(copy.Transform);
        Assert.Equal((1, 37, "Unit"), (copiedHealth.hits, copiedHealth.health, copiedHealth.lastLabel));
        Assert.False(copy.FindChild("Body")!.Active);
        Assert.Equal(0, bodyHealth.hits);
    }

    [Fact]
    public void A_level_left_for_its_first_use_is_built_into_its_root_then_and_its_errors_are_those_of_a_whole_load()
    {
        // levels/one is a variant of the template "level" and points at levels/two through a
        // prefab field, and levels/two holds a bad value. This lets the test tell building a level
        // apart from merely referring to it.
        var source = TestContent.Source(("assets/sides.json", Sides), ("templates/units/unit.json", Unit), ("templates/bits/shot.json", Shot),
            ("templates/level.json", """{ "name": "Level", "components": [{ "type": "TestHealth", "id": "hp", "fields": { "health": 5 } }] }"""),
            ("levels/one.json", """
                { "template": "level", "overrides": { "#hp.health": 9 }, "children": [
                    { "template": "units/unit" },
                    { "name": "Next", "components": [{ "type": "TestUnit", "fields": { "prefab": { "template": "levels/two" }, "sideAsset": "@player" } }] },
                ] }
                """),
            ("levels/two.json", """{ "name": "Two", "components": [{ "type": "TestHealth", "fields": { "health": "ten" } }] }"""));
        using var host = HeadlessHost.Create();
        var whole = ContentLoader.Load(host.World, source, registry: TestContent.Registry);
        Assert.Equal(new[] { "levels/two.json:1:69: $.components[0].fields.health: expected an integer, got \"ten\"" }, whole.Errors.Select(e => e.ToString()));

        var content = ContentLoader.Load(host.World, source, registry: TestContent.Registry, buildOnUse: ContentLoader.IsLevel);

        TestContent.NoErrors(content);
        var one = content.Templates["levels/one"];
        var two = content.Templates["levels/two"];
        // Named as built, so lists and state hashes see the same object before and after.
        Assert.Equal(("Level", "Two", 0, 1), (one.Name, two.Name, one.Transform.Children.Count, one.Components.Count));
        // The templates outside levels/ are missing from this list because IsLevel leaves them to
        // be built during the load. "Level" above is the name of the template that levels/one is
        // based on, as that file gives none itself.
        Assert.Equal(new[] { one, two }, content.Unbuilt);

        // First use builds the level into the root that already exists, so the variable one stays
        // valid and gains its children. Other content may already hold that root as a reference,
        // which is why it has to be filled in and not replaced.
        var copy = host.World.Instantiate(one);

        // Building levels/one sets a prefab reference to levels/two but does not build it. If
        // references triggered builds, using one level would pull in the next, and so on down the
        // chain.
        Assert.Equal(new[] { two }, content.Unbuilt);
        // The template sets 5 and the level's "#hp.health" override makes it 9, so overrides hold
        // for late builds too.
        Assert.Equal(9, one.GetComponent<TestHealth>()!.health);
        Assert.Equal(new[] { "Unit", "Next" }, copy.Transform.Children.Select(c => c.SceneObject.Name));
        var next = copy.FindChild("Next")!.GetComponent<TestUnit>()!;
        Assert.Same(two, next.prefab);
        Assert.Same(content.Asset<TestSide>("player"), next.sideAsset);
        // The load hook has run for an object nested in the late-built level, and it ran after the
        // field was set to 7.
        Assert.Equal(7, one.FindChild("Unit")!.GetComponent<TestUnit>()!.healthSeenAtLoad);

        // The error a whole load reports is found by the check apart and by the build alike, with its place.
        Assert.Equal(whole.Errors, ContentValidator.ValidateBuiltOnUse(source, Array.Empty<System.Reflection.Assembly>(), ContentLoader.IsLevel, TestContent.Registry));
        // Instantiating a level with a bad field does not throw. The error goes to BuildErrors and
        // to the world's log, and the list must match that of the whole load.
        host.World.Instantiate(two);
        Assert.Equal(whole.Errors, content.BuildErrors);
        Assert.True(host.World.Log.Contains(Diagnostics.LogLevel.Error, "Content: levels/two.json:1:69: $.components[0].fields.health"));
        // Both levels have been used by now, so this compares fully built trees with the whole
        // load, bad field included.
        Assert.Null(ContentCompare.Difference(whole, content));
    }

    [Fact]
    public void A_level_prepared_ahead_in_steps_is_built_and_copied_unseen_and_enters_as_a_fresh_copy_would()
    {
        var source = TestContent.Source(("assets/sides.json", Sides), ("templates/units/unit.json", Unit), ("templates/bits/shot.json", Shot),
            ("levels/one.json", """
                { "name": "One", "components": [{ "type": "TestHealth", "id": "hp", "fields": { "health": 9 } }], "children": [
                    { "template": "units/unit" },
                    { "name": "Next", "components": [{ "type": "TestUnit", "fields": { "prefab": { "template": "levels/two" }, "target": "#Unit", "sideAsset": "@player" } }] },
                ] }
                """),
            ("levels/two.json", """{ "name": "Two", "components": [{ "type": "TestHealth", "fields": { "health": "ten" } }] }"""));
        using var host = HeadlessHost.Create();
        var content = ContentLoader.Load(host.World, source, registry: TestContent.Registry, buildOnUse: ContentLoader.IsLevel);
        var one = content.Templates["levels/one"];
        // Taken before any preparation, so that a build or copy leaking into the scene would show
        // up as a changed hash.
        var before = StateHash.Compute(host.World);

        var prepared = host.World.PrepareCopy(one);
        // Starts at 1 because the call to Advance that returns true ends the loop without entering
        // its body, and it is a step as well.
        var steps = 1;
        while (!prepared.Advance(1))
        {
            steps++;
        }

        // Built and copied a piece at a time; nothing of it is in the scene or its hash until it is instantiated.
        Assert.True(steps > 5, $"{steps} steps");
        Assert.Equal(new[] { content.Templates["levels/two"] }, content.Unbuilt);
        Assert.Equal(before, StateHash.Compute(host.World));
        var copy = host.World.Instantiate(prepared);
        // Made from the same template after the prepared copy has entered, to serve as the
        // yardstick: the loop below puts both through the same checks. It also shows that spending
        // the prepared copy leaves the template usable.
        var fresh = host.World.Instantiate(one);

        Assert.True(prepared.Spent);
        Assert.Throws<ObjectDisposedException>(() => host.World.Instantiate(prepared));
        foreach (var level in new[] { copy, fresh })
        {
            Assert.True(level.InScene);
            Assert.Equal(9, level.GetComponent<TestHealth>()!.health);
            Assert.Equal(new[] { "Unit", "Next" }, level.Transform.Children.Select(c => c.SceneObject.Name));
            var next = level.FindChild("Next")!.GetComponent<TestUnit>()!;
            // "#Unit" in the file names a sibling that comes from another template. In a copy the
            // reference must lead to that copy's own Unit, whereas the prefab and asset checked
            // next stay shared with the content.
            Assert.Same(level.FindChild("Unit"), next.target);
            Assert.Same(content.Templates["levels/two"], next.prefab);
            Assert.Same(content.Asset<TestSide>("player"), next.sideAsset);
        }

        // A level with errors prepared in steps reports them as a whole build does, once, when it is done.
        var two = host.World.PrepareCopy(content.Templates["levels/two"]);
        // One step is not enough to finish this level, so its error must not be listed yet. The
        // empty loop then drains the remaining steps, and the error appears when Advance returns
        // true.
        Assert.False(two.Advance(1));
        Assert.Empty(content.BuildErrors);
        while (!two.Advance(1))
        {
        }

        Assert.Equal("levels/two.json:1:69: $.components[0].fields.health: expected an integer, got \"ten\"", Assert.Single(content.BuildErrors).ToString());
        Assert.Empty(content.Unbuilt);
        // Discard is the other way to use up a prepared copy: Spent turns true without anything
        // having been instantiated.
        two.Discard();
        Assert.True(two.Spent);
    }

    /// <summary>
    /// The level mixes the ways a tree can grow: plain nested children, a template instance with
    /// children of its own, children added through an override and children added to the instance
    /// itself. Each could bring in several objects in one step if it were built as a unit.
    /// </summary>
    [Fact]
    public void A_level_built_ahead_grows_an_object_a_step_and_ends_as_a_whole_load_builds_it()
    {
        var source = TestContent.Source(("assets/sides.json", Sides), ("templates/units/unit.json", Unit), ("templates/bits/shot.json", Shot),
            ("templates/gate.json", """
                { "name": "Gate", "components": [{ "type": "TestHealth", "id": "hp", "fields": { "health": 5 } }], "children": [
                    { "name": "Post", "id": "post", "children": [{ "name": "Cap" }] },
                    { "template": "bits/shot" },
                ] }
                """),
            ("levels/big.json", """
                { "name": "Big", "children": [
                    { "name": "Row", "children": [
                        { "name": "A", "children": [{ "name": "A1" }] },
                        { "template": "units/unit", "name": "B" },
                        { "name": "C", "components": [{ "type": "TestUnit", "fields": { "target": "#gate", "prefab": { "template": "bits/shot" } } }] },
                    ] },
                    { "template": "gate", "id": "gate", "overrides": { "#hp.health": 9, "#post.children": [{ "name": "Flag" }] }, "children": [{ "name": "Extra" }] },
                ] }
                """));
        using var host = HeadlessHost.Create();
        var whole = ContentLoader.Load(host.World, source, registry: TestContent.Registry);
        var content = ContentLoader.Load(host.World, source, registry: TestContent.Registry, buildOnUse: ContentLoader.IsLevel);
        var big = content.Templates["levels/big"];
        var prepared = host.World.PrepareCopy(big);

        var sizes = new List<int>();
        while (!prepared.Advance(1))
        {
            // Measures the template's root and not the prepared copy, as Advance builds the level
            // into that root while the test holds on to it.
            sizes.Add(CountBelow(big));
        }

        // Never more than one new object a step, so a big level's tree is spread over as many frames as it has objects.
        Assert.All(sizes.Zip(sizes.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 1));
        Assert.Equal(1, sizes[0]);
        TestContent.NoErrors(whole);
        Assert.Empty(content.BuildErrors);
        Assert.Null(ContentCompare.Difference(whole, content));
        var copy = host.World.Instantiate(prepared);
        // The template's children come first, in file order, and the instance's own "Extra" last.
        // The same holds one level down, where "Flag" from the "#post.children" override follows
        // the template's "Cap".
        Assert.Equal(new[] { "Post", "Shot", "Extra" }, copy.FindChild("Gate")!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new[] { "Cap", "Flag" }, copy.FindChild("Gate")!.FindChild("Post")!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(9, copy.FindChild("Gate")!.GetComponent<TestHealth>()!.health);
    }

    /// <summary>
    /// Counts the root itself, so an object without children gives 1. For the gate template that is
    /// Gate, Post, Cap and Shot, which makes 4.
    /// </summary>
    private static int CountBelow(SceneObject root) => 1 + root.Transform.Children.Sum(child => CountBelow(child.SceneObject));

    [Fact]
    public void Load_hooks_run_after_every_field_is_set()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("assets/sides.json", Sides), ("templates/units/unit.json", Unit), ("templates/bits/shot.json", Shot),
            ("templates/self.json", """{ "name": "Self", "components": [{ "type": "TestSelfTarget" }] }"""));

        TestContent.NoErrors(content);
        // The value was recorded by the hook itself, so 7 proves that the field had been read by
        // then; a hook that ran too early would have seen the default.
        Assert.Equal(7, content.Template("units/unit").GetComponent<TestUnit>()!.healthSeenAtLoad);
        Assert.Equal(3, content.Asset<TestSide>("player").strengthSeenAtLoad);
        var self = content.Template("self");
        // The file gives this component no fields, so its target cannot have been read from
        // content and must have been set by code during the load.
        Assert.Same(self.Transform, self.GetComponent<TestSelfTarget>()!.target);
    }

    [Fact]
    public void Template_instances_take_their_placement_and_overrides()
    {
        const string Gate = """
            { "name": "Gate", "components": [{ "type": "TestHealth", "id": "mult", "fields": { "health": 2 } }],
              "children": [{ "name": "Door", "components": [{ "type": "TestHealth" }] }] }
            """;
        const string Level = """
            { "name": "Level", "children": [
                { "template": "gates/gate", "id": "left", "transform": { "position": [-2, 0, 5] },
                  "overrides": { "#mult.health": 3, "#Door.active": false } },
                { "template": "gates/gate", "name": "Right Gate", "transform": { "position": [2, 0, 5] } },
                { "name": "Switch", "components": [{ "type": "TestUnit", "fields": {
                    "target": "#left/Door", "onHit": [{ "target": "#left/Door", "method": "SetActive", "arg": true }] } }] },
            ] }
            """;
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("templates/gates/gate.json", Gate), ("levels/level-01.json", Level));
        TestContent.NoErrors(content);

        var level = content.Template("levels/level-01");
        // Fetched by index because the id "left" serves references and is not a name: with no
        // "name" of its own, the instance is called "Gate" after its template.
        var left = level.Transform.GetChild(0).SceneObject;
        var right = level.Transform.GetChild(1).SceneObject;
        Assert.Equal(("Gate", "Right Gate"), (left.Name, right.Name));
        Assert.Equal(new Vector3(-2, 0, 5), left.Transform.LocalPosition);
        Assert.Equal((3, 2), (left.GetComponent<TestHealth>()!.health, right.GetComponent<TestHealth>()!.health));
        Assert.Equal((false, true), (left.FindChild("Door")!.Active, right.FindChild("Door")!.Active));
        // "#left/Door" first finds the instance by id and then the child by name. Going through
        // the id matters because both gates have a Door.
        Assert.Same(left.FindChild("Door"), level.FindChild("Switch")!.GetComponent<TestUnit>()!.target);
        // The override belongs to the left instance. The right gate and the template keep 2, so a
        // value written through to the shared template would be caught here.
        Assert.Equal(2, content.Template("gates/gate").GetComponent<TestHealth>()!.health);

        var played = host.World.Instantiate(level);
        played.FindChild("Switch")!.GetComponent<TestUnit>()!.onHit.Invoke();
        // The copy's Door starts inactive, taken over from the override on the left gate, so
        // finding it active proves that the call reached the door in this copy.
        Assert.True(played.Transform.GetChild(0).SceneObject.FindChild("Door")!.Active);
    }

    [Fact]
    public void An_instance_adds_children_of_its_own_after_the_template_s_and_every_copy_of_it_keeps_them()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ContentSource.FromFolder(Path.Combine(TestContent.FixtureFolder, "good")));
        TestContent.NoErrors(content);

        // The variant's own post comes after the gate's door and guard, the shield after the guard's body; the post's
        // references reach into the template ("#/Door") and to what the variant added.
        foreach (var wide in new[] { content.Template("gates/wide"), content.Template("levels/level-01").Transform.GetChild(1).SceneObject })
        {
            Assert.Equal(new[] { "Door", "Guard", "Post" }, wide.Transform.Children.Select(c => c.SceneObject.Name));
            var guard = wide.FindChild("Guard")!;
            Assert.Equal("Shield", guard.Transform.GetChild(guard.Transform.ChildCount - 1).SceneObject.Name);
            var post = wide.FindChild("Post")!.GetComponent<TestUnit>()!;
            Assert.Same(wide.FindChild("Door"), post.target);
            Assert.Equal(new[] { wide.FindChild("Post"), guard.FindChild("Shield") }, post.spawns);
        }

        // The gate itself is untouched.
        Assert.Equal(2, content.Template("gates/gate").Transform.ChildCount);
    }

    [Fact]
    public void Children_added_to_an_instance_must_name_an_object_of_its_template()
    {
        using var host = HeadlessHost.Create();
        // The gate has no object or component called "Door", and "children" is an object instead
        // of a list. Both mistakes must come back from one load, so the first must not stop the
        // search for the second.
        var content = TestContent.Load(host.World,
            ("templates/gate.json", """{ "name": "Gate", "components": [{ "type": "TestHealth", "id": "mult" }] }"""),
            ("levels/level-01.json", """{ "template": "gate", "overrides": { "#Door.children": [{}] }, "children": { "name": "x" } }"""));

        // The order is part of the check: the error for "children" comes first although
        // "overrides" stands earlier in the file.
        Assert.Equal(new[]
        {
            "levels/level-01.json: $.children: expected a list of child nodes, got an object",
            "levels/level-01.json: $.overrides['#Door.children']: '#Door' does not resolve: no object or component with id or name 'Door' in this file (override targets are looked up in the template 'gate')",
        }, content.Errors.Select(TestContent.Text));
    }

    [Fact]
    public void Local_paths_pick_children_by_index_and_instance_overrides_reach_enabled_flags_and_tags()
    {
        const string Gate = """
            { "name": "Gate", "components": [{ "type": "TestHealth", "id": "mult" }, { "type": "TestHealth" }], "children": [{ "name": "Door" }] }
            """;
        // The three pins share a name, so an index is the way to tell them apart. Indices count
        // from 0: "#row/[1]" is the second pin. "#/TestHealth[1]" starts at the instance's root
        // and takes its second TestHealth, the one without an id.
        const string Level = """
            { "name": "Level", "children": [
                { "name": "Row", "id": "row", "children": [{ "name": "Pin" }, { "name": "Pin" }, { "name": "Pin" }] },
                { "template": "gates/gate", "id": "gate", "overrides": { "#mult.enabled": false, "#/TestHealth[1].enabled": false, "#Door.tag": "Exit" } },
                { "name": "Aim", "components": [{ "type": "TestUnit", "fields": { "target": "#row/[1]", "spawns": ["#row/[2]", "#row/[0]"] } }] },
            ] }
            """;
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("templates/gates/gate.json", Gate), ("levels/level-01.json", Level));
        TestContent.NoErrors(content);

        var level = content.Template("levels/level-01");
        var row = level.FindChild("Row")!.Transform;
        var aim = level.FindChild("Aim")!.GetComponent<TestUnit>()!;
        Assert.Same(row.GetChild(1).SceneObject, aim.target);
        Assert.Equal(new[] { row.GetChild(2).SceneObject, row.GetChild(0).SceneObject }, aim.spawns);

        var gate = level.Transform.GetChild(1).SceneObject;
        var healths = gate.GetComponents<TestHealth>();
        Assert.Equal((false, false), (healths[0].Enabled, healths[1].Enabled));
        Assert.Equal(("Door", "Exit"), (gate.FindChild("Door")!.Name, gate.FindChild("Door")!.Tag));
        // Both components were disabled on the instance alone, so the template's must still be
        // enabled.
        Assert.All(content.Template("gates/gate").GetComponents<TestHealth>(), h => Assert.True(h.Enabled));
    }

    [Fact]
    public void A_committed_scene_keeps_references_between_roots_and_creates_in_file_order()
    {
        const string Scene = """
            { "objects": [
                { "name": "First", "components": [{ "type": "TestUnit", "fields": { "target": "#Second" } }] },
                { "name": "Second", "active": false, "components": [{ "type": "TestUnit" }] },
                { "name": "Third", "components": [{ "type": "TestUnit" }] },
            ] }
            """;
        using var host = HeadlessHost.Create();
        // The list is static and outlives a test, so names left by units created earlier have to
        // go before the order is compared.
        TestUnit.CreatedNames.Clear();
        var content = ContentLoader.Load(host.World, TestContent.Source(("scenes/main.json", Scene)), new[] { "scenes/main.json" }, TestContent.Registry);
        // Loading builds the scene's objects but keeps them out of the world; Commit is what puts
        // them there.
        Assert.Empty(host.World.RootTransforms);

        var roots = content.Commit("scenes/main.json");

        Assert.Equal(new[] { "First", "Second", "Third" }, host.World.RootTransforms.Select(t => t.SceneObject.Name));
        Assert.All(roots, r => Assert.True(r.InScene));
        // First refers to Second, which comes later in the file, so references between roots must
        // be resolved once the objects exist and not while reading from top to bottom.
        Assert.Same(roots[1], roots[0].GetComponent<TestUnit>()!.target);
        // Second is in the scene but inactive, so its creation is put off until it is switched on
        // below, which places it after Third despite the file order.
        Assert.Equal(new[] { "First", "Third" }, TestUnit.CreatedNames);
        roots[1].SetActive(true);
        Assert.Equal(new[] { "First", "Third", "Second" }, TestUnit.CreatedNames);
    }

    [Fact]
    public void Content_with_errors_never_reaches_the_world()
    {
        // Declared before the host, so it is disposed after it and the folder outlasts the world
        // that was given its path.
        using var temporary = new TemporaryFolder("content");
        var folder = temporary.Path;
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        File.WriteAllText(Path.Combine(folder, "scenes", "main.json"), """{ "objects": [{ "name": "Fine", "components": [{ "type": "TestUnit" }] }] }""");
        // The scene is valid and does not refer to this template. One bad file anywhere in the
        // folder is still enough to refuse the whole load.
        File.WriteAllText(Path.Combine(folder, "templates", "bad.json"), """{ "name": "Bad", "components": [{ "type": "TestUnit", "fields": { "health": "ten" } }] }""");
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = folder });

        var ex = Assert.Throws<ContentException>(() => ContentLoader.LoadGame(host.World, folder, "scenes/main.json", TestContent.Registry));

        Assert.Contains("templates/bad.json:1:67: $.components[0].fields.health: expected an integer, got \"ten\"", ex.Message, StringComparison.Ordinal);
        // Checks both ways content could enter the world: scene objects and template roots. The
        // good scene must have been held back along with the bad template, and the log must still
        // name the file at fault.
        Assert.Empty(host.World.RootTransforms);
        Assert.Empty(host.World.TemplateRoots);
        Assert.True(host.World.Log.Contains(Diagnostics.LogLevel.Error, "templates/bad.json"));
    }
}
