/*
 * Runs tweens on transforms, materials, renderers, lights and plain values. A test makes a
 * TweenFixture, starts tweens, steps frames of 0.1 s and compares the result, so a 0.5 s tween
 * needs five frames. Linear easing is set where a value on the way is checked, because progress
 * then equals elapsed time over duration. OnUpdate callbacks collect what happens between start
 * and end, such as peaks and landings.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Tweens;

namespace Vantrel.Engine.Tests.Tweens;

public sealed class TweenKindTests
{
    [Fact]
    public void World_and_local_moves_under_a_moved_parent()
    {
        using var f = new TweenFixture();
        var parent = f.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        f.Target.Reparent(parent.Transform, keepWorldPose: false);

        f.Target.TweenMove(new Vector3(110, 0, 0), 0.5f);
        f.Frames(5);
        TweenFixture.Near(new Vector3(110, 0, 0), f.Target.Position);

        // Local (0, 5, 0) is read against the parent at x 100, giving world (100, 5, 0); the world
        // move above lands on its target whatever the parent's place.
        f.Target.TweenLocalMove(new Vector3(0, 5, 0), 0.5f);
        f.Frames(5);
        TweenFixture.Near(new Vector3(100, 5, 0), f.Target.Position);
    }

    /// <summary>
    /// Half-way yaws: Fast takes 270° as -90°, so -45°; the other modes turn the full angle, so
    /// 270° gives 135° and 720° gives 360°.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 0f, 270f, 0f, 5, -45f)] // the short way: 90° the other way round
    [InlineData(RotateMode.FastBeyond360, 0f, 270f, 0f, 5, 135f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 0f, 5, 360f)]
    [InlineData(RotateMode.LocalAxisAdd, 0f, 270f, 0f, 5, 135f)]
    [InlineData(RotateMode.WorldAxisAdd, 0f, 270f, 0f, 5, 135f)]
    public void Rotate_modes_half_way(RotateMode mode, float x, float y, float z, int frames, float yaw)
    {
        using var f = new TweenFixture();
        f.Target.TweenLocalRotate(new Vector3(x, y, z), 1f, mode).SetEase(Ease.Linear);

        f.Frames(frames);

        TweenFixture.Near(Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * float.Pi / 180f), f.Target.LocalRotation);
    }

    [Fact]
    public void Add_modes_turn_about_their_own_axes()
    {
        using var f = new TweenFixture();
        var tilt = Euler.ToQuaternion(new Vector3(0, 0, 90)); // the object's up now points along world -X
        var world = f.World.CreateObject("w").Transform;
        world.LocalRotation = tilt;
        f.Target.LocalRotation = tilt;

        f.Target.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f, RotateMode.LocalAxisAdd);
        world.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f, RotateMode.WorldAxisAdd);
        f.Frames(5);

        // The order of the product tells the modes apart: with the turn on the right it is about
        // the object's own tilted axis, on the left about the world's.
        TweenFixture.Near(tilt * Euler.ToQuaternion(new Vector3(0, 90, 0)), f.Target.LocalRotation);
        TweenFixture.Near(Euler.ToQuaternion(new Vector3(0, 90, 0)) * tilt, world.LocalRotation);
    }

    [Fact]
    public void Incremental_fast_rotation_keeps_turning()
    {
        using var f = new TweenFixture();
        // Each loop starts where the last one ended, so three loops of 90° make 270° in 15 frames.
        f.Target.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f).SetLoops(3, LoopType.Incremental);

        f.Frames(15);

        TweenFixture.Near(Euler.ToQuaternion(new Vector3(0, 270, 0)), f.Target.LocalRotation);
    }

    [Fact]
    public void A_jump_to_its_own_place_rises_by_its_power_and_lands_where_it_started()
    {
        using var f = new TweenFixture();
        f.Target.Position = new Vector3(1, 2, 3);
        var peak = 0f;
        // The top comes half-way, at frame 5, where the height is the start's 2 plus the power of
        // 3.
        f.Target.TweenJump(f.Target.Position, 3f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => peak = float.Max(peak, f.Target.Position.Y));

        f.Frames(10);

        Assert.Equal(5f, peak, 3);
        Assert.Equal(new Vector3(1, 2, 3), f.Target.Position);
    }

    [Fact]
    public void A_jump_hops_count_times_and_snapping_rounds()
    {
        using var f = new TweenFixture();
        var landings = 0;
        var last = 0f;
        var rising = true;
        f.Target.TweenJump(new Vector3(10, 0, 0), 2.4f, 2, 1f, snapping: true).SetEase(Ease.Linear).OnUpdate(() =>
        {
            var p = f.Target.Position;
            Assert.Equal(float.Round(p.X), p.X);
            // Counts the first fall after a rise, which comes once per hop here; equal heights
            // count as rising because rounding can flatten the top.
            if (rising && p.Y < last)
            {
                landings++;
            }

            rising = p.Y >= last;
            last = p.Y;
        });

        f.Frames(10);

        Assert.Equal(2, landings);
        Assert.Equal(new Vector3(10, 0, 0), f.Target.Position);
    }

    [Fact]
    public void Punches_shake_and_end_where_they_started()
    {
        using var f = new TweenFixture();
        f.Target.LocalPosition = new Vector3(1, 1, 1);
        f.Target.LocalScale = new Vector3(2, 2, 2);
        f.Target.LocalEulerAngles = new Vector3(0, 30, 0);
        var start = f.Target.LocalRotation;
        // minX begins at the starting x, so it drops only if the punch swings behind it.
        float maxX = 0, minX = 1, maxScale = 0, maxYaw = 0;
        f.Target.TweenPunchPosition(new Vector3(1, 0, 0), 1f, vibrato: 3, elasticity: 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                maxX = float.Max(maxX, f.Target.LocalPosition.X);
                minX = float.Min(minX, f.Target.LocalPosition.X);
            });
        f.Target.TweenPunchScale(new Vector3(0.5f), 1f, 3, 0.5f).SetEase(Ease.Linear).OnUpdate(() => maxScale = float.Max(maxScale, f.Target.LocalScale.X));
        f.Target.TweenPunchRotation(new Vector3(0, 20, 0), 1f, 3, 0.5f).SetEase(Ease.Linear).OnUpdate(() => maxYaw = float.Max(maxYaw, f.Target.LocalEulerAngles.Y));

        f.Frames(10);

        // Upper bounds are start plus punch: 1 + 1, 2 + 0.5 and 30 + 20 degrees. The peak may fall
        // between two frames, so somewhat lower values pass too.
        Assert.InRange(maxX, 1.5f, 2f);
        Assert.InRange(minX, 0.6f, 0.95f); // swings behind the start, damped by the elasticity
        Assert.InRange(maxScale, 2.3f, 2.5f);
        Assert.InRange(maxYaw, 38f, 50f);
        // After the last frame the start is restored exactly, with no tolerance.
        Assert.Equal(new Vector3(1, 1, 1), f.Target.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), f.Target.LocalScale);
        Assert.Equal(start, f.Target.LocalRotation);
    }

    [Fact]
    public void Colours_fades_widths_floats_and_ints()
    {
        using var f = new TweenFixture();
        var material = new Material { Color = new Color(1, 0, 0, 1) };
        var sprite = f.Target.SceneObject.AddComponent<SpriteRenderer>();
        var trail = f.Target.SceneObject.AddComponent<TrailRenderer>();
        var light = f.Target.SceneObject.AddComponent<Light>();
        var number = 0f;
        var whole = 0;
        var ints = new List<int>();

        material.TweenColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        // Drives a second colour property of the same material, independent of the tween above.
        material.TweenColor(Color.White, Material.EmissionColorProperty, 1f);
        sprite.TweenFade(0f, 1f);
        sprite.TweenColor(new Color(0, 1, 0, 1), 1f);
        trail.TweenWidth(0f, 1f);
        light.TweenColor(Color.Black, 1f);
        f.World.Tweens.To(() => number, v => number = v, 4f, 1f);
        f.World.Tweens.To(() => whole, v => { whole = v; ints.Add(v); }, 3, 1f).SetEase(Ease.Linear);

        f.Frames(5);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), material.Color);
        f.Frames(5);

        Assert.Equal(new Color(0, 0, 1, 1), material.Color);
        Assert.Equal(Color.White, material.EmissionColor);
        Assert.Equal(new Color(0, 1, 0, 1), sprite.Color); // the colour tween owns the alpha too, and it ran last
        Assert.Equal(0f, trail.WidthMultiplier);
        Assert.Equal(Color.Black, light.Color);
        Assert.Equal(4f, number);
        Assert.Equal(3, whole);
        // Ten linear frames give 0.3, 0.6, 0.9 and so on up to 3, and the int setter gets them
        // rounded: 0, 1, 1, 1, 2 and on.
        Assert.Equal(new[] { 0, 1, 1, 1, 2, 2, 2, 2, 3, 3 }, ints);
    }

    [Fact]
    public void A_fade_changes_only_the_alpha()
    {
        using var f = new TweenFixture();
        var material = new Material { Color = new Color(1, 0, 0, 1) };
        material.TweenFade(0.25f, 1f);
        f.Frames(2);
        // Changes the hue mid-fade but keeps the current alpha; a fade that wrote the whole colour
        // would bring the red back.
        material.Color = new Color(0, 1, 0, material.Alpha);

        f.Frames(8);

        Assert.Equal(new Color(0, 1, 0, 0.25f), material.Color);
    }
}
