/*
 * Pins down how TriggerObject reports entities that enter and leave its collider: the order of its
 * events, the tag filter, the list of entered entities and what clearing does. Tests build a
 * volume and some entities in a headless world, set positions directly and step one frame, which
 * is one physics step. Volume subscribes to the events and writes them to a trace that also
 * records the list's length at that moment. The expected strings thus show whether the list
 * changed before or after an event.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.Game.Tests.Core;

public sealed class TriggerObjectTests
{
    // One fixed physics step per frame.
    private const float Step = 0.02f;
    /// <summary>
    /// A resting place outside the volumes: the widest one here reaches 5 units from the origin
    /// along x.
    /// </summary>
    private static readonly Vector3 Far = new(50, 0, 0);

    /// <summary>
    /// A box with a TriggerObject whose events are recorded in firing order. The listed= number is
    /// read inside the callback, so it tells how many entities the list held at that very moment.
    /// </summary>
    private sealed class Volume
    {
        public Volume(HeadlessHost host, Vector3 size)
        {
            var obj = host.World.CreateObject("volume");
            obj.AddComponent<BoxCollider>().Size = size;
            Trigger = obj.AddComponent<TriggerObject>();
            Trigger.Entered.Subscribe(c => Trace.Add($"entered {c.SceneObject.Name} listed={Trigger.EnteredEntities.Count}"));
            Trigger.Exit.Subscribe(c => Trace.Add($"exit {c.SceneObject.Name} listed={Trigger.EnteredEntities.Count}"));
            Trigger.Triggered.Subscribe(v => Trace.Add($"triggered {v}"));
            Trigger.actionOnTriggerEnter.AddListener(() => Trace.Add($"enter action listed={Trigger.EnteredEntities.Count}"));
            Trigger.actionOnTriggerExit.AddListener(() => Trace.Add($"exit action listed={Trigger.EnteredEntities.Count}"));
        }

        public TriggerObject Trigger { get; }

        public List<string> Trace { get; } = new();
    }

    /// <summary>
    /// Gives the object one sphere per offset, or a single centred one when no offsets are passed,
    /// because DefaultIfEmpty supplies 0. It starts at Far, so a later move to the origin is a real
    /// entry.
    /// </summary>
    private static SceneObject Entity(HeadlessHost host, string name, string tag = "Player", params float[] offsets)
    {
        var obj = host.World.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = Far;
        foreach (var x in offsets.DefaultIfEmpty(0f))
        {
            obj.AddComponent<SphereCollider>().Center = new Vector3(x, 0, 0);
        }

        return obj;
    }

    /// <summary>
    /// Sets the position outright, without passing through the space between, and then steps once
    /// so that physics compares the new overlaps with the previous ones.
    /// </summary>
    private static void MoveTo(HeadlessHost host, SceneObject obj, Vector3 position)
    {
        obj.Transform.Position = position;
        host.StepFrames(1);
    }

    /// <summary>
    /// The first step runs with the unit still outside, so the move afterwards counts as an entry.
    /// The trace is then cleared, and a test sees only what follows, with the unit already listed.
    /// </summary>
    private static (Volume Volume, SceneObject Unit) UnitInside(HeadlessHost host)
    {
        var volume = new Volume(host, new Vector3(4, 4, 4));
        var unit = Entity(host, "unit");
        host.StepFrames(1);
        MoveTo(host, unit, Vector3.Zero);
        volume.Trace.Clear();
        return (volume, unit);
    }

    [Fact]
    public void Defaults_let_the_player_tag_through_with_empty_actions_and_the_editor_colours()
    {
        // Created without a world or scene object, so these are the plain field defaults before
        // any setup has run.
        var trigger = new TriggerObject();

        Assert.Equal(new[] { "Player" }, trigger.filterTag);
        Assert.True(trigger.actionOnTriggerEnter.IsEmpty && trigger.actionOnTriggerExit.IsEmpty);
        Assert.Equal(new Color(0.3f, 1f, 0.3f, 0.15f), trigger.debugColor);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.05f), trigger.debugOutlineColor);
        Assert.Empty(trigger.EnteredEntities);
    }

    [Fact]
    public void Adding_the_component_marks_the_collider_as_a_trigger_or_adds_a_box_trigger()
    {
        using var host = HeadlessHost.Create(Step);
        var withSphere = host.World.CreateObject("sphere");
        var sphere = withSphere.AddComponent<SphereCollider>();
        var bare = host.World.CreateObject("bare");

        // An existing collider is taken over and turned into a trigger; the bare object has none,
        // so the component adds a box of its own.
        var a = withSphere.AddComponent<TriggerObject>();
        var b = bare.AddComponent<TriggerObject>();

        Assert.Same(sphere, a.col);
        Assert.True(sphere.IsTrigger);
        Assert.IsType<BoxCollider>(b.col);
        Assert.True(b.col!.IsTrigger);
    }

    [Fact]
    public void A_collider_added_after_the_component_replaces_the_box_it_added_and_is_the_volume()
    {
        using var host = HeadlessHost.Create(Step);
        var obj = host.World.CreateObject("volume");
        var trigger = obj.AddComponent<TriggerObject>();
        // Added second on purpose: the component has already made its box, and must now give it up
        // for this sphere and follow it in its col field.
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 3f;
        var (entries, exits) = (0, 0);
        trigger.Entered.Subscribe(_ => entries++);
        trigger.Exit.Subscribe(_ => exits++);
        var unit = Entity(host, "unit");
        // Without gravity the body stays where the test puts it instead of gaining fall speed
        // between steps.
        unit.AddComponent<Rigidbody>().UseGravity = false;
        host.StepFrames(1);

        Assert.Same(sphere, Assert.Single(obj.GetComponents<Collider>()));
        Assert.Same(sphere, trigger.col);
        Assert.True(sphere.IsTrigger);

        // Inside the sphere but clear of the unit box that the component added first.
        MoveTo(host, unit, new Vector3(3, 0, 0));
        Assert.Equal(1, entries);
        MoveTo(host, unit, Vector3.Zero);
        MoveTo(host, unit, new Vector3(3, 0, 0));
        // Moving from x = 3 to the centre and back stays within the sphere. Had the first box
        // still counted, these moves would have crossed its edge and raised events.
        Assert.Equal(0, exits);
        MoveTo(host, unit, Far);
        Assert.Equal((1, 1), (entries, exits));
    }

    [Fact]
    public void Entry_and_exit_run_their_steps_in_order_and_triggered_fires_once_per_entry()
    {
        using var host = HeadlessHost.Create(Step);
        var volume = new Volume(host, new Vector3(4, 4, 4));
        var unit = Entity(host, "unit");
        host.StepFrames(1);

        MoveTo(host, unit, Vector3.Zero);
        // Entered fires before the entity is listed, the designer's action after it, and Triggered
        // last. A subscriber to Entered therefore can't expect to find the entity in the list yet.
        Assert.Equal(new[] { "entered unit listed=0", "enter action listed=1", "triggered 1" }, volume.Trace);
        Assert.Equal(new[] { unit }, volume.Trigger.EnteredEntities);
        Assert.Same(unit, volume.Trigger.EnteredEntities[0]);

        volume.Trace.Clear();
        MoveTo(host, unit, Far);
        // Leaving mirrors this: Exit still sees the entity listed, while the action runs once it
        // is gone. Triggered takes no part in an exit.
        Assert.Equal(new[] { "exit unit listed=1", "exit action listed=0" }, volume.Trace);
        Assert.Empty(volume.Trigger.EnteredEntities);
    }

    [Theory]
    [InlineData("Enemy", new[] { "Player" }, false)]
    [InlineData("Player", new string[0], false)]
    [InlineData("MinionGroup", new[] { "Player", "MinionGroup" }, true)]
    [InlineData("player", new[] { "Player" }, false)] // exact comparison
    public void Only_listed_tags_pass_on_entry_and_on_exit(string tag, string[] filter, bool passes)
    {
        using var host = HeadlessHost.Create(Step);
        var volume = new Volume(host, new Vector3(4, 4, 4));
        volume.Trigger.filterTag = filter.ToList();
        var unit = Entity(host, "unit", tag);
        host.StepFrames(1);

        MoveTo(host, unit, Vector3.Zero);
        MoveTo(host, unit, Far);

        // A visit that passes leaves five lines, three on entry and two on exit; a filtered tag
        // leaves none on either side. An empty filter lets nothing through.
        Assert.Equal(passes ? 5 : 0, volume.Trace.Count);
    }

    [Fact]
    public void An_object_with_two_colliders_counts_once_and_leaves_with_its_first_collider()
    {
        using var host = HeadlessHost.Create(Step);
        var volume = new Volume(host, new Vector3(10, 1, 1));
        var unit = Entity(host, "unit", "Player", -1f, 1f);
        host.StepFrames(1);

        MoveTo(host, unit, Vector3.Zero);
        // Both spheres overlap the box in the same step, yet the object is reported once, so entry
        // goes by scene object and not by collider.
        Assert.Equal(1, volume.Trace.Count(l => l.StartsWith("entered", StringComparison.Ordinal)));

        // One collider at x = 4 is still inside, the other at x = 6 has left.
        MoveTo(host, unit, new Vector3(5, 0, 0));
        Assert.Equal(1, volume.Trace.Count(l => l.StartsWith("exit unit", StringComparison.Ordinal)));
        Assert.Empty(volume.Trigger.EnteredEntities);

        MoveTo(host, unit, Far);
        // The second collider leaves now, but the object was already dropped from the list, so no
        // further exit follows.
        Assert.Equal(1, volume.Trace.Count(l => l.StartsWith("exit unit", StringComparison.Ordinal)));
    }

    // A crowd moving through in waves takes a volume from a few inside to many and back: each entity is reported
    // once per visit whichever way the volume keeps count, and a clear in a crowd forgets everyone.
    [Fact]
    public void A_crowd_in_waves_is_reported_once_per_visit_and_listed_exactly()
    {
        using var host = HeadlessHost.Create(Step);
        var volume = new Volume(host, new Vector3(6, 4, 6));
        var units = Enumerable.Range(0, 40).Select(i => Entity(host, $"u{i}")).ToArray();
        host.StepFrames(1);
        // Lays the units on a grid of 8 columns and 5 rows, 0.6 apart, using integer division for
        // the row. Unit 0 stands at (-2.1, 0, -1.2) and unit 39 at (2.1, 0, 1.2), well within the
        // volume's half size of 3.
        Vector3 Inside(int i) => new((i % 8 * 0.6f) - 2.1f, 0, (i / 8 * 0.6f) - 1.2f);
        // The " u" after the verb matches unit names and leaves out lines such as "exit action".
        // The trace is not cleared in this test, so the counts are running totals.
        int Count(string verb) => volume.Trace.Count(l => l.StartsWith(verb + " u", StringComparison.Ordinal));
        // Moves the whole range before a single step, so the volume meets these entries or exits
        // together in one physics step.
        void Wave(int from, int to, bool inside)
        {
            for (var i = from; i < to; i++)
            {
                units[i].Transform.Position = inside ? Inside(i) : Far;
            }

            host.StepFrames(1);
        }

        Wave(0, 40, inside: true);
        // Repeating the wave while the units are still inside must add no entries, so the count
        // stays at 40.
        Wave(0, 40, inside: true);
        Assert.Equal(40, Count("entered"));
        Assert.Equal(units.ToHashSet(), volume.Trigger.EnteredEntities.ToHashSet());

        Wave(0, 35, inside: false);
        Assert.Equal(35, Count("exit"));
        Assert.Equal(units[35..].ToHashSet(), volume.Trigger.EnteredEntities.ToHashSet());

        // Units 35 to 39 never left, so only 35 of the 40 enter again: 40 + 35 = 75.
        Wave(0, 40, inside: true);
        Assert.Equal(75, Count("entered"));
        Assert.Equal(40, volume.Trigger.EnteredEntities.Count);

        volume.Trigger.ClearEntities();
        // These 20 left the list with the clear, so their departure is silent and the exit count
        // stays at 35.
        Wave(0, 20, inside: false);
        Assert.Equal(35, Count("exit"));
        Wave(0, 20, inside: true);
        // The 20 return as new entries, 75 + 20 = 95. Units 20 to 39 are still inside but were
        // forgotten and had no new entry, so the list holds just the first 20.
        Assert.Equal(95, Count("entered"));
        Assert.Equal(units[..20].ToHashSet(), volume.Trigger.EnteredEntities.ToHashSet());
    }

    [Fact]
    public void An_object_inside_before_the_volume_started_is_not_reported_on_leaving()
    {
        using var host = HeadlessHost.Create(Step);
        var obj = host.World.CreateObject("volume");
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        // Set by hand because no TriggerObject exists yet to do it. The overlap starts during the
        // two steps below, before the component is there to hear of it.
        box.IsTrigger = true;
        var unit = Entity(host, "unit");
        unit.Transform.Position = Vector3.Zero;
        host.StepFrames(2);

        var trigger = obj.AddComponent<TriggerObject>();
        var exits = 0;
        trigger.Exit.Subscribe(_ => exits++);
        host.StepFrames(1);
        MoveTo(host, unit, Far);

        // The unit was never listed, and an exit is reported only for a listed entity.
        Assert.Equal(0, exits);
    }

    [Fact]
    public void After_clear_entities_an_object_still_inside_is_dropped_on_exit_and_reported_again_on_entry()
    {
        using var host = HeadlessHost.Create(Step);
        var (volume, unit) = UnitInside(host);

        volume.Trigger.ClearEntities();
        Assert.Empty(volume.Trigger.EnteredEntities);
        // Clearing empties the list without raising Exit or the exit action.
        Assert.Empty(volume.Trace);

        MoveTo(host, unit, Far);
        Assert.Empty(volume.Trace);

        MoveTo(host, unit, Vector3.Zero);
        Assert.Equal("entered unit listed=0", volume.Trace[0]);
    }

    [Fact]
    public void An_object_destroyed_inside_stays_listed_until_cleared()
    {
        using var host = HeadlessHost.Create(Step);
        var (volume, unit) = UnitInside(host);

        // Destroying the unit is not treated as leaving: no exit is raised and the entry stays, so
        // code that reads the list may meet a destroyed object until ClearEntities is called.
        host.World.Destroy(unit);
        host.StepFrames(3);

        Assert.Empty(volume.Trace);
        Assert.Single(volume.Trigger.EnteredEntities);
        volume.Trigger.ClearEntities();
        Assert.Empty(volume.Trigger.EnteredEntities);
    }

    [Fact]
    public void Perform_enter_action_invokes_only_the_designer_event()
    {
        using var host = HeadlessHost.Create(Step);
        var volume = new Volume(host, new Vector3(4, 4, 4));

        // Runs the two action events alone. Entered, Exit and Triggered stay silent and the list
        // is untouched, hence listed=0 on both lines.
        volume.Trigger.PerformEnterAction();
        volume.Trigger.PerformExitAction();

        Assert.Equal(new[] { "enter action listed=0", "exit action listed=0" }, volume.Trace);
    }

    [Fact]
    public void A_throwing_subscriber_is_reported_and_the_entry_still_completes()
    {
        // Declares the exception type the test provokes on purpose; the host then collects the
        // throws in Exceptions, where they are counted.
        using var host = HeadlessHost.Create(Step).DeclareException<InvalidOperationException>();
        var volume = new Volume(host, new Vector3(4, 4, 4));
        volume.Trigger.Entered.Subscribe(_ => throw new InvalidOperationException("subscriber"));
        volume.Trigger.actionOnTriggerEnter.AddListener(() => throw new InvalidOperationException("action"));
        var unit = Entity(host, "unit");
        host.StepFrames(1);

        MoveTo(host, unit, Vector3.Zero);

        // One exception comes from the Entered subscriber and one from the action. Neither stops
        // the steps after it: the unit is still listed and Triggered still fires.
        Assert.Equal(2, host.Exceptions.Count);
        Assert.Single(volume.Trigger.EnteredEntities);
        Assert.Contains("triggered 1", volume.Trace);
    }
}
