/*
 * Feeds broken content to the loader and checks what it reports and what it leaves behind. Each
 * test builds files in memory, loads them through TestContent.Load into a new headless world and
 * compares content.Errors with the expected paths and messages. The larger tables cover malformed
 * text, wrong values, unresolved names, forbidden event calls, file paths and size caps. The last
 * test goes one step further, to Commit, and shows that content with errors never reaches the
 * world.
 */
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Content;

/// <summary>
/// Expected paths start at "$" for the root of the file and use zero-based list indexes. A key that
/// is not a plain name is written in brackets and quotes, as in overrides['#mult.health'].
/// </summary>
public sealed class ErrorTests
{
    /// <summary>
    /// Several rows sit close to a limit. 1e39 is too large for a 32-bit float, whose largest value
    /// is about 3.4e38, while 3e38 fits and is refused only by the collider's range. 10001, 100001
    /// and level 6 lie just past their maximums. A list is described only by its length, so
    /// "expected a list of 3 numbers, got a list of 3" means that an item is wrong and not the
    /// count. Enum values must be given by name: "1" is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": """, "$: invalid JSON: ")]
    [InlineData("""[]""", "$: expected an object node, got a list of 0")]
    [InlineData("""{ "name": "\uD800" }""", "$.name: the string holds an unpaired surrogate escape; text must be valid Unicode")]
    [InlineData("""{ "children": [{ "name": "a" }, { "name": "b\uDE00c" }] }""", "$.children[1].name: the string holds an unpaired surrogate escape")]
    [InlineData("""{ "children": [{ "name": "a", "\uD83Dx": 1 }] }""", "$.children[0]: a key holds an unpaired surrogate escape")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "counts": [1, 2, "\uDBFF"] } }] }""", "$.components[0].fields.counts[2]: the string holds an unpaired surrogate escape")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "speed": "NaN" } }] }""", "$.components[0].fields.speed: expected a finite number, got \"NaN\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "precise": "-Infinity" } }] }""", "$.components[0].fields.precise: expected a finite number, got \"-Infinity\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "speed": 1e39 } }] }""", "$.components[0].fields.speed: expected a finite number, got 1e39")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "offset": [1, 1e39, 0] } }] }""", "$.components[0].fields.offset: expected a list of 3 numbers, got a list of 3")]
    [InlineData("""{ "components": [{ "type": "SphereCollider", "fields": { "radius": 3e38 } }] }""", "$.components[0].fields.radius: expected a finite number above 0 and at most 10000, got 3e38")]
    [InlineData("""{ "components": [{ "type": "SphereCollider", "fields": { "radius": 0 } }] }""", "$.components[0].fields.radius: expected a finite number above 0 and at most 10000, got 0")]
    [InlineData("""{ "components": [{ "type": "CapsuleCollider", "fields": { "height": -2 } }] }""", "$.components[0].fields.height: expected a finite number above 0 and at most 10000, got -2")]
    [InlineData("""{ "components": [{ "type": "BoxCollider", "fields": { "size": [1, 0, 1] } }] }""", "$.components[0].fields.size: expected numbers above 0 and at most 10000, got a list of 3")]
    [InlineData("""{ "components": [{ "type": "BoxCollider", "fields": { "center": [0, 200000, 0] } }] }""", "$.components[0].fields.center: expected a point within 100000 of the origin, got a list of 3")]
    [InlineData("""{ "components": [{ "type": "Rigidbody", "fields": { "mass": 10001 } }] }""", "$.components[0].fields.mass: expected a finite number above 0 and at most 10000, got 10001")]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "level": 6 } }] }""", "$.components[0].fields.level: expected a finite number from 1 to 5, got 6")]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "weights": [0.5, 1.5] } }] }""", "$.components[0].fields.weights: expected a list of which every item is a finite number from 0 to 1, got a list of 2")]
    [InlineData("""{ "components": [{ "type": "TestRanged", "fields": { "inner": { "share": 0 } } }] }""", "$.components[0].fields.inner.share: expected a finite number above 0 and at most 10, got 0")]
    [InlineData("""{ "transform": { "position": [100001, 0, 0] } }""", "$.transform.position: expected a point within 100000 of the origin, got a list of 3")]
    [InlineData("""{ "transform": { "scale": [1, -1, 1] } }""", "$.transform.scale: expected numbers above 0 and at most 10000, got a list of 3")]
    [InlineData("""{ "transform": { "rotation": [0, "NaN", 0] } }""", "$.transform.rotation: expected a list of 3 numbers, got a list of 3")]
    [InlineData("""{ "nmae": "x" }""", "$.nmae: unknown key 'nmae' (did you mean name? expected id, name, tag, active, transform, components, children)")]
    [InlineData("""{ "name": "a", "name": "b" }""", "$.name: the key 'name' appears twice")]
    [InlineData("""{ "components": [{ "type": "Teleporter" }] }""", "$.components[0].type: unknown component type 'Teleporter': content may name only registered component types of this project")]
    [InlineData("""{ "components": [{ "type": "testunit" }] }""", "$.components[0].type: unknown component type 'testunit' (did you mean TestUnit?)")]
    [InlineData("""{ "components": [{ "type": "Transform" }] }""", "$.components[0].type: every object has its Transform: give the node a \"transform\" instead")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "hp": 1 } }] }""", "$.components[0].fields.hp: TestUnit has no serialized field 'hp'")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "health": "ten" } }] }""", "$.components[0].fields.health: expected an integer, got \"ten\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "health": 2.5 } }] }""", "$.components[0].fields.health: expected an integer, got 2.5")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "small": 300 } }] }""", "$.components[0].fields.small: expected an integer from 0 to 255, got 300")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "side": "Neutral" } }] }""", "$.components[0].fields.side: expected a TestSideKind (Player, Bot), got \"Neutral\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "side": "1" } }] }""", "$.components[0].fields.side: expected a TestSideKind (Player, Bot), got \"1\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "offset": [1, 2] } }] }""", "$.components[0].fields.offset: expected a list of 3 numbers, got a list of 2")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "tint": "red" } }] }""", "$.components[0].fields.tint: expected a colour \"#RRGGBBAA\" or [r, g, b, a], got \"red\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "counts": [1, "2"] } }] }""", "$.components[0].fields.counts[1]: expected an integer, got \"2\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "settings": { "cnt": 1 } } }] }""", "$.components[0].fields.settings.cnt: TestRecord has no serialized field 'cnt'")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "target": "#nowhere" } }] }""", "$.components[0].fields.target: '#nowhere' does not resolve: no object or component with id or name 'nowhere' in this file")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "target": "Unit" } }] }""", "$.components[0].fields.target: expected an object reference \"#local\" or { \"template\": id }, got \"Unit\"")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "sideAsset": "@nobody" } }] }""", "$.components[0].fields.sideAsset: no asset '@nobody' in content/assets")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "sideAsset": "@ghost" } }] }""", "$.components[0].fields.sideAsset: the asset '@ghost' has errors of its own")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestUnit", "fields": { "healthRef": "@player" } }] }""", "$.components[0].fields.healthRef: expected a reference to a TestHealth (\"#local\" or { \"template\": id }), but \"@player\" is a TestSide")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestUnit", "fields": { "healthRef": "#U" } }] }""", "$.components[0].fields.healthRef: expected a reference to a TestHealth (\"#local\" or { \"template\": id }), but \"#U\" is the object 'U'")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "prefab": { "template": "nope" } } }] }""", "$.components[0].fields.prefab.template: no template 'nope'")]
    [InlineData("""{ "children": [{ "name": "a" }, { "name": "a" }], "components": [{ "type": "TestUnit", "fields": { "target": "#a" } }] }""", "'#a': 2 objects here are named 'a'; give one an \"id\"")]
    [InlineData("""{ "id": "x", "children": [{ "id": "x" }] }""", "$.children[0].id: the local id 'x' is used twice in this file")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestUnit", "method": "OnCreate" }] } }] }""", "$.components[0].fields.onHit[0].method: TestUnit has no public method or settable property 'OnCreate' that content may call")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "Reset" }] } }] }""", "$.components[1].fields.onHit[0].method: TestHealth has no public method or settable property 'Reset' that content may call")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "ToString" }] } }] }""", "TestHealth has no public method or settable property 'ToString' that content may call")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "TakeTwo", "arg": 1 }] } }] }""", "TestHealth has no public method or settable property 'TakeTwo' that content may call")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "Push" }] } }] }""", "TestHealth.Push takes no call without an argument")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "Heal", "arg": "lots" }] } }] }""", "$.components[1].fields.onHit[0].method: TestHealth.Heal takes no string argument")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "Aim", "passed": true }] } }] }""", "$.components[1].fields.onHit[0].passed: this event passes no value")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestUnit", "fields": { "onHit": [{ "target": "#U", "method": "SetActive", "arg": [1] }] } }] }""", "$.components[0].fields.onHit[0].arg: expected an argument: true or false, an integer, a number or a string (references go in \"ref\"), got a list of 1")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestUnit", "fields": { "onHit": [{ "target": "@player", "method": "Raise", "method2": 1 }] } }] }""", "$.components[0].fields.onHit[0].method2: unknown key 'method2'")]
    [InlineData("""{ "components": [{ "type": "TestThrowingHook" }] }""", "$.components[0]: the load hook of TestThrowingHook failed: InvalidOperationException: broken on purpose")]
    [InlineData("""{ "template": "loop" }""", "$.template: the template 'loop' contains itself (loop -> loop)")]
    [InlineData("""{ "children": [{ "template": "gates/none" }] }""", "$.children[0].template: no template 'gates/none' (templates are content/templates/**/*.json and content/levels/*.json)")]
    public void A_bad_file_is_reported_with_its_place(string text, string expected)
    {
        // Event rows separate two failures. OnCreate, Reset, ToString and TakeTwo are not callable
        // from content at all, so they are reported like unknown names. Push and Heal are
        // callable, but not with the argument given, and their messages say so.
        using var host = HeadlessHost.Create();
        // A template's id comes from its file name, so the row that contains itself works only
        // when stored as loop.json. The quotes in the search keep other text with those letters
        // from matching.
        var file = text.Contains("\"loop\"", StringComparison.Ordinal) ? "templates/loop.json" : "templates/unit.json";
        var content = TestContent.Load(host.World, ("assets/sides.json", TestContent.Sides), (file, text));

        var errors = content.Errors.Where(e => e.File == file).ToList();
        // Contains is used because many rows give only the start or a part of the message, and a
        // row may cause further errors. Every text is a single line, so the line is always 1.
        Assert.Contains(errors, e => $"{e.Path}: {e.Message}".Contains(expected, StringComparison.Ordinal) && e.Line == 1 && e.Column >= 1);
    }

    [Theory]
    [InlineData("/etc/passwd", "an absolute path")]
    [InlineData("../../etc/passwd", "'..', which leaves the folder")]
    [InlineData("hits/../../secret.wav", "'..', which leaves the folder")]
    [InlineData("C:\\\\Windows\\\\win.ini", "an absolute path")]
    [InlineData("hits\\\\pop.wav", "a backslash (separate folders with '/')")]
    [InlineData("hits//pop.wav", "an empty or '.' part")]
    [InlineData("./pop.wav", "an empty or '.' part")]
    [InlineData("pop\\u0000.wav", "a control character")]
    [InlineData("pop.wav", null)]
    [InlineData("hits/pop.wav", null)]
    [InlineData("", null)]
    public void A_file_path_that_is_absolute_or_leaves_its_folder_is_refused_at_load(string file, string? problem)
    {
        using var host = HeadlessHost.Create();
        // The same path goes into an asset's field and into a component's field, so the rule must
        // hold in both places where content can name a sound file.
        var content = TestContent.Load(host.World,
            ("assets/sounds.json", $$"""{ "assets": [{ "id": "pop", "type": "AudioClip", "fields": { "file": "{{file}}" } }] }"""),
            ("templates/unit.json", $$"""{ "components": [{ "type": "TestRanged", "fields": { "clip": "{{file}}" } }] }"""));

        // A null problem means that the load must give no errors at all. Otherwise both files
        // report one, the asset file first. The value is quoted in its JSON form, with escapes
        // kept, which is why the row's text can be inserted unchanged.
        var expected = problem == null ? Array.Empty<string>() : new[]
        {
            $"assets/sounds.json: $.assets[0].fields.file: expected a relative file path that stays inside content/sounds/ (this one has {problem}), got \"{file}\"",
            $"templates/unit.json: $.components[0].fields.clip: expected a relative file path that stays inside content/sounds/ (this one has {problem}), got \"{file}\"",
        };
        Assert.Equal(expected, content.Errors.Select(TestContent.Text));
    }

    [Fact]
    public void A_surrogate_pair_escape_is_text_like_any_other()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World, ("templates/smile.json", """{ "name": "\uD83D\uDE00", "children": [{ "name": "\u00e9" }] }"""));

        TestContent.NoErrors(content);
        Assert.Equal("\U0001F600", content.Templates["smile"].Name);
    }

    /// <summary>
    /// The five keys each fail at a different step. "#mult.health" finds its target but has a bad
    /// value, "#door" finds no target, "mult.health" lacks the leading #, "#mult.healht" names a
    /// missing field, and "#Gate.colour" reaches an object, which accepts only a fixed set of keys.
    /// </summary>
    [Fact]
    public void Overrides_name_their_target_inside_the_template()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World,
            ("templates/gate.json", """{ "name": "Gate", "components": [{ "type": "TestHealth", "id": "mult" }] }"""),
            ("levels/level-01.json", """{ "children": [{ "template": "gate", "overrides": { "#mult.health": "x", "#door.active": false, "mult.health": 1, "#mult.healht": 1, "#Gate.colour": 1 } }] }"""));

        // One load reports all five in the order in which they are written, so a bad key does not
        // stop the checks on the next.
        Assert.Equal(new[]
        {
            "levels/level-01.json: $.children[0].overrides['#mult.health']: expected an integer, got \"x\"",
            "levels/level-01.json: $.children[0].overrides['#door.active']: '#door' does not resolve: no object or component with id or name 'door' in this file (override targets are looked up in the template 'gate')",
            "levels/level-01.json: $.children[0].overrides['mult.health']: an override key is \"#target.field\", got \"mult.health\"",
            "levels/level-01.json: $.children[0].overrides['#mult.healht']: TestHealth has no serialized field 'healht' (did you mean health?)",
            "levels/level-01.json: $.children[0].overrides['#Gate.colour']: an object's overridable keys are name, tag, active, position, rotation, scale and children, not 'colour'",
        }, content.Errors.Select(TestContent.Text));
    }

    /// <summary>
    /// One row per limit; the name selects the files and the message in the switch below, where
    /// "instances" falls to the default arm.
    /// </summary>
    [Theory]
    [InlineData("depth")]
    [InlineData("list")]
    [InlineData("size")]
    [InlineData("objects")]
    [InlineData("instances")]
    public void Caps_refuse_hostile_files(string cap)
    {
        // The limits are set low so that small files can pass them, and each case is built to go
        // over its own limit.
        var limits = new ContentLimits { MaxDepth = 16, MaxListLength = 50, MaxFileBytes = 4096, MaxObjects = 100, MaxInstanceDepth = 4 };
        // Depth has 17 brackets against 16 and the list 51 items against 50. The size is 11 + 5000
        // + 3 = 5014 bytes. For objects, "ten" builds its root and 10 children, so ten instances
        // of it make 110 objects, although neither file lists more than 10 nodes. For instances,
        // t0 leads through t1 to t5, five instances deep against a cap of 4.
        var (files, expected) = cap switch
        {
            "depth" => (new[] { ("templates/deep.json", new string('[', 17) + new string(']', 17)) }, "templates/deep.json: $: nesting deeper than 16 levels"),
            "list" => (new[] { ("templates/long.json", "{ \"components\": [" + string.Join(",", Enumerable.Repeat("{}", 51)) + "] }") }, "templates/long.json: $: a list longer than 50 elements"),
            "size" => (new[] { ("templates/big.json", "{ \"name\": \"" + new string('x', 5000) + "\" }") }, "templates/big.json: $: the file is 5014 bytes, over the cap of 4096"),
            "objects" => (new[]
            {
                ("templates/ten.json", "{ \"children\": [" + string.Join(",", Enumerable.Repeat("{}", 10)) + "] }"),
                ("templates/hundred.json", "{ \"children\": [" + string.Join(",", Enumerable.Repeat("{ \"template\": \"ten\" }", 10)) + "] }"),
            }, "the content builds more than 100 objects (template instances included)"),
            _ => (Enumerable.Range(0, 6).Select(i => ($"templates/t{i}.json", i == 5 ? "{}" : $"{{ \"children\": [{{ \"template\": \"t{i + 1}\" }}] }}")).ToArray(),
                "$.children[0].template: template instances nested deeper than 4"),
        };
        using var host = HeadlessHost.Create();

        var content = TestContent.Load(host.World, TestContent.Source(files), limits);

        // Only one error has to match, as a breach may bring others with it. The text for nested
        // instances leaves out the file name, so it does not fix which template reports it.
        Assert.Contains(content.Errors, e => TestContent.Text(e).Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// File a has three separate mistakes, two bad values and one unknown type, and all must be
    /// listed instead of only the first. File b lies between two broken files and must still give a
    /// usable template.
    /// </summary>
    [Fact]
    public void A_file_with_errors_is_reported_whole_and_the_others_still_load()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World,
            ("templates/a.json", """{ "components": [{ "type": "TestUnit", "fields": { "health": "x", "speed": "y" } }, { "type": "Nope" }] }"""),
            ("templates/b.json", """{ "name": "B", "components": [{ "type": "TestUnit", "fields": { "health": 3 } }] }"""),
            ("templates/c.json", """{ "nope": 1 }"""));

        Assert.Equal(new[] { "templates/a.json", "templates/a.json", "templates/a.json", "templates/c.json" }, content.Errors.Select(e => e.File));
        // The template is read before Commit is tried, because the failed Commit below discards
        // the loaded content.
        Assert.Equal(3, content.Template("b").GetComponent<TestUnit>()!.health);
        // Commit is all or nothing: the good template b does not get in while other files have
        // errors. The call throws, marks the content as discarded and leaves no template roots in
        // the world.
        Assert.Throws<ContentException>(() => content.Commit("scenes/main.json"));
        Assert.True(content.IsDiscarded);
        Assert.Empty(host.World.TemplateRoots);
    }
}
