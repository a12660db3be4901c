/*
 * Checks how a figure's pose becomes joint values, part matrices and finally packed instances for
 * drawing. FigureRig works a pose out, PoseTable answers pure poses from stored steps, and
 * FigureBatcher culls figures, picks fine or coarse parts and groups the instances by part. The
 * tests follow that path without opening a window, comparing each stage with the one before it or
 * with values worked by hand. Phase counts cycles, so 0.25 is a quarter of the way through one.
 */
using System.Numerics;
using Vantrel.Desktop.Figures;
using Vantrel.Desktop.Rendering;

namespace Vantrel.Desktop.Tests.Figures;

public sealed class FigureTests
{
    /// <summary>
    /// Takes the hand to be 0.3 below the arm's own origin, so the result follows both the arm's
    /// swing and where the matrix puts the shoulder.
    /// </summary>
    private static Vector3 HandOf(Matrix4x4 arm) => Vector3.Transform(new Vector3(0, -0.3f, 0), arm);

    [Fact]
    public void Cheering_raises_both_hands_above_the_head()
    {
        FigureRig.Pose(FigurePose.Cheering(0.25f), out var parts);

        Assert.True(HandOf(parts.LeftArm).Y > 0.95f, $"left hand at {HandOf(parts.LeftArm)}");
        Assert.True(HandOf(parts.RightArm).Y > 0.95f, $"right hand at {HandOf(parts.RightArm)}");
        // The arms open in a V: each hand stays on its own side.
        Assert.True(HandOf(parts.LeftArm).X < -0.1f && HandOf(parts.RightArm).X > 0.1f);
    }

    [Fact]
    public void Running_swings_the_legs_against_each_other_and_the_arms_against_the_legs()
    {
        var j = FigureRig.Evaluate(FigurePose.Running(0.25f));

        Assert.True(j.LeftLeg > 0.5f);
        // Equal and opposite angles; below, each arm has the opposite sign to the leg on its own
        // side.
        Assert.Equal(-j.LeftLeg, j.RightLeg, 5);
        Assert.True(j.LeftArmSwing < 0 && j.RightArmSwing > 0);
        Assert.True(j.Lean > 0);
    }

    [Fact]
    public void Idle_hands_hang_at_the_sides()
    {
        FigureRig.Pose(FigurePose.Idling(0.3f), out var parts);

        Assert.InRange(HandOf(parts.LeftArm).Y, 0.25f, 0.4f);
        Assert.InRange(HandOf(parts.RightArm).Y, 0.25f, 0.4f);
    }

    [Fact]
    public void A_blend_lies_between_its_poses_and_weights_are_normalised()
    {
        var run = FigureRig.Evaluate(FigurePose.Running(0.1f));
        var cheer = FigureRig.Evaluate(FigurePose.Cheering(0.1f));
        // Weights 2 and 2 are divided by their sum of 4, giving half of each pose, so every joint
        // checked must be the plain mean.
        var half = FigureRig.Evaluate(new FigurePose(2, 0, 2, 0.1f));

        Assert.Equal((run.ArmRaise + cheer.ArmRaise) / 2, half.ArmRaise, 4);
        Assert.Equal((run.Bob + cheer.Bob) / 2, half.Bob, 4);
        // With all weights zero there is no sum to divide by, and the result must be the idle
        // pose.
        Assert.Equal(FigureRig.Evaluate(FigurePose.Idling(0.1f)), FigureRig.Evaluate(new FigurePose(0, 0, 0, 0.1f)));
    }

    [Fact]
    public void Figures_out_of_view_are_culled_and_far_ones_coarse()
    {
        var batcher = new FigureBatcher();
        // The eye is at the origin looking along +Z, with a far distance of 400.
        var view = new ViewVolume(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 1, 0), 60, 16f / 9f, 400);
        batcher.Clear(view);
        void At(float x, float z) =>
            batcher.Add(new FigureDraw(FigureLook.Unit, Matrix4x4.CreateTranslation(x, 0, z), Vector4.One, FigurePose.Idling(0)));

        At(0, 5);      // ahead, near
        At(0, 60);     // ahead, far
        At(0, -5);     // behind
        At(40, 5);     // far off to the side
        At(0, 500);    // beyond the far plane

        // The last three figures are culled; of the two left, the near one counts only as Body and
        // the far one only as BodyCoarse, with its two legs under LegCoarse.
        Assert.Equal(3, batcher.Culled);
        Assert.Equal(1, batcher.Count(FigureBatcher.Part.Body));
        Assert.Equal(1, batcher.Count(FigureBatcher.Part.BodyCoarse));
        Assert.Equal(2, batcher.Count(FigureBatcher.Part.LegCoarse));
    }

    [Fact]
    public void An_instance_matrix_carries_its_tint_in_the_bottom_row_and_raylibs_layout_above()
    {
        // System.Numerics applies the left matrix first, so the scale does not double the
        // translation: it stays (1, 2, 3), held in M41 to M43 until Pack moves it to the last
        // column.
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(1, 2, 3);
        var m = FigureBatcher.Pack(world, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));

        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (m.M41, m.M42, m.M43, m.M44));
        Assert.Equal((1f, 2f, 3f), (m.M14, m.M24, m.M34));   // raylib keeps the translation in the last column
        Assert.Equal(2f, m.M11);
    }

    // The batcher writes each instance straight from the transposed parts: it must equal the part times the root, packed.
    [Theory]
    [InlineData(1f, 0f, 0f, 0.3f)]
    [InlineData(0.4f, 0f, 0.6f, 0.7f)]
    public void A_batched_part_is_the_part_times_the_root_in_raylibs_layout(float run, float idle, float cheer, float phase)
    {
        var batcher = new FigureBatcher();
        var pose = new FigurePose(run, idle, cheer, phase);
        var root = Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 0.5f, -2);
        var tint = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        // No view has been set with Clear, and the figure must still be batched.
        batcher.Add(new FigureDraw(FigureLook.Unit, root, tint, pose));
        // The expected parts come from the table, not from FigureRig: for the pure run, phase 0.3
        // is 76.8 steps of 256 and is looked up at step 77, slightly off the exact pose.
        PoseTable.Pose(pose, out var parts);

        AssertNear(FigureBatcher.Pack(parts.Body * root, tint), batcher.Instances(FigureBatcher.Part.Body)[0]);
        // Arms and legs go in left first, so index 1 is the right arm and index 0 the left leg.
        AssertNear(FigureBatcher.Pack(parts.RightArm * root, tint), batcher.Instances(FigureBatcher.Part.Arm)[1]);
        // Legs are drawn darker than the tint, here (0.156, 0.312, 0.468), with alpha unchanged.
        AssertNear(FigureBatcher.Pack(parts.LeftLeg * root, tint * new Vector4(0.78f, 0.78f, 0.78f, 1f)), batcher.Instances(FigureBatcher.Part.Leg)[0]);
        // The shadow takes the root alone and a fixed colour, whatever the pose or tint.
        AssertNear(FigureBatcher.Pack(root, new Vector4(0.16f, 0.18f, 0.3f, 0.22f)), batcher.Instances(FigureBatcher.Part.Shadow)[0]);

        static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
        {
            for (var i = 0; i < 4; i++)
            {
                for (var j = 0; j < 4; j++)
                {
                    Assert.Equal(expected[i, j], actual[i, j], 5);
                }
            }
        }
    }

    [Fact]
    public void Each_figure_adds_five_parts_a_shadow_and_its_look_s_hat()
    {
        var batcher = new FigureBatcher();
        var pose = FigurePose.Running(0);
        batcher.Add(new FigureDraw(FigureLook.Unit, Matrix4x4.Identity, Vector4.One, pose));
        batcher.Add(new FigureDraw(FigureLook.Leader, Matrix4x4.Identity, Vector4.One, pose));
        batcher.Add(new FigureDraw(FigureLook.Bot, Matrix4x4.Identity, Vector4.One, pose));

        Assert.Equal(3, batcher.Count(FigureBatcher.Part.Body));
        // Two arms for each of three figures; the crown and the cap below appear once each, so
        // neither is given to every look.
        Assert.Equal(6, batcher.Count(FigureBatcher.Part.Arm));
        Assert.Equal(6, batcher.Count(FigureBatcher.Part.Leg));
        Assert.Equal(1, batcher.Count(FigureBatcher.Part.Crown));
        Assert.Equal(1, batcher.Count(FigureBatcher.Part.Cap));
        Assert.Equal(3, batcher.Count(FigureBatcher.Part.Shadow));
    }

    // A pure pose is looked up at the nearest 256th of its cycle, wrapping past a whole cycle; a blend is worked out.
    [Theory]
    [InlineData(1f, 0f, 0f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 0f, 3.126f, 0.125f)]
    [InlineData(0f, 0f, 2f, -0.2501f, 0.75f)]
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f)]
    public void A_pure_pose_comes_from_the_table_at_its_nearest_step(float run, float idle, float cheer, float phase, float step)
    {
        // Phase 3.126 keeps 0.126 of a cycle, 32.3 steps, so step 32 or 0.125; -0.2501 wraps to
        // 0.7499, nearest to step 192 or 0.75. Equality is exact, so the table must hold just what
        // FigureRig computes.
        PoseTable.Pose(new FigurePose(run, idle, cheer, phase), out var looked);
        FigureRig.Pose(new FigurePose(run, idle, cheer, step), out var worked);
        Assert.Equal(worked.Body, looked.Body);
        Assert.Equal(worked.LeftArm, looked.LeftArm);
        Assert.Equal(worked.RightLeg, looked.RightLeg);

        // Phase 0.3 falls between two steps, so an exact match shows that the blend was not
        // rounded to one.
        var blend = new FigurePose(0.5f, 0f, 0.5f, 0.3f);
        PoseTable.Pose(blend, out var blended);
        FigureRig.Pose(blend, out var exact);
        Assert.Equal(exact.LeftArm, blended.LeftArm);
    }
}
