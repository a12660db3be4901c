using R3;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Variables;

/// <summary>Small recorders for what variables and the broker report.</summary>
internal static class Probe
{
    /// <summary>The value read at each notification of the variable's Changed.</summary>
    public static List<T> Values<T>(VariableSO<T> variable)
    {
        var seen = new List<T>();
        variable.Changed.Subscribe(_ => seen.Add(variable.Value));
        return seen;
    }

    /// <summary>Every Variable raised on the world's broker.</summary>
    public static List<Variable> Raised(World world)
    {
        var seen = new List<Variable>();
        world.Broker.Receive<Variable>().Subscribe(seen.Add);
        return seen;
    }

    public static int Errors(World world) => world.Log.Lines.Count(l => l.Level == LogLevel.Error);

    public static int Warnings(World world) => world.Log.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>The stored value as the serializer sees it, read without going through Value.</summary>
    public static T Stored<T>(VariableSO<T> variable) =>
        (T)SerializedFields.For(variable.GetType()).Single(f => f.Name == "value").GetValue(variable)!;

    public static FloatVariable Float(float value, float minValue = 0f, string name = "counter")
    {
        var variable = new FloatVariable { Name = name, minValue = minValue };
        variable.Value = value;
        return variable;
    }

    /// <summary>A designer event that counts its invocations.</summary>
    public static DesignerEvent Counting(out Func<int> count)
    {
        var calls = 0;
        var e = new DesignerEvent();
        e.AddListener(() => calls++);
        count = () => calls;
        return e;
    }
}
