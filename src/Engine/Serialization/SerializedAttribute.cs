namespace Vantrel.Engine.Scene;

/// <summary>Marks a non-public field as part of the object's saved and copied state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
