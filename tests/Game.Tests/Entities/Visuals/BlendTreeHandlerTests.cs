/*
 * Runs the same blending cases on two handlers, one a plain object and one a component, and
 * expects the same results from both. Each theory case builds a Rig by variant name, starts blends
 * through it, steps a headless host frame by frame and reads the poses back as animator floats.
 * The state that links one blend to the next is curID: it names the pose that the next BlendTo
 * lowers while the new one rises, and -1 means there is none. The two facts at the end cover a
 * missing animator and a destroyed one.
 */
using Vantrel.Engine.Animation;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tweens;
using EntityHandler = Vantrel.Entities.BlendTreeHandler;
using UtilityHandler = Vantrel.Utility.BlendTreeHandler;

namespace Vantrel.Game.Tests.Entities;

public sealed class BlendTreeHandlerTests
{
    /// <summary>
    /// Animator parameter IDs. They only have to differ from each other and from -1, which stands
    /// for no current pose.
    /// </summary>
    private const int Idle = 11;
    private const int Run = 22;
    private const int Cheer = 33;

    /// <summary>Both variants behind one surface, so every case runs on each.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The constructor sets exactly one of these two. The forwarding members test plain and
        /// otherwise use component with a null-forgiving operator, so leaving both null would make
        /// them throw.
        /// </summary>
        private readonly EntityHandler? plain;
        private readonly UtilityHandler? component;

        /// <summary>
        /// Any variant other than "object" builds the component, so a misspelt name would quietly
        /// test the component twice.
        /// </summary>
        public Rig(string variant, int startID = -1)
        {
            // 0.1 s frames: a blend of 1 s takes 10 frames.
            Host = HeadlessHost.Create(frameDelta: 0.1f);
            var obj = Host.World.CreateObject("figure");
            Animator = obj.AddComponent<Animator>();
            Animator.States = ["Idle", "BlendTree"];
            Animator.DefaultState = "Idle";
            if (variant == "object")
            {
                // With -1 the shorter constructor is called, so the plain handler's own default
                // start is what gets tested.
                plain = startID == -1 ? new EntityHandler(Animator, "BlendTree") : new EntityHandler(Animator, "BlendTree", startID);
            }
            else
            {
                // The component takes its animator and start pose through fields once it is
                // attached, where the plain object takes them in its constructor.
                component = obj.AddComponent<UtilityHandler>();
                component.animator = Animator;
                component.curID = startID;
            }
        }

        public HeadlessHost Host { get; }

        public Animator Animator { get; }

        /// <summary>
        /// The fallback is reached only when plain itself is null. A curID of -1 or 0 is still a
        /// value and passes through.
        /// </summary>
        public int CurID => plain?.curID ?? component!.curID;

        public Tween CurTween => plain?.curTween ?? component!.curTween;

        public Tween NextTween => plain?.nextTween ?? component!.nextTween;

        /// <summary>
        /// Reads the animator rather than the handler, so the cases check what the blend tree would
        /// really be fed.
        /// </summary>
        public float this[int id] => Animator.GetFloat(id);

        /// <summary>
        /// Besides forwarding, checks that the call returns the handler itself, which chained calls
        /// depend on. SetFloat and Reset below do the same.
        /// </summary>
        public void BlendTo(int id, float time, bool completePrev = false)
        {
            if (plain != null)
            {
                Assert.Same(plain, plain.BlendTo(id, time, completePrev));
            }
            else
            {
                Assert.Same(component, component!.BlendTo(id, time, completePrev));
            }
        }

        public void SetFloat(int id, float value, float time)
        {
            if (plain != null)
            {
                Assert.Same(plain, plain.SetFloat(id, value, time));
            }
            else
            {
                Assert.Same(component, component!.SetFloat(id, value, time));
            }
        }

        public void Reset()
        {
            if (plain != null)
            {
                Assert.Same(plain, plain.Reset());
            }
            else
            {
                Assert.Same(component, component!.Reset());
            }
        }

        public void Frames(int n) => Host.StepFrames(n);

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string> Variants => new() { "object", "component" };

    /// <summary>
    /// With curID at -1 there is nothing to lower, so CurTween stays inactive and Idle keeps the
    /// 0.4 set by hand while Run climbs to 1 in 10 frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void The_first_blend_plays_the_blend_tree_and_only_raises_the_target(string variant)
    {
        using var rig = new Rig(variant);
        rig.Animator.SetFloat(Idle, 0.4f);

        rig.BlendTo(Run, 1f);
        Assert.Equal("BlendTree", rig.Animator.CurrentState);
        Assert.False(rig.CurTween.IsActive);
        rig.Frames(10);

        Assert.Equal(1f, rig[Run]);
        Assert.Equal(0.4f, rig[Idle]);
        Assert.Equal(Run, rig.CurID);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_second_blend_lowers_the_first_pose_and_raises_the_next_over_the_same_time(string variant)
    {
        using var rig = new Rig(variant);
        rig.BlendTo(Run, 1f);
        rig.Frames(10);

        rig.BlendTo(Cheer, 1f);
        rig.Frames(4);
        Assert.InRange(rig[Run], 0.01f, 0.99f);
        // One pose falls from 1 to 0 while the other rises from 0 to 1 over the same time, so at
        // any frame they add up to 1. The tolerance only absorbs float rounding.
        Assert.Equal(1f, rig[Run] + rig[Cheer], 1e-5f);
        rig.Frames(6);

        Assert.Equal(0f, rig[Run]);
        Assert.Equal(1f, rig[Cheer]);
        Assert.Equal(Cheer, rig.CurID);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_handler_made_in_a_known_pose_lowers_that_pose_first(string variant)
    {
        // Starting with curID at Idle makes the very first BlendTo behave like a second one. Idle
        // is set to 1 by hand so that its fall to 0 can be seen, and 0.5 s is 5 frames.
        using var rig = new Rig(variant, startID: Idle);
        rig.Animator.SetFloat(Idle, 1f);

        rig.BlendTo(Run, 0.5f);
        rig.Frames(5);

        Assert.Equal(0f, rig[Idle]);
        Assert.Equal(1f, rig[Run]);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void CompletePrev_snaps_the_interrupted_blend_to_its_end_yet_the_new_one_starts_from_the_value_read_before(string variant)
    {
        using var rig = new Rig(variant);
        rig.BlendTo(Run, 1f);
        rig.Frames(5);
        var halfway = rig[Run];
        // Half of the 10 frames gives 0.5 on a straight line. The range also admits a curve that
        // runs ahead of it.
        Assert.InRange(halfway, 0.5f, 0.9f);

        rig.BlendTo(Cheer, 1f, completePrev: true);
        Assert.Equal(1f, rig[Run]);   // the raise of Run was completed...

        // One frame tells the two starts apart: a straight fall from 1 would still be at 0.9,
        // above halfway, while a fall from the earlier reading is already below it.
        rig.Frames(1);
        Assert.True(rig[Run] < halfway, $"...but Run is lowered from {halfway}, got {rig[Run]}");
        rig.Frames(9);
        Assert.Equal(0f, rig[Run]);
        Assert.Equal(1f, rig[Cheer]);
    }

    /// <summary>
    /// The handler remembers one pose only. When Idle interrupts the change from Run to Cheer,
    /// Cheer is the current pose and is lowered, while Run stays at its partial value because
    /// nothing drives it any more. The poses therefore need not add up to 1 after an interruption.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void Without_completePrev_an_interrupted_blend_stops_where_it_is(string variant)
    {
        using var rig = new Rig(variant);
        rig.BlendTo(Run, 1f);
        rig.Frames(10);
        rig.BlendTo(Cheer, 1f);
        rig.Frames(5);
        var run = rig[Run];
        var cheer = rig[Cheer];

        rig.BlendTo(Idle, 1f);
        Assert.Equal(run, rig[Run]);      // its lowering was killed, not completed
        Assert.Equal(cheer, rig[Cheer]);
        rig.Frames(10);

        Assert.Equal(run, rig[Run]);
        Assert.Equal(0f, rig[Cheer]);
        Assert.Equal(1f, rig[Idle]);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void SetFloat_sets_at_once_with_no_time_and_otherwise_tweens_beyond_the_reach_of_Reset(string variant)
    {
        using var rig = new Rig(variant);

        rig.SetFloat(Idle, 0.7f, 0f);
        Assert.Equal(0.7f, rig[Idle]);
        // A time of 0 writes the value directly, so no tween may be left running.
        Assert.Equal(0, rig.Host.World.Tweens.ActiveCount);

        // The target of 2 shows that values are not held to the 0 to 1 range of a blend. Reset
        // comes before the first frame, yet the tween still arrives.
        rig.SetFloat(Cheer, 2f, 1f);
        rig.Reset();
        rig.Frames(10);
        Assert.Equal(2f, rig[Cheer]);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Reset_stops_the_blend_where_it_is_and_the_next_blend_lowers_nothing(string variant)
    {
        using var rig = new Rig(variant);
        rig.BlendTo(Run, 1f);
        rig.Frames(4);
        var run = rig[Run];

        rig.Reset();
        Assert.Equal(-1, rig.CurID);
        Assert.False(rig.NextTween.IsActive);
        rig.Frames(6);
        Assert.Equal(run, rig[Run]);

        // Reset put curID back to -1, so this blend only raises Cheer and Run keeps the value it
        // was stopped at.
        rig.BlendTo(Cheer, 1f);
        rig.Frames(10);
        Assert.Equal(run, rig[Run]);
        Assert.Equal(1f, rig[Cheer]);
    }

    [Fact]
    public void The_component_without_an_animator_warns_and_the_object_refuses_one()
    {
        using var host = HeadlessHost.Create();
        var handler = host.World.CreateObject("figure").AddComponent<UtilityHandler>();
        Assert.Equal("BlendTree", handler.blendTreeName);
        Assert.Equal(-1, handler.curID);

        // The chain runs to its end only if each call still returns the handler when the animator
        // is missing. The three calls leave two warnings between them.
        handler.BlendTo(Run, 1f, false).SetFloat(Run, 1f, 0f).Reset();

        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.Throws<ArgumentNullException>(() => new EntityHandler(null!, "BlendTree"));
    }

    /// <summary>
    /// A plain handler is not part of the scene object, so destroying the object does not remove
    /// the handler with it. The 1 s blend would still be running after 4 frames, so a count of 0
    /// means the animator's end stopped it.
    /// </summary>
    [Fact]
    public void Blend_tweens_stop_with_their_animator()
    {
        using var rig = new Rig("object");
        rig.BlendTo(Run, 1f);
        rig.Frames(2);

        rig.Host.World.Destroy(rig.Animator.SceneObject);
        rig.Frames(2);

        Assert.Equal(0, rig.Host.World.Tweens.ActiveCount);
    }
}
