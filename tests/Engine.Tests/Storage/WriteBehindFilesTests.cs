/*
 * Exercises WriteBehindFiles, which replaces whole files on a thread of its own and hands each
 * outcome back later on the thread that collects it. The first two tests use the queue directly
 * and collect through Flush and Dispose; the third uses the one a World owns, where the end of a
 * frame collects. A callback therefore runs only inside one of those calls, which is why the tests
 * change plain variables and lists in it without locking.
 */
using System.Text;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Storage;
using Vantrel.Tests.Shared;

namespace Vantrel.Engine.Tests.Storage;

public sealed class WriteBehindFilesTests : IDisposable
{
    private readonly TemporaryFolder folder = new("write-behind");

    public void Dispose() => folder.Dispose();

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void The_last_of_several_replacements_lands_and_outcomes_come_back_on_the_flushing_thread_not_the_writer()
    {
        var path = Path.Combine(folder.Path, "save.json");
        var other = Path.Combine(folder.Path, "other.json");
        var reports = new List<(string What, Exception? Error, int Thread)>();
        using var writes = new WriteBehindFiles();

        for (var i = 1; i <= 20; i++)
        {
            // Declared inside the loop so that each callback captures its own text; capturing i
            // would let late callbacks report a later number.
            var what = $"save {i}";
            writes.Replace(path, Text(what), e => reports.Add((what, e, Environment.CurrentManagedThreadId)));
        }

        writes.Replace(other, Text("other"), e => reports.Add(("other", e, Environment.CurrentManagedThreadId)));
        writes.Flush();

        Assert.Equal("save 20", File.ReadAllText(path));
        Assert.Equal("other", File.ReadAllText(other));
        Assert.All(reports, r => Assert.Equal((null, Environment.CurrentManagedThreadId), (r.Error, r.Thread)));
        // Replacements overtaken before they started are never reported; the last one and the other file always are.
        Assert.Contains(reports, r => r.What == "save 20");
        Assert.Contains(reports, r => r.What == "other");
        // Two reports if the writer only reached the last save and the other file, 21 if it kept
        // up with all 20 saves.
        Assert.InRange(reports.Count, 2, 21);
        Assert.False(writes.Busy);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_is_reported_with_its_error_and_leaves_no_temporary_and_a_disposed_queue_refuses_more()
    {
        var path = Path.Combine(folder.Path, "taken");
        // A folder at the destination makes the replacement fail, whatever user runs the test.
        Directory.CreateDirectory(path);
        Exception? error = null;
        var reported = false;
        var writes = new WriteBehindFiles();

        writes.Replace(path, Text("x"), e => (error, reported) = (e, true));
        Assert.False(reported);   // nothing is reported from the writer's thread
        // Dispose finishes the queued write and delivers its report before returning, so no Flush
        // is needed.
        writes.Dispose();

        Assert.True(reported);
        Assert.IsAssignableFrom<IOException>(error);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        Assert.Throws<ObjectDisposedException>(() => writes.Replace(path, Text("y")));
    }

    [Fact]
    public void A_world_reports_a_landed_write_at_the_end_of_a_frame_and_writes_what_is_queued_when_disposed()
    {
        var path = Path.Combine(folder.Path, "late.json");
        var reported = 0;
        var host = HeadlessHost.Create(dataFolder: folder.Path);
        host.World.Writes.Replace(path, Text("first"), _ => reported++);
        // Waits for the write itself to finish, so the zero below shows that a finished write
        // stays unreported until a frame collects it.
        Assert.True(SpinWait.SpinUntil(() => !host.World.Writes.Busy, TimeSpan.FromSeconds(30)));
        Assert.Equal(0, reported);

        host.StepFrames(1);
        Assert.Equal(1, reported);

        host.World.Writes.Replace(path, Text("second"));
        host.Dispose();
        Assert.Equal("second", File.ReadAllText(path));
    }
}
