using System.Numerics;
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

    /// <summary>Empties the batches and sets the view that culls and picks coarse parts for the next figures.</summary>
    public void Clear(ViewVolume? volume = null)
    {
        foreach (var batch in batches) batch.Count = 0;
        view = volume ?? ViewVolume.Everything;
        Culled = 0;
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
        PoseTable.Pose(figure.Pose, out var parts);
        var tint = figure.Color;
        var legTint = new Vector4(tint.X * LegShade, tint.Y * LegShade, tint.Z * LegShade, tint.W);
        var body = parts.Body * root;
        Append(coarse ? Part.BodyCoarse : Part.Body, body, tint);
        var arm = coarse ? Part.ArmCoarse : Part.Arm;
        Append(arm, parts.LeftArm * root, tint);
        Append(arm, parts.RightArm * root, tint);
        var leg = coarse ? Part.LegCoarse : Part.Leg;
        Append(leg, parts.LeftLeg * root, legTint);
        Append(leg, parts.RightLeg * root, legTint);
        if (figure.Accessory == Accessory.Default)
        {
            if (figure.Look == FigureLook.Leader) Append(Part.Crown, body, Vector4.One);
            else if (figure.Look == FigureLook.Bot) Append(Part.Cap, body, Vector4.One);
        }
        else if (WornPart(figure.Accessory) is { } worn)
        {
            Append(worn, body, figure.AccessoryColor);
        }
        // The shadow follows the feet, not the body's hop.
        Append(Part.Shadow, root, ShadowTint);
    }

    private void Append(Part part, Matrix4x4 world, Vector4 tint)
    {
        var batch = batches[(int)part];
        if (batch.Count == batch.Matrices.Length) Array.Resize(ref batch.Matrices, batch.Matrices.Length * 2);
        batch.Matrices[batch.Count++] = Pack(world, tint);
    }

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
