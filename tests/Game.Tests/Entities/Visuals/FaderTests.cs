/*
 * Tests two components that fade a visual over time: one shrinks a trail's width to nothing, the
 * other moves a sprite's alpha to a set value. Each is run with its start flag on and off and then
 * called directly, and without a target each must only warn.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class FaderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TrailFader_with_defaults_shrinks_the_trail_to_nothing_in_1_s_at_start_if_asked(bool doAtStart)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var obj = host.World.CreateObject("rocket");
        var trail = obj.AddComponent<TrailRenderer>();
        var fader = obj.AddComponent<TrailFader>();
        fader.trail = trail;
        fader.doAtStart = doAtStart;
        Assert.Equal(1f, fader.fadeTime);

        // 5 frames of 0.1 s are half of the default 1 s fade, so a fade begun at start is caught
        // midway, and 5 more frames end it.
        host.StepFrames(5);
        Assert.Equal(doAtStart, trail.WidthMultiplier is > 0f and < 1f);
        host.StepFrames(5);
        Assert.Equal(doAtStart ? 0f : 1f, trail.WidthMultiplier);

        // Widening the trail again shows that a later Fade works whether or not one ran at start,
        // and from a width other than 1.
        trail.WidthMultiplier = 2f;
        fader.Fade();
        host.StepFrames(10);
        Assert.Equal(0f, trail.WidthMultiplier);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpriteAlphaSetter_fades_the_sprite_to_its_value_at_start_if_asked_and_on_demand(bool doOnStart)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var obj = host.World.CreateObject("icon");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = Color.Red;
        var setter = obj.AddComponent<SpriteAlphaSetter>();
        setter.target = sprite;
        setter.doOnStart = doOnStart;
        setter.value = 0.25f;
        setter.time = 0.5f;

        // The 0.5 s fade needs 5 frames, so 6 leave one to spare.
        host.StepFrames(6);
        Assert.Equal(doOnStart ? Color.Red.WithAlpha(0.25f) : Color.Red, sprite.Color);

        setter.value = 0f;
        setter.SetAlpha();
        host.StepFrames(5);
        Assert.Equal(0f, sprite.Alpha);
        // Only alpha may change; the red channel has to survive both fades.
        Assert.Equal(1f, sprite.Color.r);
    }

    [Fact]
    public void Faders_without_a_target_warn_and_do_nothing()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("empty");
        obj.AddComponent<TrailFader>().doAtStart = true;
        obj.AddComponent<SpriteAlphaSetter>().doOnStart = true;

        host.StepFrames(2);

        // One warning for each of the two components, and no tween started on a missing target.
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
