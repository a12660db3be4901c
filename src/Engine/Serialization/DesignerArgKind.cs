namespace Vantrel.Engine.Scene;

/// <summary>What a designer-event call passes to its method.</summary>
public enum DesignerArgKind
{
    None,
    Bool,
    Int,
    Float,
    String,
    Reference,

    /// <summary>The value the event was invoked with (events with an argument only).</summary>
    Passed,
}
