/*
 * Checks what Instantiate copies from an object tree, what it shares and when hooks run on the
 * result. Health gathers the field kinds that matter: plain values, references into and out of the
 * tree, nested records, lists, events and members left out of the copy. Its OnCreate leaves a mark
 * in created, which tells the tests whether the hook ran and whether a parent was already
 * attached. Counter is an asset, so copies go on pointing at the same instance.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Scene;

public interface IHitTarget
{
}

/// <summary>
/// A plain nested object: a copy needs its own instance, and the scene references in its list must
/// be redirected too.
/// </summary>
public sealed class StatsRecord
{
    public int level = 1;
    public List<SceneObject> marks = new();
}

public sealed class Health : Component, IHitTarget
{
    public int health = 10;
    public SceneObject? eye;
    public Health? buddy;
    /// <summary>
    /// Typed as an interface, so redirecting has to go by the object held and not by the declared
    /// field type.
    /// </summary>
    public IHitTarget? target;
    public Counter? outside;
    public List<Transform> points = new();
    public StatsRecord stats = new();
    public DesignerEvent onHit = new();
    /// <summary>
    /// An auto property is not carried over, so a copy starts again from 7.
    /// </summary>
    public int notSerializedByDefault { get; set; } = 7;

    /// <summary>
    /// The attribute makes a private field take part in copying, which would otherwise lose the
    /// value set through Secret.
    /// </summary>
    [Serialized]
    private float secret = 1f;

    [NonSerialized]
    public int skipped = 5;

    /// <summary>
    /// Stays 0 until OnCreate runs, then holds 1 for an object without a parent and 2 for one with
    /// a parent.
    /// </summary>
    public int created;

    public float Secret
    {
        get => secret;
        set => secret = value;
    }

    public void Hit() => health--;

    protected internal override void OnCreate() => created = SceneObject.Parent == null ? 1 : 2;
}

public sealed class Counter : Asset
{
    public int count;

    public void Increase() => count++;
}

public sealed class InstantiateTests
{
    [Fact]
    public void A_copy_carries_current_values_and_redirects_references_inside_the_tree()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var asset = new Counter { Name = "hits" };
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("unit");
        template.Tag = "Player";
        var eye = world.CreateTemplate("eye", template);
        eye.SetActive(false);
        eye.Transform.LocalPosition = new Vector3(0, 2, 0);
        var health = template.AddComponent<Health>();
        var buddy = eye.AddComponent<Health>();
        health.health = 3;
        health.eye = eye;
        health.buddy = buddy;
        health.target = buddy;
        health.points.Add(eye.Transform);
        // Lies outside the copied tree, so the copy must keep this very reference while the entry
        // before it is redirected.
        health.points.Add(outside.Transform);
        health.stats.level = 4;
        health.stats.marks.Add(eye);
        health.Secret = 9f;
        health.skipped = 99;
        health.notSerializedByDefault = 8;
        health.onHit.AddCall(buddy, nameof(Health.Hit)).AddCall(asset, nameof(Counter.Increase));
        var runtime = 0;
        // A listener added in code belongs to this event instance only; the calls added by target
        // and method name are copied.
        health.onHit.AddListener(() => runtime++);

        var copy = world.Instantiate(template, null, new Vector3(5, 0, 0));
        var h = copy.GetComponent<Health>()!;
        var copyEye = copy.FindChild("eye")!;
        var copyBuddy = copyEye.GetComponent<Health>()!;

        Assert.Equal("Player", copy.Tag);
        Assert.False(copyEye.Active);
        // The copy's root is placed at (5, 0, 0) and the eye keeps its local offset (0, 2, 0),
        // giving (5, 2, 0).
        Assert.Equal(new Vector3(5, 2, 0), copyEye.Transform.Position);
        Assert.Equal(3, h.health);
        Assert.Same(copyEye, h.eye);
        Assert.Same(copyBuddy, h.buddy);
        Assert.Same(copyBuddy, h.target);
        Assert.Same(copyEye.Transform, h.points[0]);
        Assert.Same(outside.Transform, h.points[1]);
        Assert.NotSame(health.stats, h.stats);
        Assert.Equal(4, h.stats.level);
        Assert.Same(copyEye, h.stats.marks[0]);
        Assert.Equal(9f, h.Secret);
        Assert.Equal(5, h.skipped);
        Assert.Equal(7, h.notSerializedByDefault);
        Assert.Equal(1, h.created);
        // The copied eye is inactive, so its OnCreate has not run yet.
        Assert.Equal(0, copyBuddy.created);

        h.onHit.Invoke();
        // The call was redirected to the copied buddy, which drops from 10 to 9 while the
        // template's buddy stays at 10.
        Assert.Equal(9, copyBuddy.health);
        Assert.Equal(10, buddy.health);
        Assert.Equal(1, asset.count);
        Assert.Equal(0, runtime);
        Assert.Equal(0, health.created);
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_its_pose_and_gets_hooks_at_once()
    {
        using var host = HeadlessHost.Create();
        var world = host.World;
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var live = world.CreateObject("live", parent);
        live.Transform.LocalPosition = new Vector3(0, 0, 2);
        live.AddComponent<Health>().health = 4;

        var copy = world.Instantiate(live);
        var under = world.Instantiate(live, parent.Transform);
        var typed = world.Instantiate(live.GetComponent<Health>()!);

        // The parent's (1, 0, 0) plus the local (0, 0, 2) gives this world position, kept although
        // the copy has no parent.
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.Null(copy.Parent);
        Assert.Same(parent, under.Parent);
        Assert.Equal(new Vector3(0, 0, 2), under.Transform.LocalPosition);
        Assert.Equal(4, copy.GetComponent<Health>()!.health);
        // The source sits under a parent and holds 2, so 1 proves that the copy ran its own
        // OnCreate.
        Assert.Equal(1, copy.GetComponent<Health>()!.created);
        Assert.NotSame(live, typed.SceneObject);
        Assert.Equal(4, typed.health);
    }

    [Fact]
    public void Templates_get_no_hooks_and_stay_out_of_the_scene()
    {
        using var host = HeadlessHost.Create();
        var template = host.World.CreateTemplate("t");
        var h = template.AddComponent<Health>();
        host.StepFrames(1);

        Assert.Equal(0, h.created);
        Assert.False(template.ActiveInTree);
        Assert.Null(host.World.FindFirst<Health>());
        Assert.DoesNotContain(template.Transform, host.World.RootTransforms);
    }
}

public sealed class NestedTemplateTests
{
    [Fact]
    public void A_copy_made_under_a_template_stays_a_template()
    {
        using var host = HeadlessHost.Create();
        var gate = host.World.CreateTemplate("gate");
        gate.AddComponent<Health>();
        var level = host.World.CreateTemplate("level");

        var nested = host.World.Instantiate(gate, level.Transform);

        Assert.False(nested.InScene);
        Assert.Equal(0, nested.GetComponent<Health>()!.created);
        var played = host.World.Instantiate(level);
        // The value 2 shows that the child was already attached to its parent when OnCreate ran.
        Assert.Equal(2, played.Transform.GetChild(0).SceneObject.GetComponent<Health>()!.created);
    }
}
