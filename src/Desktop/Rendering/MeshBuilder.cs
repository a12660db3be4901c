using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Collects indexed triangles with normals and vertex colours, then uploads them as one raylib mesh.
/// A vertex colour's alpha is how much the draw's tint applies (1 tinted, 0 kept as is), so eyes and trims keep their colour.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

    /// <summary>The transform applied to everything added after it is set (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>The colour given to vertices added after it is set.</summary>
    public Color Paint { get; set; } = Color.White;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException("A mesh holds at most 65535 vertices: split it into several meshes.");
        positions.Add(Vector3.Transform(position, Transform));
        normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, Transform)));
        colors.Add(Paint);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat quad with corners given counter-clockwise seen from the side its normal faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddVertex(d, n);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box with flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front +z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // back -z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // right +x
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left -x
        AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));     // top +y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom -y
    }

    /// <summary>A smooth ellipsoid of the given radii, from latitude and longitude rings.</summary>
    public void AddEllipsoid(Vector3 center, Vector3 radii, int rings, int segments)
    {
        var start = VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = float.Pi * r / rings;
            var y = float.Cos(phi);
            var s = float.Sin(phi);
            for (var k = 0; k <= segments; k++)
            {
                var theta = 2 * float.Pi * k / segments;
                var unit = new Vector3(s * float.Sin(theta), y, s * float.Cos(theta));
                var normal = Vector3.Normalize(unit / radii);
                AddVertex(center + unit * radii, normal);
            }
        }

        AddGridTriangles(start, rings, segments);
    }

    /// <summary>
    /// A smooth capsule along +y from <paramref name="bottom"/>, its straight part <paramref name="length"/> long,
    /// with hemispherical ends of <paramref name="radius"/> (the ends may be squashed by <paramref name="capScale"/>).
    /// </summary>
    public void AddCapsule(Vector3 bottom, float radius, float length, int segments, int capRings, float capScale = 1f)
    {
        var start = VertexCount;
        var rows = 0;
        // Bottom cap from the pole up, the seam rows, then the top cap to its pole.
        for (var half = 0; half < 2; half++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var t = half == 0 ? (float)r / capRings : 1f - (float)r / capRings;
                var phi = float.Pi / 2 * t;              // 0 at the pole, pi/2 at the seam
                var ring = float.Sin(phi);
                var dy = float.Cos(phi) * radius * capScale;
                var y = half == 0 ? radius * capScale - dy : radius * capScale + length + dy;
                var ny = half == 0 ? -float.Cos(phi) : float.Cos(phi);
                for (var k = 0; k <= segments; k++)
                {
                    var theta = 2 * float.Pi * k / segments;
                    var dir = new Vector3(float.Sin(theta), 0, float.Cos(theta));
                    var normal = Vector3.Normalize(new Vector3(dir.X * ring, ny / capScale, dir.Z * ring));
                    AddVertex(bottom + new Vector3(dir.X * ring * radius, y, dir.Z * ring * radius), normal);
                }
                rows++;
            }
        }

        AddGridTriangles(start, rows - 1, segments, flip: true);
    }

    /// <summary>A cylinder along +y with flat caps, smooth sides.</summary>
    public void AddCylinder(Vector3 bottom, float radius, float height, int segments, bool caps = true)
    {
        var start = VertexCount;
        for (var row = 0; row < 2; row++)
        {
            for (var k = 0; k <= segments; k++)
            {
                var theta = 2 * float.Pi * k / segments;
                var dir = new Vector3(float.Sin(theta), 0, float.Cos(theta));
                AddVertex(bottom + dir * radius + new Vector3(0, row == 0 ? height : 0, 0), dir);
            }
        }
        AddGridTriangles(start, 1, segments);
        if (!caps) return;
        AddDisc(bottom + new Vector3(0, height, 0), radius, segments, up: true);
        AddDisc(bottom, radius, segments, up: false);
    }

    /// <summary>A flat disc facing +y (or -y).</summary>
    public void AddDisc(Vector3 center, float radius, int segments, bool up = true)
    {
        var n = up ? new Vector3(0, 1, 0) : -new Vector3(0, 1, 0);
        var c = AddVertex(center, n);
        for (var k = 0; k <= segments; k++)
        {
            var theta = 2 * float.Pi * k / segments;
            AddVertex(center + new Vector3(float.Sin(theta), 0, float.Cos(theta)) * radius, n);
        }
        for (var k = 0; k < segments; k++)
        {
            if (up) AddTriangle(c, c + 1 + k, c + 2 + k);
            else AddTriangle(c, c + 2 + k, c + 1 + k);
        }
    }

    /// <summary>A cone along +y with a flat base.</summary>
    public void AddCone(Vector3 bottom, float radius, float height, int segments)
    {
        var tip = bottom + new Vector3(0, height, 0);
        for (var k = 0; k < segments; k++)
        {
            var a0 = 2 * float.Pi * k / segments;
            var a1 = 2 * float.Pi * (k + 1) / segments;
            var p0 = bottom + new Vector3(float.Sin(a0), 0, float.Cos(a0)) * radius;
            var p1 = bottom + new Vector3(float.Sin(a1), 0, float.Cos(a1)) * radius;
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            var i = AddVertex(p0, n);
            AddVertex(p1, n);
            AddVertex(tip, n);
            AddTriangle(i, i + 1, i + 2);
        }
        AddDisc(bottom, radius, segments, up: false);
    }

    // Rows of (segments + 1) vertices from bottom to top (or pole to pole): two triangles per cell.
    private void AddGridTriangles(int start, int rows, int segments, bool flip = false)
    {
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var k = 0; k < segments; k++)
            {
                var a = start + r * stride + k;
                var b = a + stride;
                if (flip)
                {
                    AddTriangle(a, a + 1, b + 1);
                    AddTriangle(a, b + 1, b);
                }
                else
                {
                    AddTriangle(a, b, b + 1);
                    AddTriangle(a, b + 1, a + 1);
                }
            }
        }
    }

    /// <summary>Copies the geometry into raylib-owned memory and uploads it to the GPU.</summary>
    public unsafe Mesh Upload()
    {
        if (indices.Count == 0) throw new InvalidOperationException("An empty mesh cannot be uploaded: add geometry first.");
        var mesh = new Mesh { VertexCount = positions.Count, TriangleCount = indices.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(positions.Count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(positions.Count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (var i = 0; i < positions.Count; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X;
            mesh.Normals[i * 3 + 1] = normals[i].Y;
            mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.TexCoords[i * 2] = 0;
            mesh.TexCoords[i * 2 + 1] = 0;
            mesh.Colors[i * 4] = colors[i].R;
            mesh.Colors[i * 4 + 1] = colors[i].G;
            mesh.Colors[i * 4 + 2] = colors[i].B;
            mesh.Colors[i * 4 + 3] = colors[i].A;
        }
        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
