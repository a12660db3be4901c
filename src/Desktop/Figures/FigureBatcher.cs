using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Figures;

/// <summary>
/// Turns figures into instance matrices, one batch per part mesh, so a crowd of any size costs a handful of draw calls.
/// Each instance's tint rides in the bottom row of its matrix (raylib layout), which an affine transform does not use.
/// </summary>
public sealed class FigureBatcher
{
    public enum Part { Body, Arm, Leg, BodyCoarse, ArmCoarse, LegCoarse, Crown, Cap, Shadow, WornCrown, WornCap, WornTopHat, WornHorns, WornHalo, WornBand }

    /// <summary>The part that draws an accessory a skin chose, or null for none.</summary>
    public static Part? WornPart(Accessory accessory) => accessory switch
    {
        Accessory.Crown => Part.WornCrown,
        Accessory.Cap => Part.WornCap,
        Accessory.TopHat => Part.WornTopHat,
        Accessory.Horns => Part.WornHorns,
        Accessory.Halo => Part.WornHalo,
        Accessory.Band => Part.WornBand,
        _ => null,
    };

    /// <summary>Beyond this distance from the eye a figure is drawn with the coarse parts.</summary>
    public const float CoarseDistance = 28f;
    /// <summary>A figure's reach from its root, in its own units, for culling.</summary>
    private const float Reach = 1.3f;

    private const float LegShade = 0.78f;
    private static readonly Vector4 ShadowTint = new(0.16f, 0.18f, 0.3f, 0.22f);

    private readonly Batch[] batches = new Batch[Enum.GetValues<Part>().Length];

    public FigureBatcher()
    {
        for (var i = 0; i < batches.Length; i++) batches[i] = new Batch();
    }

    public int Count(Part part) => batches[(int)part].Count;
    public Matrix4x4[] Instances(Part part) => batches[(int)part].Matrices;

    /// <summary>Figures left out at the last batching because the camera could not see them.</summary>
    public int Culled { get; private set; }

    private ViewVolume view = ViewVolume.Everything;
    private FigureRig.PartMatrices blend;

    /// <summary>Empties the batches and sets the view that culls and picks coarse parts for the next figures.</summary>
    public void Clear(ViewVolume? volume = null)
    {
        foreach (var batch in batches) batch.Count = 0;
        view = volume ?? ViewVolume.Everything;
        Culled = 0;
    }

    /// <summary>Batches every figure of a draw list as its camera sees them, for a view of this width over height.</summary>
    public void AddAll(DrawList list, float aspect)
    {
        var env = list.Environment;
        Clear(new ViewVolume(env.CameraPosition, env.CameraTarget - env.CameraPosition, env.CameraUp, env.FieldOfView, aspect, env.FarClip));
        foreach (ref readonly var figure in CollectionsMarshal.AsSpan(list.Figures)) Add(figure);
    }

    public void Add(in FigureDraw figure)
    {
        var root = figure.Root;
        var scale = float.Sqrt(float.Max(root.M11 * root.M11 + root.M12 * root.M12 + root.M13 * root.M13, 1e-6f));
        if (!view.Sees(root.Translation + new Vector3(0, 0.5f * scale, 0), Reach * scale, out var depth))
        {
            Culled++;
            return;
        }
        var coarse = depth > CoarseDistance;
        ref readonly var parts = ref PoseTable.Transposed(figure.Pose, ref blend);
        var tint = figure.Color;
        var legTint = new Vector4(tint.X * LegShade, tint.Y * LegShade, tint.Z * LegShade, tint.W);
        Append(coarse ? Part.BodyCoarse : Part.Body, parts.Body, root, tint);
        var arm = coarse ? Part.ArmCoarse : Part.Arm;
        Append(arm, parts.LeftArm, root, tint);
        Append(arm, parts.RightArm, root, tint);
        var leg = coarse ? Part.LegCoarse : Part.Leg;
        Append(leg, parts.LeftLeg, root, legTint);
        Append(leg, parts.RightLeg, root, legTint);
        if (figure.Accessory == Accessory.Default)
        {
            if (figure.Look == FigureLook.Leader) Append(Part.Crown, parts.Body, root, Vector4.One);
            else if (figure.Look == FigureLook.Bot) Append(Part.Cap, parts.Body, root, Vector4.One);
        }
        else if (WornPart(figure.Accessory) is { } worn)
        {
            Append(worn, parts.Body, root, figure.AccessoryColor);
        }
        // The shadow follows the feet, not the body's hop.
        Append(Part.Shadow, Matrix4x4.Identity, root, ShadowTint);
    }

    // Writes Pack(part * root, tint) straight into the batch. Transposed, the product is root's transpose times the part's,
    // so each row of the instance is the part's transposed rows weighted by one column of root: four multiply-adds of
    // whole rows, with no product or transpose copied out.
    private void Append(Part part, in Matrix4x4 partTransposed, in Matrix4x4 root, Vector4 tint)
    {
        var batch = batches[(int)part];
        if (batch.Count == batch.Matrices.Length) Array.Resize(ref batch.Matrices, batch.Matrices.Length * 2);
        ref var m = ref batch.Matrices[batch.Count++];
        var p1 = Row(partTransposed, 0);
        var p2 = Row(partTransposed, 1);
        var p3 = Row(partTransposed, 2);
        var p4 = Row(partTransposed, 3);
        SetRow(ref m, 0, (p1 * root.M11) + (p2 * root.M21) + (p3 * root.M31) + (p4 * root.M41));
        SetRow(ref m, 1, (p1 * root.M12) + (p2 * root.M22) + (p3 * root.M32) + (p4 * root.M42));
        SetRow(ref m, 2, (p1 * root.M13) + (p2 * root.M23) + (p3 * root.M33) + (p4 * root.M43));
        SetRow(ref m, 3, tint);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Row(in Matrix4x4 m, int row) => Unsafe.Add(ref Unsafe.As<float, Vector4>(ref Unsafe.AsRef(in m.M11)), row);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetRow(ref Matrix4x4 m, int row, Vector4 value) => Unsafe.Add(ref Unsafe.As<float, Vector4>(ref m.M11), row) = value;

    /// <summary>Converts a row-vector world matrix to raylib's layout and stores the tint in its unused bottom row.</summary>
    public static Matrix4x4 Pack(Matrix4x4 world, Vector4 tint)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = tint.X;
        m.M42 = tint.Y;
        m.M43 = tint.Z;
        m.M44 = tint.W;
        return m;
    }

    private sealed class Batch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[256];
        public int Count;
    }
}
