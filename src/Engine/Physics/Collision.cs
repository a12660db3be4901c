using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one side.</summary>
public sealed record Collision(Collider Collider, SceneObject SceneObject, IReadOnlyList<Vector3> ContactPoints, Vector3 RelativeVelocity);
