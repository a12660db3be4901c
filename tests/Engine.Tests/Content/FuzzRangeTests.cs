/*
 * Drives the content loader with random numbers for ranged fields and random file paths for an
 * audio clip, one small JSON file per case in a fresh headless host. The number test works out
 * beforehand whether a case should load, using the same rounding to float that the field gets,
 * then compares the loader's verdict and the stored value. The path test predicts nothing: it
 * checks whichever outcome occurs against the rules for that outcome. Both count their outcomes
 * and fail at the end if either is too rare, so a generator that stops reaching one side can't
 * pass unnoticed.
 */
using System.Globalization;
using CsCheck;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Xunit.Abstractions;

namespace Vantrel.Engine.Tests.Content;

/// <summary>
/// Fuzzing where the mutators rarely reach: numbers at and around every range edge, and file paths built from
/// hostile parts. A value loads exactly when it is inside its field's range (or its path stays in its folder),
/// and is then held as given; otherwise the one error names the field.
/// </summary>
public sealed class FuzzRangeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Iterations per test. The closing thresholds are fractions of it: with 3000, the number test
    /// needs more than 300 loaded and more than 300 refused.
    /// </summary>
    public const int Cases = 3000;

    // Each ranged place in content: the component (null for a node's transform), the key, how many numbers, and
    // which numbers it accepts, as read into a float (an integer field sees the number as written).
    private static readonly (string? Type, string Key, int Count, Func<double[], bool> Accepts)[] Places =
    {
        ("SphereCollider", "radius", 1, v => IsSize(v[0])),
        ("CapsuleCollider", "height", 1, v => IsSize(v[0])),
        ("Rigidbody", "mass", 1, v => IsSize(v[0])),
        ("BoxCollider", "size", 3, v => v.All(IsSize)),
        ("BoxCollider", "center", 3, v => Length(v) <= 100_000),
        ("TestRanged", "level", 1, v => v[0] == Math.Floor(v[0]) && v[0] is >= 1 and <= 5),
        ("TestRanged", "weights", 2, v => v.All(x => x is >= 0 and <= 1)),
        ("TestUnit", "speed", 1, _ => true),
        (null, "position", 3, v => Length(v) <= 100_000),
        (null, "scale", 3, v => v.All(IsSize)),
    };

    /// <summary>
    /// Values on both sides of the limits in Places. 57,735 on all three axes has a length of about
    /// 99,999.95 and fits within 100,000, while 57,736 gives about 100,001.7 and doesn't.
    /// double.Epsilon becomes 0 as a float and so is no size, but 1e-45 rounds to the smallest
    /// positive float and is one.
    /// </summary>
    private static readonly double[] Edges =
    {
        0, -0.0, double.Epsilon, 1e-45, 1e-7, 0.5, 1, 5, 5.5, 9_999.999, 10_000, 10_000.01, 10_001, 57_735, 57_736,
        99_999.99, 100_000, 100_000.1, 1e6, 3e38, float.MaxValue, 3.5e38, 1e300, -1, -10_000, -100_000, -3e38,
    };

    /// <summary>
    /// Raw JSON tokens, quotes included, that AsFloat turns into null: the words and quoted forms
    /// fail to parse, and 1e309 overflows to infinity, which its finite check rejects.
    /// </summary>
    private static readonly string[] NonNumbers = { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e309", "-1e309", "\"5\"", "null", "true" };

    [Fact]
    public void Numbers_load_exactly_when_inside_their_fields_range()
    {
        // Weights are relative: three draws in six come from Edges, two from a span that straddles
        // the 100,000 limit, and one from the finite doubles at large.
        var number = Gen.Frequency(
            (3, Gen.OneOf(Edges)),
            (2, Gen.Double[-2e5, 2e5]),
            (1, Gen.Double.Where(double.IsFinite)));
        // Round-trip format and invariant culture keep the text equal to the drawn double and
        // valid as JSON, whatever the machine's decimal separator.
        var text = Gen.Frequency(
            (9, number.Select(d => d.ToString("R", CultureInfo.InvariantCulture))),
            (1, Gen.OneOf(NonNumbers)));
        int loaded = 0, refused = 0;
        // Three numbers are drawn whatever the place; one that takes fewer ignores the rest, so an
        // unused bad token doesn't affect the expectation.
        Gen.Select(Gen.Int[0, Places.Length - 1], text.Array[3])
            .Sample((place, numbers) =>
            {
                var (type, key, count, accepts) = Places[place];
                var list = count == 1 ? numbers[0] : $"[{string.Join(", ", numbers.Take(count))}]";
                var node = type == null
                    ? $$"""{ "name": "U", "transform": { "{{key}}": {{list}} } }"""
                    : $$"""{ "name": "U", "components": [{ "type": "{{type}}", "fields": { "{{key}}": {{list}} } }] }""";
                var values = numbers.Take(count).Select(AsFloat).ToArray();
                // The level rule sees the double as written, the others its float. So 5.0000001 is
                // not a whole level, though it would round to 5 as a float, and a size just over
                // 10,000 passes if it rounds to 10,000. The zero standing in for null never
                // decides a case, since the null check below comes first.
                var asRead = values.Select(v => key == "level" ? v ?? 0 : (float)(v ?? 0)).ToArray();
                var expected = values.All(v => v != null) && accepts(asRead);

                using var host = HeadlessHost.Create();
                var content = TestContent.Load(host.World, ("templates/unit.json", node));
                var path = type == null ? $"$.transform.{key}" : $"$.components[0].fields.{key}";
                if (expected)
                {
                    Assert.True(!content.HasErrors, $"{node} was refused: {string.Join("; ", content.Errors)}");
                    // The stored value must equal the given one after the cast to float, which
                    // rules out clamping. Only the first number of a list is compared.
                    Assert.Equal((float)values[0]!.Value, FirstNumber(content.Templates["unit"], type, key));
                    loaded++;
                }
                else
                {
                    // One error for the value, or one for each bad item of a list, all at the value's place.
                    Assert.NotEmpty(content.Errors);
                    Assert.All(content.Errors, e => Assert.True(e.File == "templates/unit.json" && e.Path.StartsWith(path, StringComparison.Ordinal) && e.Message.StartsWith("expected ", StringComparison.Ordinal), $"{node}: {e}"));
                    refused++;
                }

                content.Discard();
            }, iter: Cases, threads: 1);
        output.WriteLine($"{Cases} number cases: {loaded} loaded, {refused} refused");
        // Guards against a vacuous run, such as a generator whose cases are nearly all refused.
        Assert.True(loaded > Cases / 10 && refused > Cases / 10, $"{loaded} loaded, {refused} refused: the edges are not both reached");
    }

    [Fact]
    public void A_file_path_loads_only_when_it_stays_inside_its_folder()
    {
        var part = Gen.OneOf("pop.wav", "hits", "a", "..", ".", "", "...", "..wav", "C:", "\\\\", "\\u0000", "\\n", "~", "%2e%2e", "é", "\\uD83D\\uDE00", " ");
        var separator = Gen.OneOf("/", "/", "/", "\\\\", "//");
        // Five separators cover the longest path; the first is skipped because a separator
        // precedes each part but the first. Parts hits, .. and pop.wav with plain slashes give
        // hits/../pop.wav, which climbs but still ends inside the folder.
        var path = Gen.Select(Gen.Bool, part.Array[1, 5], separator.Array[5])
            .Select((rooted, parts, seps) => (rooted ? "/" : "") + string.Concat(parts.Select((p, i) => i == 0 ? p : seps[i] + p)));
        // The folder need not exist, as GetFullPath only resolves the text of the path.
        var root = Path.Combine(Path.GetTempPath(), "content", "sounds");
        int loaded = 0, refused = 0;
        path.Sample(json =>
        {
            using var host = HeadlessHost.Create();
            var content = TestContent.Load(host.World,
                ("assets/sounds.json", $$"""{ "assets": [{ "id": "pop", "type": "AudioClip", "fields": { "file": "{{json}}" } }] }"""));
            if (content.HasErrors)
            {
                // A bad path must give exactly one error, placed at the file field.
                var error = Assert.Single(content.Errors);
                Assert.Equal("assets/sounds.json: $.assets[0].fields.file", $"{error.File}: {error.Path}");
                refused++;
            }
            else
            {
                // What loads is a plain relative path that, joined to its folder, stays inside it.
                var file = content.Assets["pop"] is Engine.Audio.AudioClip clip ? clip.file : throw new InvalidOperationException("no clip");
                Assert.False(Path.IsPathRooted(file), file);
                Assert.DoesNotContain('\\', file);
                Assert.DoesNotContain(file, char.IsControl);
                // The slash after root stops a sibling such as sounds2 from counting as inside. An
                // empty name is let through separately, because it resolves to the folder itself,
                // which lacks that slash.
                Assert.True(file.Length == 0 || Path.GetFullPath(Path.Combine(root, file)).StartsWith(root + "/", StringComparison.Ordinal), file);
                loaded++;
            }

            content.Discard();
        }, iter: Cases, threads: 1);
        output.WriteLine($"{Cases} path cases: {loaded} loaded, {refused} refused");
        Assert.True(loaded > Cases / 20 && refused > Cases / 10, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>
    /// Zero is excluded and 10,000 included.
    /// </summary>
    private static bool IsSize(double v) => v > 0 && v <= 10_000;

    /// <summary>
    /// Squares are summed as doubles, so components near the float maximum don't overflow to
    /// infinity.
    /// </summary>
    private static double Length(double[] v) => Math.Sqrt(v.Sum(x => x * x));

    // The number as the loader reads it into a float field; null when the text is not a number.
    private static double? AsFloat(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? d : null;

    /// <summary>
    /// Specific keys must stand before the discards. A new row in Places needs its own arm here: an
    /// unlisted component falls through to TestUnit, and an unlisted transform key is read as
    /// scale.
    /// </summary>
    private static float FirstNumber(SceneObject unit, string? type, string key) => (type, key) switch
    {
        (null, "position") => unit.Transform.LocalPosition.X,
        (null, _) => unit.Transform.LocalScale.X,
        ("SphereCollider", _) => unit.GetComponent<SphereCollider>()!.Radius,
        ("CapsuleCollider", _) => unit.GetComponent<CapsuleCollider>()!.Height,
        ("Rigidbody", _) => unit.GetComponent<Rigidbody>()!.Mass,
        ("BoxCollider", "size") => unit.GetComponent<BoxCollider>()!.Size.X,
        ("BoxCollider", _) => unit.GetComponent<BoxCollider>()!.Center.X,
        ("TestRanged", "level") => unit.GetComponent<TestRanged>()!.level,
        ("TestRanged", _) => unit.GetComponent<TestRanged>()!.weights[0],
        _ => unit.GetComponent<TestUnit>()!.speed,
    };
}
