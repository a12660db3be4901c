/*
 * Checks that two identically built worlds have equal state hashes and that one small deviation
 * makes them differ. The theory builds a reference world with Change.None and a second one with
 * the case under test; Build makes the same calls in the same order for both, apart from that
 * deviation. A second test covers state that lives outside the scene.
 */
using System.Numerics;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Hosting;

public sealed class StateHashTests
{
    public enum Change
    {
        None,
        OneUlpOfAPosition,
        ARotation,
        AnActiveFlag,
        AName,
        ARandomDraw,
        AnAssetValue,
        ATweenFurther,
        AComponentDisabled,
        AFrameMore,
    }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.OneUlpOfAPosition, false)]
    [InlineData(Change.ARotation, false)]
    [InlineData(Change.AnActiveFlag, false)]
    [InlineData(Change.AName, false)]
    [InlineData(Change.ARandomDraw, false)]
    [InlineData(Change.AnAssetValue, false)]
    [InlineData(Change.ATweenFurther, false)]
    [InlineData(Change.AComponentDisabled, false)]
    [InlineData(Change.AFrameMore, false)]
    public void Two_worlds_hash_alike_until_one_differs_in_anything_the_game_can_see(Change change, bool equal)
    {
        using var a = HeadlessHost.Create();
        var first = Build(a, Change.None);
        using var b = HeadlessHost.Create();
        var second = Build(b, change);

        Assert.Equal(equal, StateHash.Compute(a.World, [first]) == StateHash.Compute(b.World, [second]));
    }

    [Fact]
    public void Game_state_outside_the_scene_joins_the_hash_through_its_parts()
    {
        using var host = HeadlessHost.Create();
        var counter = 0;
        // The lambda captures the variable and not its value, so each hash reads the current
        // counter. No frame runs between the two hashes, which leaves the counter as the one
        // difference.
        host.World.AddStateHashPart(h => h.Add(counter));
        var before = host.StateHash();
        counter++;

        Assert.NotEqual(before, host.StateHash());
    }

    private static Gauge Build(HeadlessHost host, Change change)
    {
        var gauge = new Gauge { Name = "gauge", level = 2.5f, label = "full" };
        var root = host.World.CreateObject(change == Change.AName ? "Rooot" : "Root");
        var child = host.World.CreateObject("Child", root);
        // Adding 1 to the bit pattern of 2f gives the next float up, about 2.00000024, so even a
        // difference in the last bit has to reach the hash.
        child.Transform.LocalPosition = new Vector3(1f, change == Change.OneUlpOfAPosition ? BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(2f) + 1) : 2f, 3f);
        child.Transform.Rotate(new Vector3(0f, change == Change.ARotation ? 30.001f : 30f, 0f));
        var flag = host.World.CreateObject("Flag", root);
        flag.AddComponent<Marker>().Enabled = change != Change.AComponentDisabled;
        flag.SetActive(change != Change.AnActiveFlag);
        host.World.Tweens.Move(child.Transform, new Vector3(5f, 0f, 0f), 10f);
        host.StepFrames(3);
        if (change == Change.ATweenFurther)
        {
            host.World.Tweens.Kill(child.Transform);
            // No frame follows, so the new tween has not moved the child yet: what differs is the
            // state of the tween, not a position.
            host.World.Tweens.Move(child.Transform, new Vector3(5f, 0f, 0f), 10f).SetDelay(0.5f);
        }

        if (change == Change.ARandomDraw)
        {
            // The number is thrown away; drawing it advances the generator, and that is the
            // difference.
            host.World.Random.Range(0, 10);
        }

        if (change == Change.AnAssetValue)
        {
            gauge.label = "fulL";
        }

        if (change == Change.AFrameMore)
        {
            host.StepFrames(1);
        }

        return gauge;
    }

    public sealed class Gauge : Asset
    {
        public float level;
        public string label = "";
    }

    public sealed class Marker : Component
    {
    }
}
