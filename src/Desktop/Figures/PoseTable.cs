using System.Numerics;

namespace Vantrel.Desktop.Figures;

/// <summary>
/// The parts' matrices of each pure pose (only running, only idling, only cheering) at a fine step of the cycle,
/// worked out once: a crowd's figures mostly hold one pose, and looking theirs up saves each one its trigonometry.
/// The step is a 256th of a cycle, a few times finer than a running figure moves between two frames.
/// </summary>
public static class PoseTable
{
    public const int Steps = 256;

    private static readonly FigureRig.PartMatrices[] Table = Build();

    // The same parts transposed: what the batcher multiplies into raylib's layout without transposing each product.
    private static readonly FigureRig.PartMatrices[] TransposedTable = Array.ConvertAll(Table, Transpose);

    /// <summary>The parts for a pose: from the table for a pure pose, worked out in full for a blend.</summary>
    public static void Pose(FigurePose pose, out FigureRig.PartMatrices parts)
    {
        var kind = Kind(pose);
        if (kind < 0 || !float.IsFinite(pose.Phase))
        {
            FigureRig.Pose(pose, out parts);
            return;
        }

        var step = (int)((long)float.Round(pose.Phase * Steps) & (Steps - 1));
        parts = Table[(kind * Steps) + step];
    }

    /// <summary>
    /// The parts for a pose, each transposed: from the table for a pure pose, or worked out into
    /// <paramref name="blend"/> for a blend.
    /// </summary>
    public static ref readonly FigureRig.PartMatrices Transposed(FigurePose pose, ref FigureRig.PartMatrices blend)
    {
        var kind = Kind(pose);
        if (kind < 0 || !float.IsFinite(pose.Phase))
        {
            FigureRig.Pose(pose, out var parts);
            blend = Transpose(parts);
            return ref blend;
        }

        var step = (int)((long)float.Round(pose.Phase * Steps) & (Steps - 1));
        return ref TransposedTable[(kind * Steps) + step];
    }

    private static FigureRig.PartMatrices Transpose(FigureRig.PartMatrices parts) => new()
    {
        Body = Matrix4x4.Transpose(parts.Body),
        LeftArm = Matrix4x4.Transpose(parts.LeftArm),
        RightArm = Matrix4x4.Transpose(parts.RightArm),
        LeftLeg = Matrix4x4.Transpose(parts.LeftLeg),
        RightLeg = Matrix4x4.Transpose(parts.RightLeg),
    };

    // 0 running, 1 idling, 2 cheering, -1 a blend (all zero idles, as the rig does).
    private static int Kind(FigurePose pose)
    {
        var run = pose.Run > 0;
        var idle = pose.Idle > 0;
        var cheer = pose.Cheer > 0;
        return (run, idle, cheer) switch
        {
            (true, false, false) => 0,
            (false, true, false) or (false, false, false) => 1,
            (false, false, true) => 2,
            _ => -1,
        };
    }

    private static FigureRig.PartMatrices[] Build()
    {
        var table = new FigureRig.PartMatrices[3 * Steps];
        for (var i = 0; i < Steps; i++)
        {
            var phase = (float)i / Steps;
            FigureRig.Pose(FigurePose.Running(phase), out table[i]);
            FigureRig.Pose(FigurePose.Idling(phase), out table[Steps + i]);
            FigureRig.Pose(FigurePose.Cheering(phase), out table[(2 * Steps) + i]);
        }

        return table;
    }
}
