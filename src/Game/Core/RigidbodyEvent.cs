using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;

namespace Vantrel;

/// <summary>A designer event that passes the rigid body it is about.</summary>
public sealed class RigidbodyEvent : DesignerEvent<Rigidbody>
{
}
