/*
 * Checks how a Spawner turns its template list into scene objects and reports them through its
 * Spawned stream. Each test subscribes first, because the results are read only from the published
 * lists, then calls Spawn and asserts without stepping a frame, so both the copying and the
 * publishing must be finished when Spawn returns.
 */
using System.Numerics;
using R3;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class SpawnerTests
{
    [Fact]
    public void Spawn_copies_each_template_in_order_under_the_parent_and_publishes_one_list()
    {
        using var host = HeadlessHost.Create();
        var a = host.World.CreateTemplate("A");
        a.Transform.Position = new Vector3(1, 0, 0);
        var b = host.World.CreateTemplate("B");
        var spawner = host.World.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Transform.Position = new Vector3(0, 0, 7);
        spawner.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The null between the two templates must be skipped without an error and without leaving
        // a gap, so the published names are exactly A, B.
        spawner.objects.AddRange(new[] { a, null, b });
        var lists = new List<List<SceneObject>>();
        spawner.Spawned.Subscribe(lists.Add);

        spawner.Spawn();

        var spawned = Assert.Single(lists);
        Assert.Equal(new[] { "A", "B" }, spawned.Select(o => o.Name));
        Assert.All(spawned, o =>
        {
            Assert.True(o.InScene);
            Assert.Same(spawner.Transform, o.Transform.Parent);
            // Template A stood at (1, 0, 0), so finding its copy at (0, 0, 7) shows that the
            // spawner's pose replaced the template's.
            Assert.Equal(new Vector3(0, 0, 7), o.Transform.Position);
            Assert.Equal(spawner.Transform.Rotation, o.Transform.Rotation);
        });
    }

    [Fact]
    public void Templates_keep_their_own_pose_when_asked_and_no_templates_publish_nothing()
    {
        using var host = HeadlessHost.Create();
        var a = host.World.CreateTemplate("A");
        a.Transform.Position = new Vector3(3, 0, 0);
        var spawner = host.World.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Transform.Position = new Vector3(0, 0, 7);
        var lists = new List<List<SceneObject>>();
        spawner.Spawned.Subscribe(lists.Add);

        // The object list is still empty here, and the result must be no publication at all, not
        // an empty list.
        spawner.Spawn();
        Assert.Empty(lists);

        spawner.useSpawnerTransform = false;
        spawner.objects.Add(a);
        spawner.Spawn();

        // The inner Single also proves that the earlier empty call added no list. The position is
        // in world space: although the spawner stands at z = 7, the copy stays at (3, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(Assert.Single(lists)).Transform.Position);
    }
}
