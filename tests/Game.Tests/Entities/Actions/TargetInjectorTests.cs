/*
 * Checks how a target injector passes objects that enter or leave a trigger volume on to the
 * components that accept a target. Scene builds the volume with a recorder, a mover and the
 * injector, and parks two units far outside. Move changes a unit's position and steps one frame,
 * so the crossing is noticed before the next assertion. The recorder's list shows which targets
 * were handed over, including releases.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Utility;

public sealed class TargetInjectorTests
{
    private static readonly Vector3 Far = new(50, 0, 0);

    /// <summary>Records every target it is given, by name ("-" for nothing).</summary>
    private sealed class Recorder : Component, ITargetInjectable
    {
        public List<string> Got { get; } = new();

        public void SetTarget(SceneObject? target) => Got.Add(target?.Name ?? "-");
    }

    private sealed class Scene : IDisposable
    {
        public Scene(Action<TargetInjector>? setup = null)
        {
            Host = HeadlessHost.Create(0.02f);
            var volume = Host.World.CreateObject("volume");
            // The volume stays inactive while it is assembled, so setup can change the injector's
            // fields before activation lets it act on them. Activating earlier could gather the
            // injectables before gatherInjectables is set to false.
            volume.SetActive(false);
            volume.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            volume.AddComponent<TriggerObject>();
            Recorder = volume.AddComponent<Recorder>();
            Mover = volume.AddComponent<MoverTo>();
            Mover.playOnStart = false;
            Injector = volume.AddComponent<TargetInjector>();
            setup?.Invoke(Injector);
            volume.SetActive(true);
            A = Unit("A");
            B = Unit("B");
            Host.StepFrames(1);
        }

        public HeadlessHost Host { get; }

        public Recorder Recorder { get; }

        public MoverTo Mover { get; }

        public TargetInjector Injector { get; }

        public SceneObject A { get; }

        public SceneObject B { get; }

        public void Move(SceneObject unit, Vector3 position)
        {
            unit.Transform.Position = position;
            Host.StepFrames(1);
        }

        public void Dispose() => Host.Dispose();

        private SceneObject Unit(string name)
        {
            var obj = Host.World.CreateObject(name);
            obj.Tag = "Player";
            // The box reaches 2 units from the origin, so a unit at x = 50 starts well outside and
            // its first move to zero is a real entry.
            obj.Transform.Position = Far;
            obj.AddComponent<SphereCollider>();
            return obj;
        }
    }

    [Fact]
    public void With_defaults_every_new_entry_retargets_and_only_the_held_one_releases()
    {
        using var s = new Scene();
        Assert.Same(s.Injector.GetComponent<TriggerObject>(), s.Injector.trigger);
        // Gathering keeps the order in which the components were added: recorder, then mover.
        Assert.Equal(new ITargetInjectable?[] { s.Recorder, s.Mover }, s.Injector.injectables);

        s.Move(s.A, Vector3.Zero);
        Assert.Same(s.A.Transform, s.Mover.target);
        s.Move(s.B, Vector3.Zero);
        Assert.Same(s.B, s.Injector.target);
        // B has replaced A as the target by now, so A's exit is ignored. Only B's exit adds the
        // "-" to the list.
        s.Move(s.A, Far);
        s.Move(s.B, Far);

        Assert.Equal(new[] { "A", "B", "-" }, s.Recorder.Got);
        Assert.Null(s.Injector.target);
        Assert.Null(s.Mover.target);
    }

    /// <summary>
    /// B's entry is ignored while A is held. After A leaves, B is still inside but makes no new
    /// entry, so five more frames bring no injection.
    /// </summary>
    [Fact]
    public void Holding_the_first_keeps_it_until_it_leaves_and_the_one_still_inside_is_not_injected()
    {
        using var s = new Scene(i => i.holdFirstEntered = true);

        s.Move(s.A, Vector3.Zero);
        s.Move(s.B, Vector3.Zero);
        Assert.Same(s.A, s.Injector.target);
        s.Move(s.A, Far);
        s.Host.StepFrames(5);

        Assert.Equal(new[] { "A", "-" }, s.Recorder.Got);
        Assert.Null(s.Injector.target);
    }

    [Fact]
    public void Without_release_the_target_stays_and_set_null_target_forgets_it_quietly()
    {
        using var s = new Scene(i => i.releaseTargetOnExit = false);

        s.Move(s.A, Vector3.Zero);
        s.Move(s.A, Far);
        Assert.Same(s.A, s.Injector.target);

        // Clears only the injector's own field. The recorder gets no "-", so injectables keep
        // whatever target they were last given.
        s.Injector.SetNullTarget();

        Assert.Null(s.Injector.target);
        Assert.Equal(new[] { "A" }, s.Recorder.Got);
    }

    /// <summary>
    /// Destruction must free the hold even though no release is sent: the list goes from A straight
    /// to B with no "-" between.
    /// </summary>
    [Fact]
    public void A_held_target_destroyed_inside_stops_holding()
    {
        using var s = new Scene(i => i.holdFirstEntered = true);
        s.Move(s.A, Vector3.Zero);

        s.Host.World.Destroy(s.A);
        s.Host.StepFrames(1);
        s.Move(s.B, Vector3.Zero);

        Assert.Equal(new[] { "A", "B" }, s.Recorder.Got);
    }

    /// <summary>
    /// Only the listed components are served, so the recorder on the same object gets nothing. The
    /// null entry comes first to show that it is skipped and does not stop the mover behind it.
    /// </summary>
    [Fact]
    public void Listed_injectables_are_kept_when_not_gathering()
    {
        using var s = new Scene(i =>
        {
            i.gatherInjectables = false;
            i.injectables = new List<ITargetInjectable?> { null, i.GetComponent<MoverTo>() };
        });

        s.Move(s.A, Vector3.Zero);

        Assert.Empty(s.Recorder.Got);
        Assert.Same(s.A.Transform, s.Mover.target);
    }

    /// <summary>
    /// A missing trigger gives a warning at start and no exception, so the frame has to complete.
    /// </summary>
    [Fact]
    public void Without_a_trigger_it_warns_and_injects_nothing()
    {
        using var host = HeadlessHost.Create();
        var obj = host.World.CreateObject("lonely");
        obj.AddComponent<TargetInjector>();

        host.StepFrames(1);

        Assert.True(host.World.Log.Contains(LogLevel.Warning, "has no trigger volume"));
    }
}
