namespace Vantrel.Engine.Scene;

/// <summary>Keeps a public method out of designer events: code and tests may call it, content may not.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class NotForContentAttribute : Attribute
{
}
