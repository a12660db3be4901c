using Vantrel.Desktop.Hosting;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class LevelCheckTests
{
    // The check runs in a process of its own: what it found must reach the game whole, and a process that died half
    // way must not read as a clean check.
    [Fact]
    public void What_the_check_found_crosses_from_its_process_whole_and_a_cut_answer_is_refused()
    {
        var found = new LevelCheck.Found(2, new[] { "levels/level-05.json", "levels/level-09.json" },
            new[] { "levels/level-05.json:3:4: $.bogus: unknown key 'bogus'", "levels/level-09.json:1:2: $.name: a message\nover two lines" });
        using var output = new StringWriter();
        LevelCheck.Write(found, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

        var read = LevelCheck.Read(lines);

        Assert.Equal(2, read.Count);
        Assert.Equal(found.Files, read.Files);
        Assert.Equal(new[] { found.Lines[0], "levels/level-09.json:1:2: $.name: a message over two lines" }, read.Lines);
        var clean = new StringWriter();
        LevelCheck.Write(new LevelCheck.Found(0, Array.Empty<string>(), Array.Empty<string>()), clean);
        Assert.Equal(0, LevelCheck.Read(clean.ToString().Split('\n')).Count);
        Assert.Throws<InvalidDataException>(() => LevelCheck.Read(Array.Empty<string>()));
        Assert.Throws<InvalidDataException>(() => LevelCheck.Read(lines.Take(1)));
    }
}
