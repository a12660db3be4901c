using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The primitive meshes in the engine's unit sizes: cube 1, sphere diameter 1, capsule and cylinder 2 high and
/// 1 across, plane 10 by 10 facing up, quad 1 by 1 in the x-y plane, two-sided.
/// </summary>
public sealed class PrimitiveLibrary : IDisposable
{
    private readonly Mesh[] meshes;

    public PrimitiveLibrary()
    {
        meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
        foreach (var kind in Enum.GetValues<PrimitiveMesh>()) meshes[(int)kind] = Build(kind).Upload();
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    public static MeshBuilder Build(PrimitiveMesh kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case PrimitiveMesh.Cube:
                b.AddBox(Vector3.Zero, Vector3.One);
                break;
            case PrimitiveMesh.Sphere:
                b.AddEllipsoid(Vector3.Zero, new Vector3(0.5f), rings: 12, segments: 20);
                break;
            case PrimitiveMesh.Capsule:
                b.AddCapsule(new Vector3(0, -1, 0), 0.5f, 1f, segments: 20, capRings: 5);
                break;
            case PrimitiveMesh.Cylinder:
                b.AddCylinder(new Vector3(0, -1, 0), 0.5f, 2f, segments: 20);
                break;
            case PrimitiveMesh.Plane:
                b.AddQuad(new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), new Vector3(-5, 0, -5));
                break;
            case PrimitiveMesh.Quad:
                // Both faces, as sprites are seen from either side.
                b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0));
                b.AddQuad(new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0));
                break;
        }
        return b;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
    }
}
