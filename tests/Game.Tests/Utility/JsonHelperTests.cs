/*
 * Pins down the JSON form of arrays, which are wrapped in an object under the key Items. Exact
 * strings fix the written layout, and reading is checked for normal, missing and malformed input.
 * A property test then sends generated entries through ToJson and FromJson in both layouts.
 */
using System.Text.Json;
using CsCheck;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class JsonHelperTests
{
    /// <summary>
    /// The data sits in public fields, which System.Text.Json skips by default, so the helper has
    /// to include them.
    /// </summary>
    public sealed class Entry
    {
        public string name = "";
        public int count;
        public float weight;
    }

    [Fact]
    public void ToJson_writes_one_Items_key_with_fields_in_declaration_order()
    {
        var json = JsonHelper.ToJson(new[] { new Entry { name = "a", count = 2, weight = 0.5f } });

        // Line endings are normalised so that the expected text holds on every platform.
        Assert.Equal(
            "{\n  \"Items\": [\n    {\n      \"name\": \"a\",\n      \"count\": 2,\n      \"weight\": 0.5\n    }\n  ]\n}",
            json.ReplaceLineEndings("\n"));
        Assert.Equal("{\"Items\":[{\"name\":\"a\",\"count\":2,\"weight\":0.5}]}", JsonHelper.ToJson(new[] { new Entry { name = "a", count = 2, weight = 0.5f } }, prettyPrint: false));
    }

    [Fact]
    public void FromJson_reads_the_array_back()
    {
        var back = JsonHelper.FromJson<Entry>(JsonHelper.ToJson(new[] { new Entry { name = "x", count = 1 }, new Entry { name = "y", count = 2 } }, false));

        Assert.Equal(new[] { ("x", 1), ("y", 2) }, back.Select(e => (e.name, e.count)));
    }

    /// <summary>
    /// A missing key, a null value and a null document must each give an empty result instead of
    /// null or an exception.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Items\": null}")]
    [InlineData("null")]
    public void FromJson_of_an_object_without_items_is_empty(string json) =>
        Assert.Empty(JsonHelper.FromJson<Entry>(json));

    [Fact]
    public void FromJson_rejects_malformed_text() =>
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<Entry>("{\"Items\": [ {\"name\": }"));

    [Fact]
    public void Arrays_of_any_strings_and_numbers_round_trip()
    {
        // Tries arrays of 0 to 8 pairs; returning false makes CsCheck report the failing sample.
        // Weight keeps its default and is not compared.
        Gen.Select(Gen.String, Gen.Int).Array[0, 8].Sample(pairs =>
        {
            var entries = pairs.Select(p => new Entry { name = p.Item1, count = p.Item2 }).ToArray();
            foreach (var pretty in new[] { true, false })
            {
                var back = JsonHelper.FromJson<Entry>(JsonHelper.ToJson(entries, pretty));
                if (!back.Select(e => (e.name, e.count)).SequenceEqual(entries.Select(e => (e.name, e.count))))
                {
                    return false;
                }
            }

            return true;
        });
    }
}
