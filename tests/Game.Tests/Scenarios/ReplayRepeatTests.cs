using System.Text.RegularExpressions;
using Vantrel.Engine.Hosting;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Scenarios;

/// <summary>
/// Replays and state hashes across fresh processes: a run inside one process could not see state that differs per
/// process (hash seeds, the order of objects by address, tiered compilation's timing).
/// </summary>
public sealed partial class ReplayRepeatTests
{
    [Fact]
    public void A_scripted_arena_session_recorded_in_one_process_replays_to_its_state_hash_in_two_others()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-arena-{Guid.NewGuid():N}.rpl");
        try
        {
            var recorded = RepeatProcess.Finish(RepeatProcess.Start("Vantrel.CrowdRepeat.dll", "record", path, "3000", "9"));
            var first = RepeatProcess.Start("Vantrel.CrowdRepeat.dll", "replay", path);
            // The second replays with the JIT's tiers, its profile-guided code and the wide vector instructions off: float
            // work must not depend on which code the JIT made.
            var second = RepeatProcess.Start(OtherJit, "Vantrel.CrowdRepeat.dll", "replay", path);

            Assert.Matches(@"^frames 3000 state [0-9a-f]{16}$", recorded);
            Assert.Equal(recorded, RepeatProcess.Finish(first));
            Assert.Equal(recorded, RepeatProcess.Finish(second));
            var replay = ReplayFile.Read(path);
            Assert.Equal(3000, replay.Frames.Count);
            Assert.Contains(replay.Frames, f => f.Input.PadAxes.Any(a => a != 0f));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static readonly Dictionary<string, string> OtherJit = new()
    {
        ["DOTNET_TieredCompilation"] = "0",
        ["DOTNET_TieredPGO"] = "0",
        ["DOTNET_ReadyToRun"] = "0",
        ["DOTNET_EnableAVX2"] = "0",
    };

    [Fact]
    public void Ten_thousand_frames_of_both_crowds_fighting_end_on_one_world_state_hash_in_two_processes()
    {
        var first = RepeatProcess.Start("Vantrel.CrowdRepeat.dll", "10000", "400", "7");
        var second = RepeatProcess.Start(OtherJit, "Vantrel.CrowdRepeat.dll", "10000", "400", "7");

        var a = RepeatProcess.Finish(first);
        var b = RepeatProcess.Finish(second);

        var match = Summary().Match(a);
        Assert.True(match.Success, a);
        Assert.Equal(a, b);
        // Fighting all along: thousands of deaths and a hundred launches, not one clash at the start.
        Assert.True(int.Parse(match.Groups["deaths"].Value, System.Globalization.CultureInfo.InvariantCulture) > 2000, a);
        Assert.True(int.Parse(match.Groups["launches"].Value, System.Globalization.CultureInfo.InvariantCulture) > 50, a);
    }

    [GeneratedRegex(@"^frames 10000 live 400 spawned \d+ launches (?<launches>\d+) deaths (?<deaths>\d+) hash [0-9a-f]{16} state [0-9a-f]{16}$")]
    private static partial Regex Summary();
}
