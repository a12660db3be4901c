using System.Numerics;

namespace Vantrel.Desktop.Figures;

/// <summary>
/// The proportions of the composite figure and the procedural poses that move its parts.
/// All transforms are in the figure's own space: feet at the origin, +y up, +z forward, about one unit tall.
/// </summary>
public static class FigureRig
{
    public const float HipHeight = 0.34f;
    public const float HipSpread = 0.085f;
    public const float ShoulderHeight = 0.60f;
    public const float ShoulderSpread = 0.175f;

    /// <summary>Local matrices of the parts, in the order of <see cref="FigurePart"/>.</summary>
    public struct PartMatrices
    {
        public Matrix4x4 Body;
        public Matrix4x4 LeftArm;
        public Matrix4x4 RightArm;
        public Matrix4x4 LeftLeg;
        public Matrix4x4 RightLeg;
    }

    /// <summary>The joint angles and offsets that a pose blends.</summary>
    public readonly record struct Joints(float Bob, float Lean, float LeftLeg, float RightLeg,
        float LeftArmSwing, float RightArmSwing, float ArmRaise, float ArmSpread);

    /// <summary>Joint values of a blended pose; angles in radians, positive swing moves a limb forward.</summary>
    public static Joints Evaluate(FigurePose pose)
    {
        var run = float.Max(pose.Run, 0);
        var idle = float.Max(pose.Idle, 0);
        var cheer = float.Max(pose.Cheer, 0);
        var total = run + idle + cheer;
        if (total <= 1e-5f)
        {
            idle = 1;
            total = 1;
        }
        run /= total;
        idle /= total;
        cheer /= total;

        var cycle = 2 * float.Pi * pose.Phase;
        var s = float.Sin(cycle);
        var stride = Deg(40) * s;
        var runJ = new Joints(
            Bob: 0.055f * float.Abs(float.Cos(cycle)),
            Lean: Deg(10),
            LeftLeg: stride, RightLeg: -stride,
            LeftArmSwing: -stride * 0.9f, RightArmSwing: stride * 0.9f,
            ArmRaise: 0, ArmSpread: Deg(8));

        var breathe = float.Sin(cycle * 0.5f);
        var idleJ = new Joints(
            Bob: 0.012f * breathe, Lean: 0,
            LeftLeg: 0, RightLeg: 0,
            LeftArmSwing: Deg(3) * breathe, RightArmSwing: Deg(3) * breathe,
            ArmRaise: 0, ArmSpread: Deg(7));

        var hop = float.Abs(float.Sin(cycle));
        var wave = float.Sin(cycle * 2);
        var cheerJ = new Joints(
            Bob: 0.16f * hop, Lean: Deg(-4),
            LeftLeg: Deg(-12) * hop, RightLeg: Deg(-12) * hop,
            LeftArmSwing: 0, RightArmSwing: 0,
            ArmRaise: Deg(155), ArmSpread: Deg(22) + Deg(12) * wave);

        return new Joints(
            Bob: run * runJ.Bob + idle * idleJ.Bob + cheer * cheerJ.Bob,
            Lean: run * runJ.Lean + idle * idleJ.Lean + cheer * cheerJ.Lean,
            LeftLeg: run * runJ.LeftLeg + idle * idleJ.LeftLeg + cheer * cheerJ.LeftLeg,
            RightLeg: run * runJ.RightLeg + idle * idleJ.RightLeg + cheer * cheerJ.RightLeg,
            LeftArmSwing: run * runJ.LeftArmSwing + idle * idleJ.LeftArmSwing + cheer * cheerJ.LeftArmSwing,
            RightArmSwing: run * runJ.RightArmSwing + idle * idleJ.RightArmSwing + cheer * cheerJ.RightArmSwing,
            ArmRaise: run * runJ.ArmRaise + idle * idleJ.ArmRaise + cheer * cheerJ.ArmRaise,
            ArmSpread: run * runJ.ArmSpread + idle * idleJ.ArmSpread + cheer * cheerJ.ArmSpread);
    }

    /// <summary>The parts' matrices in figure space for a pose (row-vector convention: part * root gives world).</summary>
    public static void Pose(FigurePose pose, out PartMatrices parts)
    {
        var j = Evaluate(pose);
        var lift = Matrix4x4.CreateTranslation(0, j.Bob, 0);
        // The body leans about the hips; the arms ride on the body.
        var hip = new Vector3(0, HipHeight, 0);
        var body = Matrix4x4.CreateRotationX(j.Lean, hip) * lift;
        parts.Body = body;

        var raiseLeft = Matrix4x4.CreateRotationX(-(j.LeftArmSwing + j.ArmRaise));
        var raiseRight = Matrix4x4.CreateRotationX(-(j.RightArmSwing + j.ArmRaise));
        // Spread first, then raise, so raised arms open in a V rather than crossing.
        parts.LeftArm = Matrix4x4.CreateRotationZ(-j.ArmSpread) * raiseLeft
            * Matrix4x4.CreateTranslation(-ShoulderSpread, ShoulderHeight, 0) * body;
        parts.RightArm = Matrix4x4.CreateRotationZ(j.ArmSpread) * raiseRight
            * Matrix4x4.CreateTranslation(ShoulderSpread, ShoulderHeight, 0) * body;

        parts.LeftLeg = Matrix4x4.CreateRotationX(-j.LeftLeg)
            * Matrix4x4.CreateTranslation(-HipSpread, HipHeight, 0) * lift;
        parts.RightLeg = Matrix4x4.CreateRotationX(-j.RightLeg)
            * Matrix4x4.CreateTranslation(HipSpread, HipHeight, 0) * lift;
    }

    private static float Deg(float degrees) => degrees * float.Pi / 180f;
}
