/*
 * Steps an Animator in a headless world and checks its states, cross-fades, float parameters and
 * warnings. Time moves only through the host's frames, so the expected numbers follow from the
 * frame length, the number of frames and the animator's speed.
 */
using Vantrel.Engine.Animation;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Plays_states_cross_fades_and_scales_time_by_speed()
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var animator = host.World.CreateObject("a").AddComponent<Animator>();
        animator.DefaultState = "idle";
        // Before any Play call the default state already counts as the current one.
        Assert.Equal("idle", animator.CurrentState);

        animator.Play("running");
        host.StepFrames(5);
        Assert.Equal(0.5f, animator.StateTime, 4);

        // Playing the state that is already running does not restart it: its time stays at five
        // frames of 0.1 s.
        animator.Play("running");
        Assert.Equal(0.5f, animator.StateTime, 4);

        animator.Speed = 2f;
        // At speed 2 a frame of 0.1 s counts as 0.2 s, half of the 0.4 s fade. The second frame
        // completes it, and the previous state is then cleared to an empty string.
        animator.CrossFade("cheer", 0.4f);
        Assert.Equal("running", animator.PreviousState);
        Assert.True(animator.IsInTransition);
        host.StepFrames(1);
        Assert.Equal(0.5f, animator.TransitionWeight, 4);
        host.StepFrames(1);
        Assert.False(animator.IsInTransition);
        Assert.Equal("", animator.PreviousState);
        Assert.Equal("cheer", animator.CurrentState);
        Assert.Equal(Animator.StringToHash("cheer"), animator.CurrentStateHash);
    }

    [Fact]
    public void Float_parameters_by_id_and_name_agree()
    {
        using var host = HeadlessHost.Create();
        var animator = host.World.CreateObject("a").AddComponent<Animator>();
        var id = Animator.StringToHash("Run");

        // A parameter that was not set reads as 0.
        Assert.Equal(0f, animator.GetFloat(id));
        animator.SetFloat(id, 0.75f);
        Assert.Equal(0.75f, animator.GetFloat("Run"));
        // The hash tells upper from lower case, so Run and run are two parameters.
        Assert.NotEqual(id, Animator.StringToHash("run"));
        Assert.Equal(id, Animator.StringToHash("Run"));
    }

    [Fact]
    public void Unknown_state_is_refused_with_a_warning()
    {
        using var host = HeadlessHost.Create();
        var animator = host.World.CreateObject("a").AddComponent<Animator>();
        // Once the animator has a list of states, a name outside it is refused and the current
        // state plays on. The first test sets no list, and there any name it uses is accepted.
        animator.States = new List<string> { "idle", "running" };
        animator.Play("idle");

        animator.Play("runing");

        Assert.Equal("idle", animator.CurrentState);
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "no state named \"runing\""));
    }
}
