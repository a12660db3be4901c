using System.Diagnostics;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>
/// Physics must repeat across processes, not only within one: a run inside this process cannot see state
/// that differs per process (hash seeds, allocation addresses), so the scene runs in two fresh processes.
/// </summary>
public sealed class CrossProcessRepeatTests
{
    [Fact]
    public void Two_processes_with_one_seed_end_a_scene_of_colliding_spheres_with_one_pose_hash()
    {
        var first = Start();
        var second = Start();

        var a = Finish(first);
        var b = Finish(second);

        Assert.Matches(@"^steps 3000 bodies 61 hash [0-9a-f]{16}$", a);
        Assert.Equal(a, b);
    }

    private static Process Start() => RepeatProcess.Start("Vantrel.PhysicsRepeat.dll", "3000", "60");

    private static string Finish(Process process) => RepeatProcess.Finish(process);
}
