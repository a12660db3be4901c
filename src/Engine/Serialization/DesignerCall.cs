using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene;

/// <summary>One call of a designer event: a target, a method name and the argument to pass.</summary>
public sealed class DesignerCall
{
    public DesignerCall(object? target, string method, DesignerArgKind kind = DesignerArgKind.None, object? argument = null)
    {
        Target = target;
        Method = method;
        Kind = kind;
        Argument = argument;
    }

    /// <summary>A scene object, a component or an asset.</summary>
    public object? Target { get; }

    public string Method { get; }

    public DesignerArgKind Kind { get; }

    /// <summary>The stored value: a bool, int, float, string, or a referenced object, component or asset.</summary>
    public object? Argument { get; }

    internal Delegate? Bound { get; set; }

    internal bool Failed { get; set; }

    internal DesignerCall CopyFor(Dictionary<object, object> map) =>
        new(Instantiator.CopyValue(Target, map), Method, Kind, Kind == DesignerArgKind.Reference ? Instantiator.CopyValue(Argument, map) : Argument);

    public override string ToString() => $"{Target?.GetType().Name ?? "(none)"}.{Method}({Kind})";
}
