using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Entities;

namespace Vantrel.Game.Tests.Entities;

public sealed class MinionPusherTests
{
    private const float Frame = 0.02f;

    // A 6 m wide, 1.2 m deep band across the player's road at z = 5, turned by the given angle about y.
    private static MinionPusher Pusher(Arena arena, Vector3 direction, float turn = 0f, float z = 5f)
    {
        var obj = arena.World.CreateObject("pusher", arena.Level);
        obj.Transform.Position = new Vector3(0, 0, z);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), turn * float.Pi / 180f);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.6f, 0);
        box.Size = turn % 180f == 0f ? new Vector3(6f, 1.2f, 1.2f) : new Vector3(1.2f, 1.2f, 6f);
        box.IsTrigger = true;
        var trigger = obj.AddComponent<TriggerObject>();
        trigger.filterTag = [Arena.UnitTag];
        var pusher = obj.AddComponent<MinionPusher>();
        pusher.trigger = trigger;
        pusher.direction = direction;
        pusher.drag = 3f;
        return pusher;
    }

    [Fact]
    public void A_running_crowd_is_shoved_aside_by_about_direction_over_drag_and_runs_on()
    {
        using var host = HeadlessHost.Create(frameDelta: Frame, seed: 3);
        var arena = Fixtures.Arena(host);
        var pusher = Pusher(arena, new Vector3(12, 0, 0));
        pusher.side = arena.BotSide;
        var crowd = arena.Row(arena.PlayerSide, new Vector3(-2, 0, 0), 5);
        var own = arena.Unit(arena.BotSide, new Vector3(-2.5f, 0, 9));
        var group = arena.Group(crowd);
        host.StepFrames(1);
        crowd.ForEach(u => u.Attack());
        host.StepFor(1.5f);
        own.Attack(); // once the crowd is out of its way

        host.StepFor(1.5f);

        Assert.NotNull(group);
        for (var i = 0; i < crowd.Count; i++)
        {
            var p = crowd[i].Holder.Position;
            Assert.True(float.Abs(p.X - (i - 2) - 4f) < 0.1f, $"unit {i} at {p}"); // 12 / 3 m
            Assert.Equal(0f, p.Y, 3);
            Assert.True(p.Z > 30f, $"unit {i} stopped at z {p.Z}");
        }

        Assert.True(own.Holder.Position.Z < 0f);
        Assert.Equal(-2.5f, own.Holder.Position.X, 3); // its own side passes
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 180f, -1f)]   // turned, it pushes the other way
    [InlineData(false, 180f, 1f)]   // in world axes the turn does not matter
    public void The_push_follows_the_pushers_axes_when_local(bool local, float turn, float sign)
    {
        using var host = HeadlessHost.Create(frameDelta: Frame);
        var arena = Fixtures.Arena(host);
        var pusher = Pusher(arena, new Vector3(6, 0, 0), turn);
        pusher.local = local;
        var unit = arena.Unit(arena.PlayerSide, Vector3.Zero);
        host.StepFrames(1);
        unit.Attack();

        host.StepFor(2f);

        Assert.Equal(sign * 2f, unit.Holder.Position.X, 0.2f);
    }

    [Fact]
    public void Pushing_on_stay_keeps_moving_a_unit_while_it_is_inside_and_stops_when_it_leaves()
    {
        using var host = HeadlessHost.Create(frameDelta: Frame);
        var arena = Fixtures.Arena(host);
        // A steady force along the band: a unit standing in it is carried to the band's end and left there.
        var pusher = Pusher(arena, new Vector3(30, 0, 0), z: 0f);
        pusher.pushOnStay = true;
        pusher.mode = ForceMode.Force;
        var unit = arena.Unit(arena.PlayerSide, new Vector3(-2, 0, 0));
        host.StepFrames(2);
        Assert.Equal([unit], pusher.Inside);

        host.StepFor(3f);

        Assert.Empty(pusher.Inside);
        var x = unit.Holder.Position.X;
        Assert.InRange(x, 3f, 8f); // past the band's edge at 3 m, by what it carried out
        host.StepFor(1f);
        Assert.Equal(x, unit.Holder.Position.X, 0.1f);
    }
}
