using System.Collections;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Serialization;

/// <summary>
/// The deep copy behind Instantiate. Serialized fields are copied with their current values;
/// references into the copied tree are redirected to the copies, references to assets and to objects
/// outside the tree are kept, plain records and lists are copied, and designer events are copied with
/// their targets redirected. Fields that are not serialized keep the constructor's values.
/// </summary>
internal static class Instantiator
{
    public static SceneObject Copy(SceneObject source, World world)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyStructure(source, null, world, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }

        // Load hooks and registration run once every field is in place, in tree order.
        foreach (var (_, to) in pairs)
        {
            if (to is not Transform)
            {
                world.Lifecycle.Added(to);
            }
        }

        return root;
    }

    /// <summary>Copies one value as it would be copied inside an instantiated tree.</summary>
    public static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        var type = value.GetType();
        return FieldKinds.Of(type) switch
        {
            FieldKind.Reference when value is SceneObject or Component => map.TryGetValue(value, out var mapped) ? mapped : value,
            FieldKind.DesignerEvent => ((DesignerEvent)value).CopyFor(map),
            FieldKind.List => CopyList((IList)value, type, map),
            FieldKind.Record => CopyRecord(value, type, map),

            // Plain values and assets are shared.
            FieldKind.Reference or FieldKind.Text or FieldKind.Bool or FieldKind.Enum or FieldKind.Number or FieldKind.Vector
                or FieldKind.Colour or FieldKind.Unsupported => value,
        };
    }

    private static object CopyRecord(object value, Type type, Dictionary<object, object> map)
    {
        if (!type.IsValueType)
        {
            var copied = FieldCopier.Create(type);
            FieldCopier.Copy(value, copied, map);
            return copied;
        }

        // A boxed struct: its fields are set on the box itself.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in SerializedFields.Describe(type))
        {
            field.SetValue(record, CopyValue(field.GetValue(value), map));
        }

        return record;
    }

    private static IList CopyList(IList list, Type type, Dictionary<object, object> map)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                array.SetValue(CopyValue(list[i], map), i);
            }

            return array;
        }

        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        foreach (var item in list)
        {
            copy.Add(CopyValue(item, map));
        }

        return copy;
    }

    private static SceneObject CopyStructure(SceneObject source, SceneObject? parent, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = parent == null ? world.CreateTemplate(source.Name) : world.CreateTemplate(source.Name, parent);
        copy.Tag = source.Tag;
        copy.SetActiveSilently(source.Active);
        copy.SurvivesSceneChange = source.SurvivesSceneChange;
        var t = source.Transform;
        copy.Transform.SetLocal(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)FieldCopier.Create(component.GetType());
            clone.SetEnabledSilently(component.Enabled);
            copy.AttachComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyStructure(child.SceneObject, copy, world, map, pairs);
            }
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map) => FieldCopier.Copy(from, to, map);
}
