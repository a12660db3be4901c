using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>
/// A unit's motion estimate and the turn of its model towards it: the model's world position is sampled every
/// 0.05 s, and 0.02 s after each sample the heading is the displacement since, times 10. The look rotation of
/// the heading is computed when the heading changes (20 times a second, not every frame), with whether the model
/// has reached it; a turn made by anything else starts the facing again.
/// </summary>
internal sealed class MinionFacing
{
    private const float FacingLerp = 12f;
    private const double SamplePeriod = 0.05;
    private const double SampleSpan = 0.02;
    private const float HeadingScale = 10f;
    private const double TimeEpsilon = 1e-9;

    private Quaternion goal = Quaternion.Identity;
    private bool settled;
    private Quaternion written;

    private double nextSampleAt;
    private double measureAt = double.PositiveInfinity;
    private Vector3 sample;

    /// <summary>The estimated motion; zero until the first measure.</summary>
    public Vector3 MoveDir { get; private set; }

    /// <summary>The first sample is taken one period after the unit starts.</summary>
    public void Begin(double now) => nextSampleAt = now + SamplePeriod;

    public void Sample(Transform model, double now)
    {
        if (now >= measureAt - TimeEpsilon)
        {
            var heading = (model.Position - sample) * HeadingScale;
            measureAt = double.PositiveInfinity;
            if (heading != MoveDir)
            {
                MoveDir = heading;
                goal = Euler.LookRotation(MoveDir, new Vector3(0f, 1f, 0f));
                settled = false;
            }
        }

        if (now >= nextSampleAt - TimeEpsilon)
        {
            sample = model.Position;
            measureAt = nextSampleAt + SampleSpan;
            nextSampleAt += SamplePeriod;
            if (nextSampleAt <= now)
            {
                nextSampleAt = now + SamplePeriod;
            }
        }
    }

    /// <summary>Turns the model a frame's share of the way to the heading's look rotation.</summary>
    public void Face(Transform model, float dt)
    {
        var current = model.LocalRotation;
        if (settled && current == written)
        {
            return;
        }

        var turned = Quaternion.Slerp(current, goal, Math.Clamp(dt * FacingLerp, 0f, 1f));
        if (float.Abs(Quaternion.Dot(turned, goal)) > 0.9999995f)
        {
            turned = goal;
            settled = true;
        }

        model.LocalRotation = turned;
        written = turned;
    }
}
