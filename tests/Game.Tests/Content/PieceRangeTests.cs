/*
 * Checks that the content validator refuses numbers outside the range a field allows. Each case
 * takes one shipped file, swaps a single setting for a bad value in memory and validates the whole
 * content with that file replaced, so nothing on disk changes.
 */
using System.Text;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;

namespace Vantrel.Game.Tests.Content;

/// <summary>Numbers that would break a level (a finish that falls at once, a gate that shrinks) are content errors.</summary>
public sealed class PieceRangeTests
{
    /// <summary>
    /// Read once and shared by all cases, so a case must not alter it.
    /// </summary>
    private static readonly ContentSource Shipped = ContentSource.FromFolder(ContentFolder.Locate());

    [Theory]
    [InlineData("levels/level-03.json", "\"#Bot Finish/finish.health\": 60", "\"#Bot Finish/finish.health\": 0", "from 1 to 100000")]
    [InlineData("levels/level-03.json", "\"#Bot Finish/finish.health\": 60", "\"#Bot Finish/finish.health\": -5", "from 1 to 100000")]
    [InlineData("levels/arena.json", "\"#wall.health\": 6", "\"#wall.health\": 0", "from 1 to 100000")]
    [InlineData("templates/finish/bot.json", "\"health\": 10", "\"health\": 0", "from 1 to 100000")]
    [InlineData("templates/walls/wall.json", "\"health\": 10", "\"health\": 0", "from 1 to 100000")]
    [InlineData("templates/gates/multiply.json", "\"multiplyBy\": 2", "\"multiplyBy\": 1", "from 2 to 100")]
    [InlineData("templates/gates/add.json", "\"addAmount\": 2", "\"addAmount\": 0", "from 1 to 1000")]
    [InlineData("templates/cells/cell.json", "\"colorChangeTime\": 0.3", "\"colorChangeTime\": -1", "from 0 to 60")]
    [InlineData("templates/actions/slow-fall.json", "\"targetScale\": 0.3", "\"targetScale\": -0.3", "from 0 to 10")]
    [InlineData("templates/actions/slow-fall.json", "\"setFor\": 0.8", "\"setFor\": -1", "from 0 to 60")]
    public void A_number_that_breaks_a_level_is_refused_by_the_loader_and_the_validator(string file, string find, string replace, string range)
    {
        var text = Encoding.UTF8.GetString(Shipped.Get(file)!.Bytes!);
        // Fails early if the shipped file no longer holds the text. Otherwise the replacement
        // would do nothing and the case would test unchanged content.
        Assert.Contains(find, text, StringComparison.Ordinal);
        using var host = HeadlessHost.Create();

        var errors = ContentValidator.Validate(host.World, Shipped.With(file, text.Replace(find, replace, StringComparison.Ordinal)));

        // Only errors in the edited file are counted, and there must be exactly one. For a
        // multiplyBy of 1, its message has to contain "a finite number from 2 to 100".
        var error = Assert.Single(errors, e => e.File == file);
        Assert.Contains($"a finite number {range}", error.Message, StringComparison.Ordinal);
    }
}
