/*
 * Checks how an angle checker judges an arriving target: by the angle between the target's chosen
 * local direction and the line from it to a collider. Ramp builds a headless world with one
 * checker and records every good or bad event in Verdicts, in the order raised. Arrive places a
 * target, hands it over and steps one frame, because the verdict comes in a frame and not inside
 * SetTarget. Tests that change conditions or the debug flag do so after Ramp is built and before
 * Arrive.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using static Vantrel.Entities.AngleCondition;

namespace Vantrel.Game.Tests.Entities;

public sealed class AngleCheckerTests
{
    /// <summary>A checker named Ramp with a unit box at the origin, judging arrivals along the target's forward axis.</summary>
    private sealed class Ramp : IDisposable
    {
        /// <summary>
        /// Passing false leaves the object without a collider, which is the setup for the error
        /// path.
        /// </summary>
        public Ramp(bool withCollider = true)
        {
            Host = HeadlessHost.Create();
            var obj = Host.World.CreateObject("Ramp");
            if (withCollider)
            {
                obj.AddComponent<BoxCollider>();
            }

            Checker = obj.AddComponent<AngleChecker>();
            // Single throws unless exactly one entry is keyed Forward, so renaming that key breaks
            // every test here that builds a Ramp.
            Checker.dir = Checker.directions.Single(d => d.Key == "Forward").Value;
            // The two conditions split the range at 45 with no gap or overlap, so an arrival gives
            // one verdict: 44.9 is good, 45 is bad.
            Checker.goodAngle = new AngleCondition { type = Compare.LessThan, angle = 45 };
            Checker.badAngle = new AngleCondition { type = Compare.GreaterOrEqual, angle = 45 };
            Checker.onGood.AddListener(() => Verdicts.Add("good"));
            Checker.onBad.AddListener(() => Verdicts.Add("bad"));
            // This frame runs before any target exists. Tests replace the conditions afterwards
            // and expect the new ones to count, so the checker has to read them when it judges and
            // not keep copies from its start.
            Host.StepFrames(1);
        }

        public HeadlessHost Host { get; }

        public AngleChecker Checker { get; }

        public List<string> Verdicts { get; } = new();

        /// <summary>A target at the position, turned by yaw degrees, handed to the checker and judged on the next frame.</summary>
        public SceneObject Arrive(Vector3 position, float yaw = 0f)
        {
            var target = Host.World.CreateObject("unit");
            target.Transform.Position = position;
            // Yaw turns about the vertical axis, so 90 swings the forward axis from +Z to +X. The
            // checker's angle has no sign, so -45 and 45 measure the same.
            target.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * float.Pi / 180f);
            Checker.SetTarget(target);
            Host.StepFrames(1);
            return target;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Pins what the editor shows. GetFields without DeclaredOnly also returns inherited public
    /// fields, so adding, renaming or moving a public instance field, here or in a base class,
    /// fails the last assertion.
    /// </summary>
    [Fact]
    public void The_editor_offers_six_directions_in_order_after_the_other_fields()
    {
        using var ramp = new Ramp();
        var directions = ramp.Checker.directions;

        Assert.Equal(["Up", "Down", "Right", "Left", "Forward", "Back"], directions.Select(d => d.Key));
        Assert.Equal([new Vector3(0, 1, 0), -new Vector3(0, 1, 0), Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ], directions.Select(d => d.Value));
        Assert.Equal(
            ["target", "col", "dir", "goodAngle", "badAngle", "onGood", "onBad", "debug", "directions"],
            typeof(AngleChecker).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name));
    }

    /// <summary>
    /// From (0, 0, -5) the line to the box points along +Z, so the measured angle equals the yaw.
    /// With debug on, an arrival logs the angle first and the verdict second.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "good")]      // straight on: the line to the box runs along the target's forward axis
    [InlineData(90f, 90f, "bad")]     // the same approach by a target turned a quarter: its forward axis is now across the line
    [InlineData(180f, 180f, "bad")]
    public void The_angle_is_taken_between_the_target_s_own_direction_and_the_line_to_the_collider(float yaw, float expected, string verdict)
    {
        using var ramp = new Ramp();
        ramp.Checker.debug = true;

        ramp.Arrive(new Vector3(0f, 0f, -5f), yaw);

        Assert.Equal([verdict], ramp.Verdicts);
        var lines = ramp.Host.World.Log.Lines.Select(l => l.Text).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Ramp enter angle = ", lines[0], StringComparison.Ordinal);
        // The number is parsed back with the invariant culture and compared within 0.01, so the
        // log has to use a point as decimal separator whatever the machine's locale.
        Assert.Equal(expected, float.Parse(lines[0]["Ramp enter angle = ".Length..], CultureInfo.InvariantCulture), 0.01f);
        Assert.Equal("Ramp " + verdict + " angle", lines[1]);
    }

    /// <summary>
    /// The corner row goes from (-3.5, -3.5) to the box corner at (-0.5, -0.5), a step of (3, 3)
    /// and so exactly 45°. The same pose has to flip its verdict when equality moves from the bad
    /// to the good condition. The 44.9 row limits any rounding: a tolerance of 0.1° would turn it
    /// bad.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, -3.5f, 0f, false, "bad")]   // the line to the box's corner runs at 45° to forward (float sums gave 44.999996)
    [InlineData(-3.5f, -3.5f, 0f, true, "good")]
    [InlineData(0f, -5f, 45f, true, "good")]       // straight on, turned an eighth (float poses gave 45.000004)
    [InlineData(0f, -5f, -45f, false, "bad")]
    [InlineData(0f, -5f, 44.9f, false, "good")]
    public void An_arrival_at_exactly_the_boundary_angle_meets_the_or_equal_condition(float x, float z, float yaw, bool equalIsGood, string verdict)
    {
        using var ramp = new Ramp();
        if (equalIsGood)
        {
            ramp.Checker.goodAngle = new AngleCondition { type = Compare.LessOrEqual, angle = 45 };
            ramp.Checker.badAngle = new AngleCondition { type = Compare.GreaterThan, angle = 45 };
        }

        ramp.Arrive(new Vector3(x, 0f, z), yaw);

        Assert.Equal([verdict], ramp.Verdicts);
    }

    /// <summary>
    /// The quarter turn measures 90, which is above 10 and below 170. The good event comes first,
    /// and the bad test still runs after a good one.
    /// </summary>
    [Fact]
    public void Both_conditions_are_tested_so_one_arrival_can_be_good_and_then_bad()
    {
        using var ramp = new Ramp();
        ramp.Checker.debug = true;
        ramp.Checker.goodAngle = new AngleCondition { type = Compare.GreaterThan, angle = 10 };
        ramp.Checker.badAngle = new AngleCondition { type = Compare.LessThan, angle = 170 };

        ramp.Arrive(new Vector3(0f, 0f, -5f), yaw: 90f);

        Assert.Equal(["good", "bad"], ramp.Verdicts);
        // Skip(1) passes over the measured-angle line that debug writes before the verdicts.
        Assert.Equal(["Ramp good angle", "Ramp bad angle"], ramp.Host.World.Log.Lines.Skip(1).Select(l => l.Text));
        Assert.All(ramp.Host.World.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    /// <summary>
    /// A point inside the box is its own nearest point, so the line has no length and the angle
    /// counts as 0. Measuring to the box's centre instead would give about 117° here and fail.
    /// </summary>
    [Fact]
    public void A_target_inside_the_collider_measures_0_degrees()
    {
        using var ramp = new Ramp();
        ramp.Checker.goodAngle = new AngleCondition { type = Compare.LessOrEqual, angle = 0 };

        ramp.Arrive(new Vector3(0.1f, 0.2f, 0f), yaw: 90f);

        Assert.Equal(["good"], ramp.Verdicts);
    }

    [Fact]
    public void Each_new_target_is_judged_once_and_a_missing_one_keeps_the_current()
    {
        using var ramp = new Ramp();
        var first = ramp.Arrive(new Vector3(0f, 0f, -5f));
        Assert.Equal(["good"], ramp.Verdicts);

        // Neither handing over the same object again nor passing null may cause a second verdict
        // or clear the target.
        ramp.Checker.SetTarget(first);
        ramp.Checker.SetTarget(null);
        ramp.Host.StepFrames(3);
        Assert.Equal(["good"], ramp.Verdicts);
        Assert.Same(first.Transform, ramp.Checker.target);

        // This is a new object at the same spot, so it is judged afresh; the identity of the
        // target matters, not its position.
        ramp.Arrive(new Vector3(0f, 0f, -5f), yaw: 90f);
        Assert.Equal(["good", "bad"], ramp.Verdicts);
        Assert.Empty(ramp.Host.World.Log.Lines);   // no debug lines unless asked
    }

    [Fact]
    public void A_destroyed_target_is_not_taken_and_not_judged()
    {
        using var ramp = new Ramp();
        var first = ramp.Arrive(new Vector3(0f, 0f, -5f));
        var gone = ramp.Host.World.CreateObject("unit");
        ramp.Host.World.Destroy(gone);
        ramp.Host.StepFrames(1);

        ramp.Checker.SetTarget(gone);
        Assert.Same(first.Transform, ramp.Checker.target);

        // Writing the field directly bypasses the check in SetTarget, so the judging step has to
        // recognise a destroyed target by itself.
        ramp.Checker.target = gone.Transform;
        ramp.Host.StepFrames(2);
        Assert.Equal(["good"], ramp.Verdicts);
    }

    /// <summary>
    /// Two arrivals over several frames still leave a single log line, so the error must not be
    /// repeated per target or per frame.
    /// </summary>
    [Fact]
    public void Without_a_collider_it_logs_one_error_and_never_judges()
    {
        using var ramp = new Ramp(withCollider: false);

        ramp.Arrive(new Vector3(0f, 0f, -5f));
        ramp.Arrive(new Vector3(0f, 0f, -6f));

        Assert.Empty(ramp.Verdicts);
        var error = Assert.Single(ramp.Host.World.Log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Missing collider reference in angle checker Ramp", error.Text);
    }
}
