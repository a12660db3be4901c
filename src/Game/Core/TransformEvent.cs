using Vantrel.Engine.Scene;

namespace Vantrel;

/// <summary>A designer event that passes the transform it is about.</summary>
public sealed class TransformEvent : DesignerEvent<Transform>
{
}
