/*
 * Floods a headless host with exceptions thrown from component updates and checks that the log
 * stays small while the host still counts them. The first exception from a place is logged in full
 * with its stack; repeats are folded into single "(again: ...)" lines that come at growing
 * intervals, and a summary follows when the host is disposed. The tests vary the message, the
 * object, the component kind and the throwing line to show which of them make an exception a new
 * one. Simulated hours are stepped at a fixed frame length, so expected line numbers can be worked
 * out from frame counts.
 */
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Scene;

public sealed class ExceptionFloodTests
{
    private sealed class Broken : Component
    {
        public bool OtherSite { get; set; }

        protected internal override void OnUpdate()
        {
            if (OtherSite)
            {
                throw new InvalidOperationException("broken elsewhere");
            }

            // The frame number makes the message different in each frame, so repeats cannot be
            // recognised by comparing texts.
            throw new InvalidOperationException($"broken at frame {World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_component_throwing_every_frame_for_an_hour_is_logged_in_full_once_then_counted_at_a_falling_rate()
    {
        // Frames of 0.1 s, the longest a frame may take: an hour is 36,000 frames.
        var host = HeadlessHost.Create(frameDelta: 0.1f).DeclareException<InvalidOperationException>();
        host.World.CreateObject("level").AddComponent<Broken>();

        host.StepFrames(36_000);
        // Disposed by hand, before the log is read, because the summary lines are written at that
        // point.
        host.Dispose();

        var lines = host.World.Log.Lines;
        Assert.Equal(36_000, host.Exceptions.Count);
        var first = lines[0];
        Assert.StartsWith("InvalidOperationException: broken at frame 1\n", first.Text, StringComparison.Ordinal);
        Assert.Contains(nameof(Broken.OnUpdate), first.Text, StringComparison.Ordinal);
        Assert.Contains("level:Broken", first.ToString(), StringComparison.Ordinal);

        // Count lines 1, 2, 4 and 8 s apart, then every 10 s: about 360 lines for the hour, a few tens of kilobytes.
        var counts = lines.Where(l => l.Text.Contains("(again:", StringComparison.Ordinal)).ToList();
        // At 0.1 s a frame, the gaps of 1, 2, 4 and 8 s are 10, 20, 40 and 80 frames: 1 + 10 = 11,
        // then 31, 71 and 151; from there the gap stays at 100 frames.
        Assert.Equal([11L, 31, 71, 151, 251, 351], counts.Take(6).Select(l => l.Frame));
        Assert.Contains("broken at frame 11 (again: 10 more in 1 s, 11 since frame 1)", counts[0].Text, StringComparison.Ordinal);
        // Four count lines up to frame 151 and 358 more at 100-frame gaps make 362; the full line
        // and the summary come on top.
        Assert.InRange(lines.Count, 350, 380);
        Assert.True(lines.Sum(l => l.ToString().Length) < 64 * 1024, "the hour's log should be a few tens of kilobytes");
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain('\n', l.Text));

        // The summary at exit: every exception counted, the last ones too.
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text == "Exceptions this run: 36000 from 1 place(s), 1 of them repeated");
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text == "36000 x InvalidOperationException: broken at frame 1 (first at frame 1)");
    }

    // One short-lived object a frame, each under its own name, each throwing once before it goes.
    private sealed class ThrowsOnce : Component
    {
        protected internal override void OnUpdate()
        {
            // Destroy only takes effect at the end of the frame, so the name can still be read for
            // the message; it has to come first, as nothing after the throw would run.
            Destroy(SceneObject);
            throw new InvalidOperationException($"{SceneObject.Name} broke");
        }
    }

    private sealed class SpawnsThrowers : Component
    {
        /// <summary>
        /// Numbers the objects, so no two of them share a name or a message.
        /// </summary>
        private int n;

        protected internal override void OnUpdate() => World.CreateObject($"unit {n++}").AddComponent<ThrowsOnce>();
    }

    private sealed class OtherKind : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("broken at frame");
    }

    [Fact]
    public void The_same_exception_from_another_object_of_the_kind_is_counted_and_another_kind_or_site_is_logged_in_full()
    {
        using var host = HeadlessHost.Create().DeclareException<InvalidOperationException>();
        host.World.CreateObject("a").AddComponent<Broken>();
        host.World.CreateObject("b").AddComponent<Broken>();
        var c = host.World.CreateObject("c");
        c.AddComponent<Broken>();
        host.World.CreateObject("d").AddComponent<OtherKind>();
        host.StepFrames(1);
        // From frame 2 on, c throws at its other line, which makes a new place although object and
        // component stay the same.
        c.GetComponent<Broken>()!.OtherSite = true;

        host.StepFrames(5);

        // Only a line logged in full holds a line break, from its stack trace.
        var full = host.World.Log.Lines.Where(l => l.Text.Contains('\n')).Select(l => $"{Log.Describe(l.Context)} {l.Frame}").ToList();
        Assert.Equal(["a:Broken 1", "d:OtherKind 1", "c:Broken 2"], full);
        Assert.Equal(3, host.World.Log.Lines.Count);
    }

    [Fact]
    public void An_hour_of_short_lived_objects_each_under_its_own_name_throwing_once_a_frame_adds_a_few_hundred_lines()
    {
        // 60 frames a second for an hour: 216,000 objects, each throwing once under its own name.
        var host = HeadlessHost.Create(frameDelta: 1f / 60f).DeclareException<InvalidOperationException>();
        host.World.Log.Capture = false;
        var path = Path.Combine(Path.GetTempPath(), $"vantrel-flood-{Guid.NewGuid():N}.log");
        var start = DateTimeOffset.UnixEpoch;
        // The sink takes its time from the world's clock, not from the machine's.
        var file = new FileLogSink(path, clock: () => start.AddSeconds(host.World.Clock.RealTime));
        host.World.Log.AddSink(file);
        host.World.CreateObject("spawner").AddComponent<SpawnsThrowers>();

        host.StepFrames(216_000);
        // The host goes first so that its closing lines can still reach the file; the sink is then
        // closed before the file is read.
        host.Dispose();
        file.Dispose();

        // An object spawned in one frame throws in the next, so the last one never gets to throw;
        // the bound leaves room for that.
        Assert.True(host.Exceptions.Count >= 215_000, $"{host.Exceptions.Count} exceptions");
        var lines = File.ReadAllLines(path);
        var bytes = new FileInfo(path).Length;
        File.Delete(path);
        Assert.InRange(lines.Length, 300, 1_000);
        Assert.InRange(bytes, 1, 256 * 1024);
        Assert.Equal(0, file.DroppedLines); // the digest alone keeps it small: the budget is never reached
        Assert.Contains(lines, l => l.Contains("InvalidOperationException: unit ", StringComparison.Ordinal) && l.Contains("(again: ", StringComparison.Ordinal));
    }
}
