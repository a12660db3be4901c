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
        var job = new CopyJob(source, world);
        job.Advance(int.MaxValue);
        return job.Register();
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

        var copy = ListMakers.GetOrAdd(type, MakerOf)(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            copy.Add(CopyValue(list[i], map));
        }

        return copy;
    }

    // One maker per list type, found once: the binder behind Activator.CreateInstance(type, count) builds its search
    // arrays and boxes the count on every call, and a spawned unit copies a dozen lists (its designer events' calls).
    // Shared by the worlds of every thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<int, IList>> ListMakers = new();

    private static Func<int, IList> MakerOf(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return typeof(Instantiator).GetMethod(nameof(NewList), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
                .MakeGenericMethod(type.GetGenericArguments()[0])
                .CreateDelegate<Func<int, IList>>();
        }

        return count => (IList)Activator.CreateInstance(type, count)!;
    }

    private static List<T> NewList<T>(int count) => new(count);

    /// <summary>
    /// One copy, made in steps: first the objects and components (depth first, as the tree reads), then every
    /// component's fields once all copies exist, so references inside the tree find theirs. Until
    /// <see cref="Register"/> the copy is a template tree no hook has seen, so it can be made ahead, a few pieces
    /// a frame, and changes nothing that a frame or a state hash sees.
    /// </summary>
    internal sealed class CopyJob
    {
        private readonly World world;
        private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Component From, Component To)> pairs = new();
        private readonly Stack<(SceneObject Source, SceneObject? Parent)> pending = new();
        private int fieldsCopied;
        private SceneObject? root;

        public CopyJob(SceneObject source, World world)
        {
            this.world = world;
            pending.Push((source, null));
        }

        public bool Done => pending.Count == 0 && fieldsCopied == pairs.Count;

        /// <summary>The copy's root once its first piece is made; a template root until registered.</summary>
        public SceneObject? Root => root;

        /// <summary>Makes up to <paramref name="pieces"/> more pieces (an object, or one component's fields); true when the copy is whole.</summary>
        public bool Advance(int pieces)
        {
            while (pieces > 0 && pending.Count > 0)
            {
                var (source, parent) = pending.Pop();
                var copy = CopyObject(source, parent);
                root ??= copy;
                var children = source.Transform.Children;
                for (var i = children.Count - 1; i >= 0; i--)
                {
                    if (!children[i].SceneObject.IsDestroyed)
                    {
                        pending.Push((children[i].SceneObject, copy));
                    }
                }

                pieces--;
            }

            while (pieces > 0 && pending.Count == 0 && fieldsCopied < pairs.Count)
            {
                var (from, to) = pairs[fieldsCopied++];
                FieldCopier.Copy(from, to, map);
                pieces--;
            }

            return Done;
        }

        /// <summary>Finishes the copy, then runs the load hooks and registration once every field is in place, in tree order.</summary>
        public SceneObject Register()
        {
            Advance(int.MaxValue);
            foreach (var (_, to) in pairs)
            {
                if (to is not Transform)
                {
                    world.Lifecycle.Added(to);
                }
            }

            return root!;
        }

        private SceneObject CopyObject(SceneObject source, SceneObject? parent)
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

            return copy;
        }
    }
}
