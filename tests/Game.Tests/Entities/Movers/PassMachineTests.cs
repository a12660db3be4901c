using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Game.Tests.Utility;
using Vantrel.Utility;

namespace Vantrel.Game.Tests.Entities;

/// <summary>
/// The back-and-forth movers share one pass machine, but each reports its start and completion at its own moments.
/// One script (play, stop part-way, play again, play once more after the passes are used up) is traced for each, with
/// the pass count, the pause and first-time flags, which legs' tweens exist and where the target is at every report.
/// </summary>
public sealed class PassMachineTests
{
    private sealed record Case(TweenExtTarget Mover, Func<string> State);

    // Legs of 0.5 s (0.3 s for the first leg of the first pass), frames of 0.1 s, two passes.
    private static Case Make(HeadlessHost host, string kind)
    {
        var start = host.World.CreateObject("start");
        var end = host.World.CreateObject("end");
        end.Transform.Position = new Vector3(10, 0, 0);
        switch (kind)
        {
            case "Mover":
            case "Mover from the target's place":
                var m = Staged.Add<Mover>(host, kind, m =>
                {
                    Setup(m);
                    m.firstTimeDuration = 0.3f;
                    m.endPos = new Vector3(10, 0, 0);
                    m.useTargetStartPos = kind != "Mover";
                    m.Transform.LocalPosition = new Vector3(5, 0, 0);
                });
                return new(m, () => State(m.loopsCount, m.isPaused, m.isFirstTime, m.tween.IsActive, m.tween2.IsActive, m.Transform.LocalPosition.X));
            case "MoverPoints":
                var p = Staged.Add<MoverPoints>(host, kind, p =>
                {
                    Setup(p);
                    p.firstTimeDuration = 0.3f;
                    p.startPoint = start.Transform;
                    p.endPoint = end.Transform;
                    p.Transform.Position = new Vector3(5, 0, 0);
                });
                return new(p, () => State(p.loopsCount, p.isPaused, p.isFirstTime, p.tween.IsActive, p.tween2.IsActive, p.Transform.Position.X));
            case "Jumper":
                var j = Staged.Add<Jumper>(host, kind, j =>
                {
                    Setup(j);
                    j.jumpTo = end.Transform;
                });
                return new(j, () => State(j.loopsCount, j.isPaused, null, null, j.tween2.IsActive, j.Transform.Position.X));
            default:
                var r = Staged.Add<RotatorStartEnd>(host, kind, r =>
                {
                    Setup(r);
                    r.endRotation = new Vector3(0, 90, 0);
                });
                return new(r, () => State(r.loopsCount, r.isPaused, null, r.tween.IsActive, r.tween2.IsActive, r.Transform.LocalEulerAngles.Y));
        }

        static void Setup(TweenExtTarget t)
        {
            t.playOnStart = false;
            t.duration = 0.5f;
            t.loops = 2;
        }
    }

    private static string State(int passes, bool paused, bool? first, bool? leg1, bool leg2, float at) =>
        string.Create(CultureInfo.InvariantCulture,
            $"n{passes}{(paused ? " paused" : "")}{(first == true ? " first" : "")}{(leg1 == true ? " leg1" : "")}{(leg2 ? " leg2" : "")} @{float.Round(at, 1)}");

    private static string Expected(string kind) => kind switch
    {
        // The start is reported as the second leg begins and at the end of Play; the first pass after Play takes the first-time duration.
        "Mover" => """
            1 Play
            1 start n0 leg1 @5
            4 start n0 @0
            4 Stop
            6 Play
            6 start n0 leg1 @0
            8 Play
            8 start n0 leg1 @0
            9 start n0 @0
            14 complete n0 @10
            19 start n1 @0
            24 complete n1 @10
            36 Play
            36 start n2 leg1 @10
            41 start n2 @0
            46 complete n2 @10
            """,
        // Without a first leg both reports of the first pass come inside Play.
        "Mover from the target's place" => """
            1 Play
            1 start n0 first @5
            1 start n0 leg2 @5
            4 Stop
            6 Play
            6 start n0 first @8
            6 start n0 leg2 @8
            8 Play
            8 start n0 leg2 @8.8
            8 start n0 leg2 @8.8
            11 complete n0 @10
            11 start n1 @10
            16 complete n1 @10
            36 Play
            36 start n2 @10
            36 start n2 leg2 @10
            41 complete n2 @10
            """,
        // The start is reported as each pass begins, as its second leg begins, and at the end of Play.
        "MoverPoints" => """
            1 Play
            1 start n0 first @5
            1 start n0 leg1 @5
            4 start n0 @0
            4 Stop
            6 Play
            6 start n0 first @0
            6 start n0 leg1 @0
            8 Play
            8 start n0 leg1 @0
            8 start n0 leg1 @0
            9 start n0 @0
            14 complete n0 @10
            14 start n1 @10
            19 start n1 @0
            24 complete n1 @10
            36 Play
            36 start n2 @10
            36 start n2 leg1 @10
            41 start n2 @0
            46 complete n2 @10
            """,
        // One leg: the start is reported as each pass begins and at the end of Play.
        "Jumper" => """
            1 Play
            1 start n0 @0
            1 start n0 leg2 @0
            4 Stop
            6 Play
            6 start n0 @6
            6 start n0 leg2 @6
            8 Play
            8 start n0 leg2 @7.6
            8 start n0 leg2 @7.6
            11 complete n0 @10
            11 start n1 @10
            16 complete n1 @10
            36 Play
            36 start n2 @10
            36 start n2 leg2 @10
            41 complete n2 @10
            """,
        // Only Play reports the start; every return completes.
        "RotatorStartEnd" => """
            1 Play
            1 start n0 leg1 @0
            4 Stop
            6 Play
            6 start n0 leg1 @54
            8 Play
            8 start n0 leg1 @68.4
            16 complete n0 @0
            26 complete n1 @0
            36 Play
            36 start n2 leg1 @0
            46 complete n2 @0
            """,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("Mover")]
    [InlineData("Mover from the target's place")]
    [InlineData("MoverPoints")]
    [InlineData("Jumper")]
    [InlineData("RotatorStartEnd")]
    public void Each_mover_reports_in_its_own_order_through_play_stop_and_play_again(string kind)
    {
        using var host = HeadlessHost.Create(frameDelta: 0.1f);
        var (mover, state) = Make(host, kind);
        var trace = new List<string>();
        void Mark(string what) => trace.Add($"{host.World.Clock.FrameCount} {what}");
        mover.onStart.AddListener(() => Mark("start " + state()));
        mover.onComplete.AddListener(() => Mark("complete " + state()));
        host.StepFrames(1);

        Mark("Play");
        mover.Play();
        host.StepFrames(3);
        Mark("Stop");
        mover.Stop();
        host.StepFrames(2);
        Mark("Play");
        mover.Play();
        host.StepFrames(2);
        Mark("Play");
        mover.Play(); // mid-leg: resumes the leg's tween
        host.StepFrames(28);
        Mark("Play");
        mover.Play();
        host.StepFrames(15);

        Assert.Equal(Expected(kind), string.Join("\n", trace));
    }
}
