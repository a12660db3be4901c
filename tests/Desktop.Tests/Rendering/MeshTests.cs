/*
 * Checks mesh data and material settings on the CPU, without a graphics context. The meshes come
 * from `PrimitiveLibrary` and `FigureMeshes` as `MeshBuilder` objects, whose positions, normals
 * and indices are examined directly for winding, size and triangle count. The last two tests cover
 * the blend codes and the four kinds of `Surface`, which decide how a mesh is drawn.
 */
using System.Numerics;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Only the names are handed to the runner, so each mesh becomes a readable test case of its
    /// own. A new entry in `Builders` is tested without further work.
    /// </summary>
    public static TheoryData<string> Meshes() => new(Builders.Keys);

    /// <summary>
    /// Functions rather than finished meshes, so that one failing to build fails its own case and
    /// not the whole class.
    /// </summary>
    private static readonly Dictionary<string, Func<MeshBuilder>> Builders = new()
    {
        ["cube"] = () => PrimitiveLibrary.Build(PrimitiveMesh.Cube),
        ["sphere"] = () => PrimitiveLibrary.Build(PrimitiveMesh.Sphere),
        ["capsule"] = () => PrimitiveLibrary.Build(PrimitiveMesh.Capsule),
        ["cylinder"] = () => PrimitiveLibrary.Build(PrimitiveMesh.Cylinder),
        ["plane"] = () => PrimitiveLibrary.Build(PrimitiveMesh.Plane),
        ["figure body"] = () => FigureMeshes.Body(),
        ["figure arm"] = () => FigureMeshes.Arm(),
        ["figure leg"] = () => FigureMeshes.Leg(),
        ["coarse body"] = () => FigureMeshes.Body(coarse: true),
        ["coarse arm"] = () => FigureMeshes.Arm(coarse: true),
        ["coarse leg"] = () => FigureMeshes.Leg(coarse: true),
        ["crown"] = FigureMeshes.Crown,
        ["cap"] = FigureMeshes.Cap,
    };

    /// <summary>Culling keeps counter-clockwise faces: each triangle must wind so its face normal points the way its vertices' normals do.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Triangles_wind_outwards(string name)
    {
        var b = Builders[name]();
        for (var t = 0; t < b.TriangleCount; t++)
        {
            var (i, j, k) = (b.Indices[t * 3], b.Indices[t * 3 + 1], b.Indices[t * 3 + 2]);
            // For corners (0,0,0), (1,0,0), (0,1,0) the cross product is (0,0,1): it points at the
            // viewer who sees them run counter-clockwise.
            var face = Vector3.Cross(b.Positions[j] - b.Positions[i], b.Positions[k] - b.Positions[i]);
            // The cross product is twice the triangle's area long, so this passes over areas below
            // 5e-7, where the direction is mostly rounding error.
            if (face.LengthSquared() < 1e-12f) continue;   // a sliver at a pole
            // The sum is not normalised, since only the sign of the dot product matters.
            var vertexNormals = b.Normals[i] + b.Normals[j] + b.Normals[k];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{name}: triangle {t} winds inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f)]
    public void Primitives_have_the_engine_s_unit_sizes(PrimitiveMesh kind, float width, float height)
    {
        var b = PrimitiveLibrary.Build(kind);
        // `Vector3.Min` works on each component, so the result is a corner of the bounding box and
        // need not be a vertex.
        var min = b.Positions.Aggregate(Vector3.Min);
        var max = b.Positions.Aggregate(Vector3.Max);

        Assert.Equal(width, max.X - min.X, 3);
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.Equal(0f, (max.Y + min.Y) / 2, 3);   // centred on its origin
    }

    [Theory]
    [InlineData(false, 200, 900)]
    [InlineData(true, 60, 250)]    // far away, a quarter of that or less
    public void Figure_parts_stay_low_poly(bool coarse, int least, int most)
    {
        // Counts a whole figure: one body, two arms and two legs. Hats are not included.
        var triangles = FigureMeshes.Body(coarse).TriangleCount + 2 * FigureMeshes.Arm(coarse).TriangleCount + 2 * FigureMeshes.Leg(coarse).TriangleCount;
        Assert.InRange(triangles, least, most);
    }

    [Theory]
    [InlineData(1, 0, 1, 0)]            // opaque: one, zero
    [InlineData(5, 10, 0x0302, 0x0303)] // fade: source alpha, one minus source alpha
    [InlineData(1, 10, 1, 0x0303)]      // transparent: premultiplied
    public void The_material_blend_codes_map_to_gl(int src, int dst, int glSrc, int glDst)
    {
        Assert.Equal(glSrc, BlendState.ToGl(src));
        Assert.Equal(glDst, BlendState.ToGl(dst));
    }

    [Fact]
    public void The_four_material_modes_split_between_the_passes()
    {
        // Opaque and cutout surfaces go to the opaque pass, since a cutout pixel is either drawn
        // or dropped. Fade and transparent ones blend, and fade writes no depth, so it does not
        // hide what is drawn behind it later.
        Assert.False(Surface.Opaque(Vector4.One).IsTransparent);
        Assert.False(Surface.Cutout(Vector4.One).IsTransparent);
        Assert.True(Surface.Fade(Vector4.One).IsTransparent);
        Assert.True(Surface.Transparent(Vector4.One).IsTransparent);
        Assert.True(Surface.Cutout(Vector4.One).AlphaTest);
        Assert.True(Surface.Transparent(Vector4.One).Premultiply);
        Assert.False(Surface.Fade(Vector4.One).ZWrite);
    }
}
