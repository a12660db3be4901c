/*
 * Turns JSON into live references and event calls during the field jobs of a load. ReadReference
 * finds the target through Resolve or ResolveTemplateReference, then fits it to the field's type
 * with Coerce. ReadEvent builds an event and passes each list entry to ReadCall, which uses the
 * same Resolve for targets and reference arguments and ReadArgument for plain values, then has
 * DesignerMethods check the method. The lookups depend on the assets, templates and scopes that
 * earlier stages put in the shared context.
 */
using System.Text.Json;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Reads references ("@asset", "#local", { "template": id }) and designer events' calls, resolving them against what the
/// load has built. It runs after every tree is built, so a reference may name any object of the load.
/// </summary>
internal sealed class ReferenceReader(LoadContext context) : LoadPart(context)
{
    private static readonly string[] TemplateRefKeys = { "template", "ref" };
    private static readonly string[] CallKeys = { "target", "method", "arg", "ref", "passed" };

    public bool ReadReference(Type type, JsonElement e, ContentLocation path, LocalScope? scope, out object? value)
    {
        value = null;
        var expected = ExpectedReference(type);
        object? target;
        // An asset field takes no template reference, so for one the object form ends in Fail, as
        // does every kind other than a string, JSON null included.
        if (e.ValueKind == JsonValueKind.Object && !typeof(Asset).IsAssignableFrom(type))
        {
            target = ResolveTemplateReference(e, path);
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            target = Resolve(e.GetString()!, path, scope, expected);
        }
        else
        {
            return Fail(expected, e, path);
        }

        // The resolver has already recorded why, so adding an error here would report it twice.
        if (target == null)
        {
            return false;
        }

        // The target exists at this point; null from Coerce means that it is of the wrong type.
        value = Coerce(target, type);
        if (value == null)
        {
            Errors.Add(path, $"expected {expected}, but {JsonText.Got(e)} is {Describe(target)}");
            return false;
        }

        return true;
    }

    /// <summary>The object, component or asset a "@id" or "#local" string names; null with an error recorded.</summary>
    private object? Resolve(string text, ContentLocation path, LocalScope? scope, string expected)
    {
        if (text.StartsWith('@'))
        {
            var id = text[1..];
            // Assets is asked before BrokenAssets because an id can be in both, when one entry was
            // refused and a later one with the same id was created.
            if (Assets.TryGetValue(id, out var asset))
            {
                return asset;
            }

            var message = BrokenAssets.ContainsKey(id)
                ? $"the asset '@{id}' has errors of its own"
                : $"no asset '@{JsonText.Cut(id)}' in content/assets{NameHint.Suffix(id, Assets.Keys.Concat(BrokenAssets.Keys))}";
            // The through argument carries the file whose own errors may explain this one, or null
            // when there is none.
            Errors.Add(path.File, path.Path, message, through: AssetFileOf(id));
            return null;
        }

        if (text.StartsWith('#'))
        {
            // LoadSession queues the fields of assets with a null scope, so a "#local" written in
            // an asset file ends here.
            if (scope == null)
            {
                Errors.Add(path, $"an asset file holds no objects to name with \"{JsonText.Cut(text)}\": use \"@id\" or {{ \"template\": id }}");
                return null;
            }

            var found = scope.Resolve(text[1..], Map, out var error);
            if (found == null)
            {
                Errors.Add(path, error);
            }

            return found;
        }

        Errors.Add(path, $"expected {expected}, got \"{JsonText.Cut(text)}\"");
        return null;
    }

    /// <summary>{ "template": "units/minion" } names a template's root; with "ref": "#x" an object or component inside it.</summary>
    private object? ResolveTemplateReference(JsonElement e, ContentLocation path)
    {
        var keys = Properties(path, e, TemplateRefKeys, "{ \"template\": id }");
        if (keys == null)
        {
            return null;
        }

        if (!keys.TryGetValue("template", out var idElement) || ReadString(path.Key("template"), idElement) is not { } id)
        {
            Errors.Add(path.Key("template"), "expected a template id");
            return null;
        }

        // An id without a root is sorted by how far its file got: parsed but not built, not
        // parsed, or unknown. The first two point at the template's own file as the cause; only
        // the last suggests a similar id.
        if (!Templates.TryGetValue(id, out var root))
        {
            var at = path.Key("template");
            if (TemplateDocs.TryGetValue(id, out var doc))
            {
                Errors.Add(at.File, at.Path, $"the template '{id}' has errors of its own", through: doc.File);
            }
            else if (BrokenTemplates.TryGetValue(id, out var brokenFile))
            {
                Errors.Add(at.File, at.Path, $"the template '{id}' cannot be used: {brokenFile} has errors", through: brokenFile);
            }
            else
            {
                Errors.Add(at, $"no template '{JsonText.Cut(id)}'{TemplateHint(id)}");
            }

            return null;
        }

        if (!keys.TryGetValue("ref", out var refElement))
        {
            return root;
        }

        var refPath = path.Key("ref");
        if (ReadString(refPath, refElement) is not { } local || !local.StartsWith('#'))
        {
            Errors.Add(refPath, "expected \"#local\" inside the template");
            return null;
        }

        // The name is looked up in the template's own document scope, not in that of the referring
        // file, so the same "#x" can mean different objects in the two places.
        var found = Map.DocumentScopes[root].Resolve(local[1..], Map, out var error);
        if (found == null)
        {
            Errors.Add(refPath.File, refPath.Path, $"{error} (in the template '{id}')", through: Map.TemplateFiles.GetValueOrDefault(id));
        }

        return found;
    }

    /// <summary>The target as the field's type wants it: an object given for a component field picks its first component of that type.</summary>
    private static object? Coerce(object target, Type type)
    {
        // A target that already fits is returned as it is. Otherwise only an object can be
        // exchanged, for one of its components: a field of a component type Light, given an object
        // that holds a Light, gets that Light. The reverse is not done, so a component given for
        // an object field yields null and then an error.
        if (type.IsInstanceOfType(target))
        {
            return target;
        }

        if (target is SceneObject obj && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
        {
            return obj.GetComponent(type);
        }

        return null;
    }

    // Made for errors, asked for by every reference: once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> Expected = new();

    /// <summary>
    /// The cache is static, so loads may share it. GetOrAdd can run DescribeExpected more than once
    /// for a type under contention, which changes nothing because the text depends on the type
    /// alone.
    /// </summary>
    private static string ExpectedReference(Type type) => Expected.GetOrAdd(type, static t => DescribeExpected(t));

    private static string DescribeExpected(Type type)
    {
        if (typeof(Asset).IsAssignableFrom(type))
        {
            return $"an asset reference \"@id\" to a {type.Name}";
        }

        if (type == typeof(SceneObject))
        {
            return "an object reference \"#local\" or { \"template\": id }";
        }

        return type.IsInterface
            ? $"a reference to a {type.Name} (\"#local\", \"@id\" or {{ \"template\": id }})"
            : $"a reference to a {type.Name} (\"#local\" or {{ \"template\": id }})";
    }

    private static string Describe(object target) => target switch
    {
        SceneObject o => $"the object '{o.Name}'",
        Component c => $"a {c.GetType().Name} on '{c.SceneObject.Name}'",
        Asset a => $"a {a.GetType().Name}",
        _ => target.GetType().Name,
    };

    public bool ReadEvent(Type type, JsonElement e, ContentLocation path, LocalScope? scope, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            return Fail("a list of calls { \"target\", \"method\", \"arg\" }", e, path);
        }

        // Construct records its own error when the constructor throws or is missing.
        if (type.IsAbstract || Construct(type, path) is not DesignerEvent designerEvent)
        {
            return false;
        }

        var passed = PassedType(type);
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad call does not end the loop, so one load reports the faults of the whole list.
            // Good calls are still added and value is set even when the result is false, so
            // callers must go by the result. An empty list gives an event without calls, and true.
            var call = ReadCall(item, path.Index(i++), scope, passed);
            if (call == null)
            {
                ok = false;
            }
            else
            {
                designerEvent.Calls.Add(call);
            }
        }

        value = designerEvent;
        return ok;
    }

    /// <summary>
    /// One call: the method must pass <see cref="DesignerMethods.Find"/> (public instance methods and setters of our
    /// own types with no parameter or one of a supported kind), so content can call nothing else.
    /// </summary>
    private DesignerCall? ReadCall(JsonElement item, ContentLocation path, LocalScope? scope, Type? passed)
    {
        var keys = Properties(path, item, CallKeys, "a call { \"target\", \"method\", \"arg\" }");
        if (keys == null)
        {
            return null;
        }

        var targetPath = path.Key("target");
        if (!keys.TryGetValue("target", out var targetElement) || ReadString(targetPath, targetElement) is not { } targetText)
        {
            Errors.Add(targetPath, "expected the call's target, \"#local\" or \"@id\"");
            return null;
        }

        var methodPath = path.Key("method");
        if (!keys.TryGetValue("method", out var methodElement) || ReadString(methodPath, methodElement) is not { } method)
        {
            Errors.Add(methodPath, "expected the name of the method to call");
            return null;
        }

        // Keys are counted, not values, so "ref": null counts as given. With at most one present,
        // only one of the three blocks below can set kind.
        var given = (keys.ContainsKey("arg") ? 1 : 0) + (keys.ContainsKey("ref") ? 1 : 0) + (keys.ContainsKey("passed") ? 1 : 0);
        if (given > 1)
        {
            Errors.Add(path, "a call takes at most one of \"arg\", \"ref\" and \"passed\"");
            return null;
        }

        var target = Resolve(targetText, targetPath, scope, "\"#local\" or \"@id\"");
        if (target == null)
        {
            return null;
        }

        // With none of the three keys, kind stays None and the search below is for a call without
        // an argument.
        var kind = DesignerArgKind.None;
        object? argument = null;
        Type? argumentType = null;
        if (keys.TryGetValue("arg", out var arg) && !ReadArgument(arg, path.Key("arg"), out kind, out argument))
        {
            return null;
        }

        if (keys.TryGetValue("ref", out var reference))
        {
            // An explicit null is a valid reference: kind becomes Reference while argument and
            // argumentType stay null, so the search below runs without a type.
            kind = DesignerArgKind.Reference;
            if (reference.ValueKind != JsonValueKind.Null)
            {
                if (reference.ValueKind != JsonValueKind.String)
                {
                    Fail("a reference \"#local\" or \"@id\", or null", reference, path.Key("ref"));
                    return null;
                }

                argument = Resolve(reference.GetString()!, path.Key("ref"), scope, "a reference \"#local\" or \"@id\"");
                if (argument == null)
                {
                    return null;
                }

                argumentType = argument.GetType();
            }
        }

        if (keys.TryGetValue("passed", out var passedElement))
        {
            // Only a literal true is accepted; false is an error rather than another way to leave
            // the key out.
            if (passedElement.ValueKind != JsonValueKind.True)
            {
                Fail("true", passedElement, path.Key("passed"));
                return null;
            }

            if (passed == null)
            {
                Errors.Add(path.Key("passed"), "this event passes no value");
                return null;
            }

            // The argument stays null because only the type of the event's value is known while
            // loading, and that type is what the method is checked against.
            kind = DesignerArgKind.Passed;
            argumentType = passed;
        }

        var found = DesignerMethods.Find(target.GetType(), method, kind, argumentType, out var error);
        // A second try for an object argument: search again without a type, then look on the
        // object for a component of the method's parameter type. If a method takes a Light and
        // content gives the object "#lamp", the first search fails, the second finds the method,
        // and the lamp's Light becomes the argument. If the lamp has none, found stays null and
        // the first search's error is reported.
        if (found == null && kind == DesignerArgKind.Reference && argument is SceneObject obj
            && DesignerMethods.Find(target.GetType(), method, kind, null, out _) is { } anyReference
            && obj.GetComponent(anyReference.GetParameters()[0].ParameterType) is { } component)
        {
            // An object given where the method takes a component passes that object's component.
            argument = component;
            found = anyReference;
        }

        if (found == null)
        {
            Errors.Add(methodPath, error);
            return null;
        }

        // The call carries the method's name, not found, which serves here only as proof that the
        // search succeeded.
        return new DesignerCall(target, method, kind, argument);
    }

    private bool ReadArgument(JsonElement arg, ContentLocation path, out DesignerArgKind kind, out object? argument)
    {
        argument = null;
        kind = DesignerArgKind.None;
        switch (arg.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False:
                kind = DesignerArgKind.Bool;
                argument = arg.GetBoolean();
                return true;
            case JsonValueKind.String:
                kind = DesignerArgKind.String;
                argument = arg.GetString();
                return true;
            // JSON has a single number kind, so the spelling decides: 2 is an Int, while 2.0 and
            // 2e0 are Floats.
            case JsonValueKind.Number when arg.GetRawText().Any(c => c is '.' or 'e' or 'E'):
                // The bound is tested on the double, because casting one beyond the float range,
                // such as 1e39, would give infinity.
                if (arg.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue)
                {
                    kind = DesignerArgKind.Float;
                    argument = (float)d;
                    return true;
                }

                break;
            case JsonValueKind.Number:
                // A whole number outside the int range, such as 3000000000, is refused rather than
                // turned into a float; written as 3000000000.0 it takes the case above.
                if (arg.TryGetInt32(out var n))
                {
                    kind = DesignerArgKind.Int;
                    argument = n;
                    return true;
                }

                break;
        }

        // Null, lists and objects end here as well as numbers out of range, with kind still None.
        // A null argument can be given only through "ref".
        Errors.Add(path, $"expected an argument: true or false, an integer, a number or a string (references go in \"ref\"), got {JsonText.Got(arg)}");
        return false;
    }

    /// <summary>The type a DesignerEvent&lt;T&gt; passes to its calls; null for an event without an argument.</summary>
    internal static Type? PassedType(Type eventType)
    {
        // Base types are walked because an event type may be a plain subclass: a HitEvent derived
        // from DesignerEvent of int is not generic itself, but its base gives int. If the chain
        // ends without a match the result is null, and ReadCall then refuses "passed".
        for (var t = eventType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(DesignerEvent<>))
            {
                return t.GetGenericArguments()[0];
            }
        }

        return null;
    }
}
