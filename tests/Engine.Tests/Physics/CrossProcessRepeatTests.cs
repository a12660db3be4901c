using System.Diagnostics;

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

    private static Process Start()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantrel.PhysicsRepeat.dll"));
        info.ArgumentList.Add("3000");
        info.ArgumentList.Add("60");
        return Process.Start(info) ?? throw new InvalidOperationException("the physics repeat program did not start");
    }

    private static string Finish(Process process)
    {
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the physics repeat program did not finish within 2 minutes");
            }

            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}");
            return stdout.Result.Trim();
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
