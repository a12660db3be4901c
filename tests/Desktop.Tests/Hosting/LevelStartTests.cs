/*
 * Drives LevelStart.Apply on a headless host: each test loads a scene, passes a choice string and
 * reads the outcome from the scene's own levelIndex and currentLevel variables. In the game's own
 * scene two frames are stepped before the call, so that a level is already up, and two after it,
 * so that a change has time to show. Refusals must return false with a message saying what could
 * have been chosen.
 */
using Vantrel.Desktop.Hosting;
using Vantrel.Engine.Hosting;
using Vantrel.Variables;

namespace Vantrel.Desktop.Tests.Hosting;

public sealed class LevelStartTests
{
    [Theory]
    [InlineData("7", 7, "Level 07")]
    [InlineData("level-07", 7, "Level 07")]
    [InlineData("level-03.json", 3, "Level 03")]
    [InlineData("content/levels/level-16.json", 16, "Level 16")]
    [InlineData("arena", 31, "Arena")]  // a level file outside the list is played after its last level
    public void The_chosen_level_is_played_at_once_by_number_or_by_file_name(string choice, int number, string name)
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFrames(2);

        // The error text doubles as the assertion's message, so an unexpected refusal prints its
        // reason.
        Assert.True(LevelStart.Apply(content, choice, host.World.Log, out var error), error);
        host.StepFrames(2);

        // The index counts from zero while choices count from one: "7" gives index 6, and arena,
        // expected as 31, gives index 30, just past the thirty listed levels.
        Assert.Equal(number - 1, (int)content.Asset<FloatVariable>("levelIndex").Value);
        Assert.StartsWith(name, content.Asset<GameObjectVariable>("currentLevel").Value!.Name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0", "--level 0: the level list has 30 levels, numbered 1 to 30")]
    [InlineData("31", "--level 31: the level list has 30 levels, numbered 1 to 30")]
    [InlineData("level-99", "--level level-99: there is no level file content/levels/level-99.json; the level files are arena, level-01")]
    [InlineData("../scenes/main", "--level ../scenes/main: there is no level file")]
    public void A_level_that_is_not_there_is_refused_with_what_there_is(string choice, string message)
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene();
        host.StepFrames(2);
        var level = content.Asset<GameObjectVariable>("currentLevel").Value;

        Assert.False(LevelStart.Apply(content, choice, host.World.Log, out var error));
        host.StepFrames(2);

        Assert.StartsWith(message, error, StringComparison.Ordinal);
        // The same instance after two more frames shows that a refused choice neither rebuilt nor
        // replaced the running level.
        Assert.Same(level, content.Asset<GameObjectVariable>("currentLevel").Value);
    }

    [Fact]
    public void Another_scene_has_no_level_list_to_choose_from()
    {
        using var host = HeadlessHost.Create();
        var content = host.LoadScene("scenes/showcase.json");

        Assert.False(LevelStart.Apply(content, "1", host.World.Log, out var error));
        Assert.StartsWith("--level needs the game's own scene", error, StringComparison.Ordinal);
    }
}
