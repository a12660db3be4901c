/*
 * Edits content files on disk while a headless world plays them and checks when ContentWatcher
 * reloads the level and when it refuses to. The constructor prepares a private content folder
 * whose level list names one level with one gate, and the gate's multiplyBy serves as the mark
 * that tells one version from the next. Start loads the scene and then attaches the watcher. A
 * test writes a file, waits in real time until the watcher has seen the change, and only then
 * steps frames until Reloads or Errors shows the outcome.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine.Content;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.Variables;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.Content;

/// <summary>
/// Hot reload with the real file system watcher: the shipped content is copied to a folder of the test's own, with one
/// level of its own (a gate) as the only level, and the level file is edited on disk while a headless world plays it.
/// </summary>
public sealed class HotReloadTests : IDisposable
{
    /// <summary>
    /// Relative to the content folder and written with forward slashes, because the watcher reports
    /// errors under this same name.
    /// </summary>
    private const string LevelFile = "levels/watch-test.json";

    private readonly TemporaryFolder folder = new("watch");

    /// <summary>
    /// Runs before every test, since the test framework makes a new instance for each, so edits in
    /// one test cannot reach another.
    /// </summary>
    public HotReloadTests()
    {
        content = folder.Path;
        ContentCopy.Into(content, "assets", "templates", "levels", "scenes", "sounds");

        // The level list holds only the test's level, whatever levels the game ships.
        var managers = Path.Combine(content, "assets", "managers.json");
        // The file may hold comments and trailing commas, which the parser rejects unless told
        // otherwise. The comments are lost when it is written back.
        var assets = JsonNode.Parse(File.ReadAllText(managers), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var list = assets["assets"]!.AsArray().Single(a => (string?)a!["id"] == "levelList")!;
        list["fields"] = new JsonObject { ["list"] = new JsonArray(new JsonObject { ["template"] = "levels/watch-test" }) };
        File.WriteAllText(managers, assets.ToJsonString());
        WriteLevel("2");
    }

    private readonly string content;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void An_edited_gate_restarts_the_level_a_broken_edit_keeps_it_and_the_saved_game_stays()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        var (watcher, loaded) = Start(host);
        // Declared after the host, so it is disposed first and the watcher never outlives the
        // world it watches.
        using var _ = watcher;
        var first = Gate(host);
        Assert.Equal(2, first.multiplyBy);
        var coins = loaded.Asset<FloatVariable>("currency");
        coins.Value = 37;
        host.StepFor(2);
        // Saves are written through a queue, so it is flushed before the file is read. The bytes
        // taken here are the reference for the later checks that a reload leaves the saved game
        // alone.
        host.World.Writes.Flush();
        var saved = File.ReadAllBytes(Path.Combine(host.DataFolder, "playerData.json"));

        Save(watcher, "5");
        Assert.True(host.StepUntil(() => watcher.Reloads == 1, 60), "the edit was not reloaded within a second");
        host.StepFrames(1);

        var second = Gate(host);
        Assert.NotSame(first, second);
        Assert.Equal(5, second.multiplyBy);
        Assert.True(first.IsDestroyed);
        Assert.Equal(37, coins.Value);
        // The reload must keep the very same variable object and not just its value, or code
        // holding the old one would no longer see changes.
        Assert.Same(coins, watcher.Content.Asset<FloatVariable>("currency"));
        host.World.Writes.Flush();
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(host.DataFolder, "playerData.json")));

        // The quotes make this valid JSON with a string where a number is needed, so the error
        // carries a path to the field and not a parse failure.
        Save(watcher, "\"five\"");
        Assert.True(host.StepUntil(() => watcher.Errors.Count > 0, 60));
        // The extra frames give an unwanted reload time to happen before the checks that the old
        // gate is still there.
        host.StepFrames(30);

        Assert.Same(second, Gate(host));
        Assert.Equal(1, watcher.Reloads);
        var error = Assert.Single(watcher.Errors);
        Assert.Equal((LevelFile, "$.children[0].components[0].fields.multiplyBy"), (error.File, error.Path));
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(error.ToString(), StringComparison.Ordinal));
        Assert.Contains(host.World.Log.Lines, l => l.Text.Contains("the running level is kept until they are fixed", StringComparison.Ordinal));

        // A number outside the gate's range is refused the same way: the running level stays.
        Save(watcher, "1");
        // Waits for the range message itself, because the error of the previous edit is still in
        // the list and a count above zero would be true at once.
        Assert.True(host.StepUntil(() => watcher.Errors.Any(e => e.Message.Contains("from 2 to 100", StringComparison.Ordinal)), 60));
        host.StepFrames(30);
        Assert.Same(second, Gate(host));
        Assert.Equal(1, watcher.Reloads);

        Save(watcher, "7");
        // Only the two good edits, 5 and 7, count as reloads; the two refused ones in between do
        // not.
        Assert.True(host.StepUntil(() => watcher.Reloads == 2, 60));
        host.StepFrames(1);

        Assert.Empty(watcher.Errors);
        Assert.Equal(7, Gate(host).multiplyBy);
        Assert.Contains(host.World.Log.Lines, l => l.Text == "Content: the errors are fixed");
        host.World.Writes.Flush();
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(host.DataFolder, "playerData.json")));
    }

    [Fact]
    public void A_burst_of_three_saves_reloads_once_with_the_last_one()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        var (watcher, _) = Start(host);
        using var _ = watcher;
        // Taken before the first write, so that an event arriving during the burst is not missed.
        var seen = watcher.EventsSeen;

        WriteLevel("3");
        WriteLevel("4");
        WriteLevel("6");
        WaitForEvents(watcher, seen);
        Assert.True(host.StepUntil(() => watcher.Reloads == 1, 60));
        // Runs on after the first reload, so that a second one caused by the same burst would show
        // in the count and in the log.
        host.StepFor(2);

        Assert.Equal(1, watcher.Reloads);
        Assert.Equal(6, Gate(host).multiplyBy);
        Assert.Single(host.World.Log.Lines, l => l.Text.Contains("from the new content", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_changes_nothing_reloads_nothing()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        var (watcher, _) = Start(host);
        using var _ = watcher;
        var gate = Gate(host);

        // Writes the same text the constructor wrote. Save still insists that the system reported
        // a change, so the zero below means the watcher compared the content, not that it heard
        // nothing.
        Save(watcher, "2");
        host.StepFor(1);

        Assert.Equal(0, watcher.Reloads);
        Assert.Same(gate, Gate(host));
    }

    [Fact]
    public void A_broken_template_is_reported_first_with_the_levels_that_use_it_under_it()
    {
        using var host = HeadlessHost.Create(new HostSettings { ContentFolder = content });
        var (watcher, _) = Start(host);
        using var _ = watcher;
        var seen = watcher.EventsSeen;

        var gate = Path.Combine(content, "templates", "gates", "add.json");
        // Drops the colon after the name key, which breaks the JSON syntax itself, so the error
        // has a line and column.
        File.WriteAllText(gate, File.ReadAllText(gate).Replace("\"name\":", "\"name\" ", StringComparison.Ordinal));
        WaitForEvents(watcher, seen);
        Assert.True(host.StepUntil(() => watcher.Errors.Count > 0, 60));

        var cause = watcher.Errors[0];
        Assert.Equal("templates/gates/add.json", cause.File);
        Assert.True(cause.Line >= 1 && cause.Column >= 1);
        Assert.StartsWith("invalid JSON: ", cause.Message, StringComparison.Ordinal);
        // The level being played does not use this template, so the further errors need other
        // copied content that does.
        Assert.True(watcher.Errors.Count > 1, "no level uses the add gate any more");
        Assert.All(watcher.Errors.Skip(1), e => Assert.Equal("templates/gates/add.json", e.CausedBy));
        var summary = ContentErrorReport.Summary(watcher.Errors, 12);
        // One line for the cause and one that counts the rest: with four errors, the second line
        // starts with "  3 errors in ".
        Assert.Equal(2, summary.Count);
        Assert.StartsWith($"  {watcher.Errors.Count - 1} errors in ", summary[1], StringComparison.Ordinal);
        var logged = host.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var first = logged.FindIndex(l => l.Contains("the new files have", StringComparison.Ordinal));
        Assert.Equal($"Content: {cause}", logged[first + 1]);
    }

    /// <summary>
    /// Waits for the gate to appear before attaching the watcher, so each test starts from a
    /// running level. The caller disposes the watcher.
    /// </summary>
    private (ContentWatcher Watcher, LoadedContent Content) Start(HeadlessHost host)
    {
        var loaded = host.LoadScene();
        Assert.True(host.StepUntil(() => host.World.FindFirst<Mult>() != null, 30));
        return (new ContentWatcher(host.World, content, loaded), loaded);
    }

    /// <summary>
    /// Searches the whole world and fails unless exactly one live gate exists, so after a reload it
    /// also proves that the old level is gone.
    /// </summary>
    private static Mult Gate(HeadlessHost host)
    {
        var gates = host.World.RootTransforms.SelectMany(t => t.SceneObject.SelfAndDescendants())
            .Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<Mult>()).ToList();
        return Assert.Single(gates);
    }

    /// <summary>
    /// The count is read before the write; read afterwards, it could already include the event, and
    /// the wait would run out.
    /// </summary>
    private void Save(ContentWatcher watcher, string multiplyBy)
    {
        var seen = watcher.EventsSeen;
        WriteLevel(multiplyBy);
        WaitForEvents(watcher, seen);
    }

    // The system reports a save on its own time; the frames that follow are stepped only once it has.
    private static void WaitForEvents(ContentWatcher watcher, long seen)
    {
        // Sleeps in real time, up to 500 times 10 ms, because stepping frames does not make the
        // file system report any sooner.
        for (var i = 0; i < 500 && watcher.EventsSeen == seen; i++)
        {
            Thread.Sleep(10);
        }

        Assert.True(watcher.EventsSeen > seen, "the file system reported no change within 5 s");
        // One save can raise several events, so a short pause lets the rest arrive before frames
        // are stepped.
        Thread.Sleep(50);
    }

    /// <summary>
    /// The argument is pasted in as raw JSON, so 5 becomes a number and a quoted word becomes a
    /// string.
    /// </summary>
    private void WriteLevel(string multiplyBy) => File.WriteAllText(Path.Combine(content, LevelFile), $$"""
        // A level with one multiplying gate, for the hot reload tests.
        {
          "name": "Watch Test Level",
          "components": [{ "type": "Level" }],
          "children": [
            { "name": "Gate", "components": [{ "type": "Mult", "fields": { "type": "Muiltiply", "multiplyBy": {{multiplyBy}} } }] },
          ],
        }
        """);
}
