namespace Vantrel.Engine.Rendering;

/// <summary>What a mesh renderer draws: a unit primitive, or a composite figure named by its id.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Figure,
}
