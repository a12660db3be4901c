using System.Numerics;
using R3;
using Vantrel.Engine.Content;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.Levels;

/// <summary>
/// The arena level, built from the piece templates, played from the start scene with its screens by
/// scripted input. A screen's button is pressed by raising the channel the button raises.
/// </summary>
public sealed class ArenaLevelTests
{
    private sealed class Play : IDisposable
    {
        public Play()
        {
            Host = HeadlessHost.Create();
            Content = Host.LoadScene();
            // The arena is the last level of the list, so a win loops back to the first.
            LastLevel.Load(Host, Content, "levels/arena");
        }

        public HeadlessHost Host { get; }

        public LoadedContent Content { get; }

        /// <summary>The screens shown now, of the menu, the HUD, the finish screen and the game-over window.</summary>
        public List<string> Shown
        {
            get
            {
                var shown = new List<string>();
                Add<MenuUI>("menu");
                Add<InGameUI>("hud");
                Add<FinishUI>("finish screen");
                Add<GameOverUI>("game over");
                return shown;

                void Add<T>(string name)
                    where T : UIWindow
                {
                    if (Host.World.FindFirst<T>() is { IsShown: true })
                    {
                        shown.Add(name);
                    }
                }
            }
        }

        public bool Ended => Shown.Contains("finish screen") || Shown.Contains("game over");

        public SceneObject Level => Content.Asset<GameObjectVariable>("levelInstance").Value!;

        public Player Player => Host.World.FindFirst<Player>()!;

        public Variable Channel(string id) => Content.Asset<Variable>(id);

        public float Value(string id) => Content.Asset<FloatVariable>(id).Value;

        public void Hold(Key key, float seconds)
        {
            Host.Input.KeyDown(key);
            Host.StepFor(seconds);
            Host.Input.KeyUp(key);
            Host.StepFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_arena_plays_from_the_menu_to_the_finish_screen_and_its_button_loads_the_looped_back_level()
    {
        using var play = new Play();
        Assert.Equal(18, play.Value("finishObjectHP")); // the two finishes of this level only, 10 + 8
        var level = play.Level;
        Assert.Same(level, play.Content.Asset<GameObjectVariable>("currentLevel").Value);
        Assert.Equal(14, play.Content.Asset<GameObjectList>("botMinions").List.Count);
        Assert.All(play.Content.Asset<GameObjectList>("botMinions").List, u => Assert.Same(level, u.Transform.Root.SceneObject));
        Assert.Equal(3, play.Content.Asset<GameObjectList>("botLaunchPoints").List.Count);
        var controls = play.Player.GetComponent<Controls>()!;
        Assert.False(controls.Enabled); // no steering before play
        var completed = play.Value("completedLevels");
        var coins = play.Value("currency");

        Assert.Equal(new[] { "menu" }, play.Shown);
        var bot = play.Host.World.FindFirst<Bot>()!;
        var botAt = bot.Transform.Position;
        play.Host.StepFor(1f);
        Assert.Equal(botAt, bot.Transform.Position); // the bot waits for play too

        play.Channel("uiPlay").Publish(); // the menu's play button
        play.Host.StepFrames(2);
        Assert.Equal(new[] { "hud" }, play.Shown);
        Assert.True(play.Player.IsActive && controls.Enabled);

        // Up the left lane: over the free units and the coin into the launch zone, then the crowd runs on alone
        // (each step held a little longer than a tap, since a key eases the leader in).
        for (var i = 0; i < 14; i++)
        {
            play.Hold(Key.Up, 0.3f);
            play.Host.StepFrames(3);
        }

        Assert.True(play.Host.StepUntil(() => play.Ended, 60 * 15));
        Assert.Equal(new[] { "finish screen" }, play.Shown);
        Assert.Equal(0, play.Value("levelIndex")); // looped back from the last level
        Assert.Equal(completed + 1, play.Value("completedLevels"));
        // Finish coins and the coin, times the step of the finish's stage that the crowd left over reached.
        var stage = level.FindComponentBelow<MultiplierStage>()!;
        Assert.True(stage.IsPaid && stage.Reached >= 1);
        Assert.Equal(coins + ((50 + 5) * stage.Reached), play.Value("currency"));
        Assert.False(play.Player.IsActive);
        play.Host.StepFrames(1);
        Assert.False(controls.Enabled);

        // Six of the units that went in come out and cheer at the display points.
        play.Host.StepFor(2f);
        var finish = level.FindChild("Bot Finish")!.GetComponent<FinishObject>()!;
        Assert.Equal(0, finish.health);
        var points = finish.pointsParent!.Children;
        for (var i = 0; i < 6; i++)
        {
            Assert.True(finish.enteredMinions[i].Holder.SceneObject.Active);
            Assert.True(Vector3.Distance(points[i].Position, finish.enteredMinions[i].Holder.Position) < 0.01f);
        }

        play.Channel("uiNextLevel").Publish(); // the finish screen's button
        play.Host.StepFrames(1);
        Assert.True(level.IsDestroyed);
        Assert.Equal(play.Content.Asset<GameObjectList>("levelList").List[0].Name, play.Level.Name);
        Assert.Equal(new[] { "menu" }, play.Shown);
    }

    [Fact]
    public void Left_alone_the_arena_is_lost_to_the_bot_side_and_the_retry_reloads_it_afresh()
    {
        using var play = new Play();
        var level = play.Level;
        var controls = play.Player.GetComponent<Controls>()!;
        play.Channel("uiPlay").Publish();
        play.Host.StepFrames(2);
        var start = play.Player.Transform.Position;

        Assert.True(play.Host.StepUntil(() => play.Ended, 60 * 30));
        Assert.Equal(new[] { "game over" }, play.Shown);
        play.Host.StepFrames(1);
        Assert.False(play.Player.IsActive);
        Assert.False(controls.Enabled);
        play.Hold(Key.Up, 0.5f);
        Assert.Equal(start, play.Player.Transform.Position); // it no longer steers
        var index = play.Value("levelIndex");

        play.Channel("uiRetry").Publish(); // the game-over window's retry
        play.Host.StepFrames(2);
        Assert.Equal(new[] { "hud" }, play.Shown); // straight back into play
        Assert.True(level.IsDestroyed);
        var again = play.Level;
        Assert.Equal("Arena", again.Name);
        Assert.Equal(index, play.Value("levelIndex"));
        Assert.Equal(18, play.Value("finishObjectHP"));
        Assert.Equal(14, play.Content.Asset<GameObjectList>("botMinions").List.Count);
        Assert.All(play.Content.Asset<GameObjectList>("botMinions").List, u => Assert.Same(again, u.Transform.Root.SceneObject));
        Assert.Equal(0, play.Content.Asset<PlayerScoreVariable>("playerScore").Value!.Total);
        Assert.Equal(new Vector3(-4.5f, 0, -8), play.Player.Transform.Position);
        play.Host.StepFor(1f);
        Assert.Equal(new[] { "hud" }, play.Shown); // the lost level's units left play with it: no second loss
        Assert.True(play.Player.IsActive);
    }

    [Fact]
    public void The_pieces_answer_as_their_templates_wire_them()
    {
        using var play = new Play();
        var level = play.Level;
        var hint = level.FindChild("Start Hint")!.FindChild("Text")!;
        Assert.True(hint.Active); // the first level's hint
        var cell = level.FindChild("Cell A")!.GetComponent<Cell>()!;
        var neutral = level.FindChild("Cell B")!.GetComponent<Cell>()!;
        var popIt = level.FindChild("Pop-it")!.GetComponent<PopIt>()!;
        var beacon = level.FindChild("Beacon Left")!.FindChild("Light")!;
        var playerColor = play.Content.Asset<ColorVariable>("playerColor").Value;
        var botColor = play.Content.Asset<ColorVariable>("botColor").Value;
        play.Host.StepFor(0.5f);
        Assert.Equal(playerColor, cell.cellRenderer!.Material!.Color); // owned by the player from the start
        Assert.Null(neutral.Side);

        play.Channel("uiPlay").Publish();
        var beaconStates = new HashSet<bool>();
        for (var i = 0; i < 60 * 8; i++)
        {
            play.Host.StepFrames(1);
            beaconStates.Add(beacon.Active);
        }

        Assert.False(hint.Active);
        Assert.Equal(new[] { false, true }, beaconStates.Order());
        Assert.Same(play.Content.Asset<Variable>("botSide"), cell.Side); // the bot's crowd took both cells
        Assert.Same(play.Content.Asset<Variable>("botSide"), neutral.Side);
        Assert.Equal(botColor, cell.cellRenderer.Material.Color);
        Assert.Equal(botColor, popIt.rend!.Material!.Color);

        // R restarts the level in play.
        play.Host.Input.KeyDown(Key.R);
        play.Host.StepFrames(1);
        play.Host.Input.KeyUp(Key.R);
        play.Host.StepFrames(1);
        Assert.True(level.IsDestroyed);
        Assert.Equal("Arena", play.Level.Name);
    }
}
