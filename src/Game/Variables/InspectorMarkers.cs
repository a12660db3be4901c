namespace Vantrel.Variables;

// Editor grouping hints for the inspector; nothing reads them at run time.

/// <summary>A designer-tuned value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TweakableAttribute : Attribute
{
}

/// <summary>A debug switch.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DebuggingAttribute : Attribute
{
}

/// <summary>A reference to a variable asset, shown collapsed.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class Variable_RAttribute : Attribute
{
}

/// <summary>A reference to a variable asset, shown expanded.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class VariableExpanded_RAttribute : Attribute
{
}

/// <summary>A reference set in the editor.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class Editor_RAttribute : Attribute
{
}

/// <summary>A field shown read-only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
