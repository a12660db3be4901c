using Vantrel.Engine.Hosting;
using Vantrel.Entities;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Autoplay;

/// <summary>How one level went for a scripted player: won or not, in how many frames, and the crowd's figures.</summary>
/// <param name="Level">The level's place in the list, from 1.</param>
/// <param name="Name">The level's name.</param>
/// <param name="Won">True when the finish screen came up before the time ran out.</param>
/// <param name="Frames">Frames of play, from the level's start to its end or the time limit.</param>
/// <param name="MostUnits">The player's side's units alive at once, at most (counted every few frames).</param>
/// <param name="IntoFinish">The player's units that ran into the bot side's finish.</param>
/// <param name="Coins">Coins the level paid.</param>
/// <param name="BaseLeft">The player's own finish: hit points left at the end, of those it started with (the margin a win held).</param>
/// <param name="BaseHealth">The player's own finish's hit points at the start (0 in a level without one).</param>
public sealed record LevelTrialResult(int Level, string Name, bool Won, int Frames, int MostUnits, int IntoFinish, float Coins, int BaseLeft = 0, int BaseHealth = 0);

/// <summary>
/// Plays one level of the shipped level list from a fresh saved game with a scripted player, from the menu through the
/// game's own input, until it is won or lost or the time runs out: the figures the level table and the difficulty
/// tests read.
/// </summary>
public static class LevelTrial
{
    private const int CountEvery = 10;

    /// <summary>The seed a trial plays from unless told otherwise: the tests' own.</summary>
    public const int DefaultSeed = 12345;

    /// <summary>The number of levels in the shipped list.</summary>
    public static int LevelCount()
    {
        using var host = HeadlessHost.Create();
        return host.LoadScene().Asset<GameObjectList>("levelList").List.Count;
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (1-based) for at most <paramref name="seconds"/> of game time, from the
    /// random seed <paramref name="seed"/>; an <paramref name="idle"/> player starts the level and then does nothing.
    /// </summary>
    public static LevelTrialResult Play(int level, ScriptedPlayerSettings? settings = null, double seconds = 180, int seed = DefaultSeed, bool idle = false)
    {
        using var host = HeadlessHost.Create(seed: seed);
        var content = host.LoadScene();
        var list = content.Asset<GameObjectList>("levelList").List;
        if (level < 1 || level > list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"the level list holds levels 1 to {list.Count}");
        }

        var world = host.World;
        var playerSide = content.Asset<Variable>("playerSide");
        var currency = content.Asset<FloatVariable>("currency");
        content.Asset<FloatVariable>("levelIndex").Value = level - 1;
        content.Asset<Variable>("retryLevel").Publish();
        var player = new ScriptedPlayer(world, settings);
        host.InputSource = player;
        if (!host.StepUntil(() => world.FindFirst<Player>() is { IsActive: true }, 60 * 10))
        {
            throw new InvalidOperationException($"level {level}: play never began (clicks: {string.Join(", ", player.Clicks)})");
        }

        if (idle) host.InputSource = null;
        var own = world.FindAll<FinishObject>().FirstOrDefault(f => f.side == playerSide);
        var baseHealth = own?.health ?? 0;
        var coinsBefore = currency.Value;
        var started = world.Clock.FrameCount;
        var most = 0;
        var limit = (int)(seconds * 60);
        bool Shown<T>() where T : UIWindow => world.FindFirst<T>() is { IsShown: true };
        for (var f = 0; f < limit && !Shown<FinishUI>() && !Shown<GameOverUI>(); f++)
        {
            host.StepFrames(1);
            if (f % CountEvery == 0)
            {
                most = Math.Max(most, world.FindAll<Minion>().Count(m => m.Side == playerSide && m.SceneObject.ActiveInTree));
            }
        }

        var into = world.FindAll<FinishObject>().Where(f => f.side != playerSide).Sum(f => f.enteredMinions.Count);
        return new LevelTrialResult(level, list[level - 1].Name, Shown<FinishUI>(), (int)(world.Clock.FrameCount - started), most, into, currency.Value - coinsBefore,
            own?.health ?? 0, baseHealth);
    }
}
