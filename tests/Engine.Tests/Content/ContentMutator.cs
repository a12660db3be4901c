/*
 * Makes broken or random content from a seed for fuzz tests. Mutate picks one file of a source and
 * damages it either as raw bytes or as a parsed JSON tree, and RandomJson builds a document from
 * nothing. A single Random is passed through all helpers, so a seed gives the same result each
 * time only while the number and order of the draws stay the same.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine.Content;

namespace Vantrel.Engine.Tests.Content;

/// <summary>Hostile variants of content for fuzzing: bytes cut, spliced and garbled, JSON nodes swapped and replaced, random JSON.</summary>
public static class ContentMutator
{
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "0", "-1", "1.5", "1e309", "-1e309", "99999999999999999999",
        "\"#\"", "\"#/\"", "\"#a/b/[9]\"", "\"#/[0]\"", "\"@\"", "\"@player\"", "{\"template\":\"gates/gate\"}", "{\"template\":\"levels/level-01\",\"ref\":\"#/\"}",
        "\"\\u0000\"", "\"NaN\"", "\"Infinity\"", "[1,2,3]", "[[[]]]", "{\"template\":\"x\",\"overrides\":{\"#/.name\":1}}", "/* c */", "//\n",
        // Edges of the number ranges and hostile file paths, after the tokens picked by index below.
        "3e38", "1e-45", "10000.5", "100001", "[0,0,0]", "[1e5,1e5,1e5]", "\"../../etc/passwd\"", "\"/etc/passwd\"", "\"a\\\\..\\\\b\"", "\"\\uD800\"",
    };

    /// <summary>A copy of the source with one file mutated, chosen and mutated by the seed.</summary>
    public static ContentSource Mutate(ContentSource source, int seed)
    {
        var random = new Random(seed);
        // Files without bytes cannot be mutated and are passed over. At least one file must have
        // bytes, or the pick below fails.
        var files = source.Files.Where(f => f.Bytes != null).ToList();
        var file = files[random.Next(files.Count)];
        // One time in three the bytes are damaged directly. Otherwise the tree is changed, and a
        // file that does not parse falls back to byte damage.
        var bytes = random.Next(3) == 0 ? MutateBytes(file.Bytes!, random) : MutateTree(file.Bytes!, random) ?? MutateBytes(file.Bytes!, random);
        return source.With(file.Path, bytes);
    }

    /// <summary>Random JSON, sometimes shaped like a node or an asset file, of bounded size.</summary>
    public static string RandomJson(int seed)
    {
        var random = new Random(seed);
        // A C# null stands for JSON null here, so it is written out as the text null.
        return Value(random, 0)?.ToJsonString() ?? "null";
    }

    /// <summary>
    /// Applies one to three edits: cut a run, insert a token, double a run, overwrite a byte, or
    /// cut off the tail. The result need not be valid JSON or even valid UTF-8.
    /// </summary>
    private static byte[] MutateBytes(byte[] bytes, Random random)
    {
        var list = bytes.ToList();
        var times = random.Next(1, 4);
        for (var t = 0; t < times; t++)
        {
            // An earlier edit may have emptied the list. Then the position and length are both 0,
            // and the removals and copies below do nothing instead of going out of range.
            var at = list.Count == 0 ? 0 : random.Next(list.Count);
            var length = Math.Min(random.Next(1, 32), list.Count - at);
            switch (random.Next(5))
            {
                case 0:
                    list.RemoveRange(at, Math.Max(length, 0));
                    break;
                case 1:
                    list.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                    break;
                case 2:
                    list.InsertRange(at, list.GetRange(at, Math.Max(length, 0)));
                    break;
                // With an empty list there is no byte to overwrite, so this choice drops to the
                // default case, which then removes nothing.
                case 3 when list.Count > 0:
                    list[at] = (byte)random.Next(256);
                    break;
                default:
                    list.RemoveRange(at, list.Count - at);
                    break;
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Swaps or removes up to three nodes and writes the tree back, so the result is valid JSON
    /// with the wrong content. It returns null if the bytes do not parse, which sends Mutate to
    /// MutateBytes.
    /// </summary>
    private static byte[]? MutateTree(byte[] bytes, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }

        var all = new List<JsonNode>();
        Collect(root, all);
        var times = random.Next(1, 4);
        // Index 0 is the root, which has no parent to be replaced in, so targets start at 1 and a
        // tree of one node is left as it is.
        for (var t = 0; t < times && all.Count > 1; t++)
        {
            var target = all[random.Next(1, all.Count)];
            // An existing node has to be cloned because a JsonNode can have only one parent. The
            // clone may be of the root, which nests the whole document inside itself. A generated
            // value starts at depth 2 to keep it small.
            var replacement = random.Next(3) switch
            {
                0 => all[random.Next(all.Count)].DeepClone(),
                1 => Value(random, 2),
                _ => Scalar(random),
            };
            if (target.Parent is JsonObject obj)
            {
                var key = obj.First(p => ReferenceEquals(p.Value, target)).Key;
                // One time in four the node is removed and the replacement goes unused.
                if (random.Next(4) == 0)
                {
                    obj.Remove(key);
                }
                else
                {
                    obj[key] = replacement;
                }
            }
            else if (target.Parent is JsonArray array)
            {
                var index = array.IndexOf(target);
                if (random.Next(4) == 0)
                {
                    array.RemoveAt(index);
                }
                else
                {
                    array[index] = replacement;
                }
            }

            // The list is rebuilt after each edit. Nodes under a replaced one are no longer part
            // of the tree, and changing them would have no effect on the output.
            all.Clear();
            Collect(root, all);
        }

        return Encoding.UTF8.GetBytes(root?.ToJsonString() ?? "null");
    }

    /// <summary>
    /// Lists the nodes parent first, so the root is at index 0. A JSON null is a C# null in this
    /// model and is left out, so it is not picked as a target.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> all)
    {
        if (node == null)
        {
            return;
        }

        all.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, value) in obj.ToList())
                {
                    Collect(value, all);
                }

                break;
            case JsonArray array:
                foreach (var item in array.ToList())
                {
                    Collect(item, all);
                }

                break;
        }
    }

    private static readonly string[] Keys =
    {
        "name", "id", "tag", "active", "transform", "position", "rotation", "scale", "components", "children", "type", "fields",
        "template", "overrides", "assets", "objects", "target", "method", "arg", "ref", "passed", "enabled", "health", "prefab",
    };

    /// <summary>
    /// Builds a random value: half the time a scalar, otherwise a list of up to four items or an
    /// object of up to five keys. Below depth 4 only scalars are drawn, which ends the recursion. A
    /// key drawn twice overwrites the first.
    /// </summary>
    private static JsonNode? Value(Random random, int depth)
    {
        var kind = random.Next(depth > 4 ? 3 : 6);
        if (kind < 3)
        {
            return Scalar(random);
        }

        if (kind == 3)
        {
            var array = new JsonArray();
            for (var i = random.Next(5); i > 0; i--)
            {
                array.Add(Value(random, depth + 1));
            }

            return array;
        }

        var obj = new JsonObject();
        for (var i = random.Next(6); i > 0; i--)
        {
            obj[Keys[random.Next(Keys.Length)]] = Value(random, depth + 1);
        }

        return obj;
    }

    /// <summary>
    /// Draws a null, a boolean, an integer from -5 to 99, a number between -500000 and 500000, a
    /// reference string or one of the known keys as text.
    /// </summary>
    private static JsonNode? Scalar(Random random) => random.Next(6) switch
    {
        0 => null,
        1 => JsonValue.Create(random.Next(2) == 0),
        2 => JsonValue.Create(random.Next(-5, 100)),
        3 => JsonValue.Create(random.NextDouble() * 1e6 - 5e5),
        4 => JsonNode.Parse(Tokens[random.Next(16, 22)]),
        _ => JsonValue.Create(Keys[random.Next(Keys.Length)]),
    };
}
