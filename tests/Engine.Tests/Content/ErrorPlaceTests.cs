/*
 * Checks the place, hint and cause that ContentError entries carry after a load. Most tests build
 * a few files in memory, load them through TestContent.Load into a fresh headless world and
 * inspect content.Errors. Some rows fix the line and column, others the nearest known name that
 * NameHint.Closest offers. The last tests cover CausedBy, which ties an error in one file to the
 * broken file behind it, and how ContentErrorReport folds such errors together.
 */
using System.Text;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Content;

/// <summary>Where an error points (1-based line and column), what an unknown name is taken for, and which file an error follows from.</summary>
public sealed class ErrorPlaceTests
{
    /// <summary>
    /// Columns can be counted by hand. In the row with the door emoji, the quote of "nmae" is the
    /// 20th character when ü and the emoji count as one each; UTF-8 bytes would give 24 and UTF-16
    /// units 21. In the nesting row the object and its children list are levels 1 and 2, so 62
    /// brackets on the next line reach level 64 and the one in column 63 is too deep.
    /// </summary>
    [Theory]
    // Malformed JSON: the reader's place, 1-based, given once.
    [InlineData("// a comment\n{\n  \"name\": \"a\",\n  \"tag\" \"b\"\n}", "$", 4, 9, "invalid JSON: '\"' is invalid after a property name")]
    // A value of the wrong kind: the place of its key.
    [InlineData("{\n  \"components\": [\n    { \"type\": \"TestUnit\", \"fields\": { \"health\": \"ten\" } }\n  ]\n}", "$.components[0].fields.health", 3, 39, "expected an integer")]
    // A list item: its own place.
    [InlineData("{ \"components\": [{ \"type\": \"TestUnit\", \"fields\": {\n  \"counts\": [1,\n    \"2\"] } }] }", "$.components[0].fields.counts[1]", 3, 5, "expected an integer")]
    // Letters outside ASCII before it on the line count as one column each.
    [InlineData("{ \"name\": \"Tür 🚪\", \"nmae\": 1 }", "$.nmae", 1, 20, "unknown key 'nmae'")]
    // A key given twice: the second one.
    [InlineData("{\n  \"name\": \"a\",\n  \"name\": \"b\"\n}", "$.name", 3, 3, "appears twice")]
    // A key that is missing: the object that lacks it.
    [InlineData("{ \"children\": [\n  { \"template\": 7 }\n] }", "$.children[0].template", 2, 5, "expected a string")]
    // An override's odd key.
    [InlineData("{ \"children\": [{ \"template\": \"gate\",\n  \"overrides\": {\n    \"#mult.health\": \"x\" } }] }", "$.children[0].overrides['#mult.health']", 3, 5, "expected an integer")]
    // A file that is not UTF-8: the place of the first bad byte.
    [InlineData("{\n  \"name\": \"ab\u00ff\" }", "$", 2, 14, "not UTF-8 text")]
    // Nesting over the cap: where the one level too deep opens.
    [InlineData("{ \"children\": [\n[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]\n] }", "$", 2, 63, "nesting deeper than 64 levels")]
    public void An_error_names_the_line_and_column_of_its_place(string text, string path, int line, int column, string message)
    {
        using var host = HeadlessHost.Create();
        var bytes = Encoding.UTF8.GetBytes(text);
        // A C# string always encodes to valid UTF-8, so the bad-byte row needs another encoding.
        // Latin-1 writes U+00FF as the single byte 0xFF, which cannot occur in UTF-8. The row is
        // picked out by its expected message.
        if (message.StartsWith("not UTF-8", StringComparison.Ordinal))
        {
            bytes = Encoding.Latin1.GetBytes(text);
        }

        // The gate template holds the component with id "mult", so the override row gets as far as
        // checking the value instead of failing to find its target. The file under test is added
        // as raw bytes to keep its encoding.
        var source = TestContent.Source(("templates/gate.json", """{ "components": [{ "type": "TestHealth", "id": "mult" }] }""")).With("templates/unit.json", bytes);
        var content = TestContent.Load(host.World, source);

        // Single also proves that one mistake gives one error in this file, with no follow-up
        // errors from the same place.
        var error = Assert.Single(content.Errors, e => e.File == "templates/unit.json");
        Assert.Equal((path, line, column), (error.Path, error.Line, error.Column));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The message must not repeat a position in the JSON reader's own wording, as the place is
        // already held in Line and Column and printed by ToString.
        Assert.DoesNotContain("LineNumber", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("line ", error.Message, StringComparison.Ordinal);
        Assert.Equal($"templates/unit.json:{line}:{column}: {path}: {error.Message}", error.ToString());
    }

    [Fact]
    public void A_byte_order_mark_is_not_a_column()
    {
        using var host = HeadlessHost.Create();
        // The UTF-8 mark is three bytes ahead of the opening brace. The key's quote is the third
        // character after it, so column 3 is right; counting the mark would give 4 as a character
        // or 6 as bytes.
        var bytes = Encoding.UTF8.Preamble.ToArray().Concat(Encoding.UTF8.GetBytes("{ \"nmae\": 1 }")).ToArray();

        var content = TestContent.Load(host.World, TestContent.Source().With("templates/unit.json", bytes));

        Assert.Equal((1, 3), (content.Errors[0].Line, content.Errors[0].Column));
    }

    /// <summary>
    /// A hint may replace the longer explanation: the misspelt component type ends in a guess,
    /// while 'Teleporter', which is near nothing, gets the text about what content may name. The
    /// rows go through different lookups: component types, templates, assets, fields, nested record
    /// fields, event methods, local names and node keys. 'testhealht' differs from TestHealth in
    /// case and in two swapped letters, and is still matched.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [{ "type": "TestUnti" }] }""", "unknown component type 'TestUnti' (did you mean TestUnit?)")]
    [InlineData("""{ "components": [{ "type": "testhealht" }] }""", "unknown component type 'testhealht' (did you mean TestHealth?)")]
    [InlineData("""{ "children": [{ "template": "walls/wal" }] }""", "no template 'walls/wal' (did you mean walls/wall?)")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "prefab": { "template": "wals/wall" } } }] }""", "no template 'wals/wall' (did you mean walls/wall?)")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "sideAsset": "@playr" } }] }""", "no asset '@playr' in content/assets (did you mean player?)")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "helth": 3 } }] }""", "TestUnit has no serialized field 'helth' (did you mean health?)")]
    [InlineData("""{ "components": [{ "type": "TestUnit", "fields": { "settings": { "lable": "x" } } }] }""", "TestRecord has no serialized field 'lable' (did you mean label?)")]
    [InlineData("""{ "name": "U", "components": [{ "type": "TestHealth" }, { "type": "TestUnit", "fields": { "onHit": [{ "target": "#U/TestHealth", "method": "Heel", "arg": 1 }] } }] }""", "TestHealth has no public method or settable property 'Heel' that content may call (did you mean Heal?)")]
    [InlineData("""{ "children": [{ "name": "Door" }], "components": [{ "type": "TestUnit", "fields": { "target": "#Dor" } }] }""", "no object or component with id or name 'Dor' in this file (did you mean Door?)")]
    [InlineData("""{ "children": [{ "template": "walls/wall", "overides": {} }] }""", "unknown key 'overides' (did you mean overrides? expected template,")]
    // Nothing near: no guess.
    [InlineData("""{ "components": [{ "type": "Teleporter" }] }""", "unknown component type 'Teleporter': content may name only")]
    [InlineData("""{ "children": [{ "template": "bombs/bomb" }] }""", "no template 'bombs/bomb' (templates are")]
    public void An_unknown_name_gets_the_nearest_name_that_exists(string text, string expected)
    {
        using var host = HeadlessHost.Create();
        // These two extra files supply the names that the hints should find: the asset 'player'
        // and the template 'walls/wall'. A template's id is its path below templates without the
        // extension.
        var content = TestContent.Load(host.World, ("assets/sides.json", TestContent.Sides), ("templates/walls/wall.json", "{}"), ("templates/unit.json", text));

        var error = Assert.Single(content.Errors, e => e.File == "templates/unit.json");
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "Levl" is one insertion from "Level" but further from "Label". "LEVEL" matches "Level"
    /// because case weighs little. "ab" would have to be rewritten whole to become "xy", and
    /// "multiply" lacks the six characters of "gates/", so neither gets a hint. A name that is
    /// already known gives null, since there is nothing to correct.
    /// </summary>
    [Theory]
    [InlineData("addAmont", new[] { "addAmount", "multiplyBy" }, "addAmount")]
    [InlineData("Levl", new[] { "Level", "LevelRoot", "Label" }, "Level")]
    [InlineData("LEVEL", new[] { "Level", "Levels" }, "Level")]
    [InlineData("hieght", new[] { "height", "weight" }, "height")]
    [InlineData("ab", new[] { "xy" }, null)]
    [InlineData("multiply", new[] { "gates/multiply" }, null)]
    [InlineData("Level", new[] { "Level" }, null)]
    public void The_nearest_name_is_a_few_edits_away_at_most(string name, string[] known, string? expected) =>
        Assert.Equal(expected, NameHint.Closest(name, known));

    /// <summary>
    /// The gate file ends before its components list is closed, so it does not parse. Each use of
    /// it in a level then gives one error that names the gate file as its cause. The override on
    /// "#mult.health" adds no error of its own, so levels 1 and 2 have two errors each, one per
    /// instance.
    /// </summary>
    [Fact]
    public void A_broken_template_gives_its_own_error_and_the_levels_that_use_it_follow_from_it()
    {
        using var host = HeadlessHost.Create();
        var level = """{ "children": [{ "template": "gates/add", "overrides": { "#mult.health": 3 } }, { "template": "gates/add" }] }""";
        var content = TestContent.Load(host.World,
            ("templates/gates/add.json", """{ "name": "Gate", "components": [{ "type": "TestHealth", "id": "mult" }"""),
            ("levels/level-01.json", level),
            ("levels/level-02.json", level),
            ("levels/level-03.json", """{ "children": [{ "template": "gates/add" }], "nmae": 1 }"""));

        // The order matters to the indexes used below: the cause comes first at index 0, its five
        // followers next, and level 3's own misspelt key, which has no cause, last at index 6.
        Assert.Equal(new[]
        {
            ("templates/gates/add.json", null),
            ("levels/level-01.json", "templates/gates/add.json"),
            ("levels/level-01.json", "templates/gates/add.json"),
            ("levels/level-02.json", "templates/gates/add.json"),
            ("levels/level-02.json", "templates/gates/add.json"),
            ("levels/level-03.json", "templates/gates/add.json"),
            ("levels/level-03.json", (string?)null),
        }, content.Errors.Select(e => (e.File, e.CausedBy)));
        Assert.StartsWith("templates/gates/add.json:1:", content.Errors[0].ToString(), StringComparison.Ordinal);
        Assert.Contains("the template 'gates/add' cannot be used: templates/gates/add.json has errors", content.Errors[1].Message, StringComparison.Ordinal);

        // With room for 12 lines, the seven errors shrink to three: the cause, one line for its 2
        // + 2 + 1 followers, and the unrelated error. The folded line names four places and then
        // an ellipsis. Column 18 is the first "template" key in the level text and column 83 the
        // second.
        Assert.Equal(new[]
        {
            content.Errors[0].ToString(),
            "  5 errors in 3 files follow from the errors of templates/gates/add.json: levels/level-01.json:1:18, levels/level-01.json:1:83, levels/level-02.json:1:18, levels/level-02.json:1:83, ...",
            content.Errors[6].ToString(),
        }, ContentErrorReport.Summary(content.Errors, 12));
        // With a limit of 2 the last line is spent on the remainder. It counts errors and not
        // folded lines: 7 in all less the 1 shown leaves 6.
        Assert.Equal(new[] { content.Errors[0].ToString(), $"... and 6 more errors (all of them are in the log)" }, ContentErrorReport.Summary(content.Errors, 2));
        // Lines keeps every follower in full, indented below a heading for its cause, where
        // Summary names only some of the places.
        var lines = ContentErrorReport.Lines(content.Errors);
        Assert.Equal("  5 errors in 3 files follow from the errors of templates/gates/add.json:", lines[1]);
        Assert.Equal("    " + content.Errors[1], lines[2]);
        Assert.Equal(content.Errors[6].ToString(), lines[^1]);
    }

    /// <summary>
    /// Here the template is valid JSON but its component type is misspelt, so no component with id
    /// "mult" comes to exist. The override on it misses because of the template's error and is tied
    /// to that file, unlike a miss in a template without errors.
    /// </summary>
    [Fact]
    public void Overrides_that_miss_in_a_template_with_errors_follow_from_the_template()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World,
            ("templates/gates/add.json", """{ "name": "Gate", "components": [{ "type": "TestHelth", "id": "mult" }] }"""),
            ("levels/level-01.json", """{ "children": [{ "template": "gates/add", "overrides": { "#mult.health": 3 } }] }"""),
            ("levels/level-02.json", """{ "children": [{ "template": "gates/add", "overrides": { "#Gate.tag": 3 } }] }"""));

        // The second level's wrong value is its own error: its target resolves.
        Assert.Equal(new[]
        {
            ("templates/gates/add.json", null),
            ("levels/level-01.json", "templates/gates/add.json"),
            ("levels/level-02.json", (string?)null),
        }, content.Errors.Select(e => (e.File, e.CausedBy)));
        // The three messages confirm that each error is of the expected kind: the root mistake
        // with its hint, the target that could not be found, and a number where the object's tag
        // needs a string.
        Assert.Contains("(did you mean TestHealth?)", content.Errors[0].Message, StringComparison.Ordinal);
        Assert.StartsWith("'#mult' does not resolve", content.Errors[1].Message, StringComparison.Ordinal);
        Assert.StartsWith("expected a string", content.Errors[2].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void References_to_an_asset_file_that_does_not_parse_follow_from_it()
    {
        using var host = HeadlessHost.Create();
        var content = TestContent.Load(host.World,
            ("assets/sides.json", """{ "assets": [{ "id": "player", "type": "TestSide" }"""),
            ("templates/unit.json", """{ "components": [{ "type": "TestUnit", "fields": { "sideAsset": "@player" } }] }"""));

        Assert.Equal(new[] { ("assets/sides.json", (string?)null), ("templates/unit.json", "assets/sides.json") }, content.Errors.Select(e => (e.File, e.CausedBy)));
    }
}
