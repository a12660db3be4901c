using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Serialization;

/// <summary>
/// Compiled, cached per type: a constructor call and a copy of every serialized field from one instance to
/// another. Plain values are assigned directly, without boxing; everything else goes through the deep copy.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();
    private static readonly MethodInfo CopyValue = typeof(Instantiator).GetMethod(nameof(Instantiator.CopyValue))!;

    /// <summary>Copies the serialized fields of a class instance onto another of the same type.</summary>
    public static void Copy(object from, object to, Dictionary<object, object> map) => Copiers.GetOrAdd(from.GetType(), Build)(from, to, map);

    /// <summary>A new instance through the type's parameterless constructor, public or not.</summary>
    public static object Create(Type type) => Factories.GetOrAdd(type, BuildFactory)();

    private static Func<object> BuildFactory(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor == null)
        {
            return () => Activator.CreateInstance(type, nonPublic: true)!;
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    }

    private static Action<object, object, Dictionary<object, object>> Build(Type type)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var field in SerializedFields.Describe(type))
        {
            Expression read = Expression.Field(source, field.Info);
            var value = FieldKinds.IsPlainValue(field.Kind)
                ? read
                : Expression.Convert(Expression.Call(CopyValue, Expression.Convert(read, typeof(object)), map), field.Type);
            body.Add(Expression.Assign(Expression.Field(target, field.Info), value));
        }

        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(Expression.Block(new[] { source, target }, body), from, to, map).Compile();
    }
}
