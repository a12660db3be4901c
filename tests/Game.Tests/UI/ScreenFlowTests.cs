/*
 * Plays through the screens with a whole game running: buttons are pressed, game events raised and
 * frames stepped, then the tests read which windows are shown and what the shared variable assets
 * hold. Most flows run twice, once by pointer and once by keys, with the same expectations. Where
 * something must outlast a launch, two games are started one after the other on the same temporary
 * folder, and the first is disposed before the second reads it. Values that a launch depends on
 * are set in the before callback, ahead of the start.
 */
using System.Text.Json;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Entities;
using Vantrel.UI;
using Vantrel.Variables;
using Vantrel.Tests.Shared;

namespace Vantrel.Game.Tests.UI;

/// <summary>The screens of the shipped start scene clicked through on real frames, by the pointer and by keys alone.</summary>
public sealed class ScreenFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Menu_play_hud_finish_and_on_to_the_next_level(bool keys)
    {
        using var game = GameScreens.Start();
        Assert.True(GameScreens.Shown(game.Menu));
        Assert.False(GameScreens.Shown(game.Hud));
        // Kept so that the end of the test can tell a newly built level from the old one left in
        // place.
        var level = game.Asset<GameObjectVariable>("levelInstance").Value;

        game.Press(GameScreens.ButtonOf(game.Menu, "Play"), keys);

        Assert.False(GameScreens.Shown(game.Menu));
        Assert.True(GameScreens.Shown(game.Hud));
        game.Host.StepFor(0.5f);
        Assert.True(game.World.FindFirst<Player>()!.IsActive);

        game.Raise("finishReached");
        // Assert.Single also fails when two are active, so exactly one praise text may come up for
        // a finish.
        Assert.Single(game.Hud.perfectTexts, l => l.SceneObject.Active);

        var score = game.Asset<PlayerScoreVariable>("playerScore").Value!;
        score.coins = 12;
        // The multiplier is published before the level completes because the finish card works
        // from it: 12 coins times 2 gives the 24 expected on the card and in the currency.
        game.Asset<FloatVariable>("finishCoinsReceived").SetValueAndPublish(2);
        game.Raise("levelCompleted");
        // The card counts the level's coins, pops the multiplier in and then counts the total, in the slow moment
        // of the finish reached.
        game.Host.StepFor(2f);
        Assert.False(GameScreens.Shown(game.Hud));
        Assert.True(GameScreens.Shown(game.Finish));
        Assert.Equal("24", game.Finish.totalCoins!.Text);
        Assert.Equal(24f, game.Asset<FloatVariable>("currency").Value);
        Assert.Equal("1", game.Finish.levelValue!.Text); // the level just won, not the next one

        game.Press(GameScreens.ButtonOf(game.Finish, "Next"), keys);

        Assert.False(GameScreens.Shown(game.Finish));
        Assert.True(GameScreens.Shown(game.Menu));
        // Moving on has to replace the level object and leave the counter at 2, the number the
        // menu then prints.
        Assert.NotSame(level, game.Asset<GameObjectVariable>("levelInstance").Value);
        Assert.Equal(2f, game.Asset<FloatVariable>("completedLevels").Value);
        Assert.Equal("2", game.Menu.levelValueText!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loss_shows_the_retry_screen_which_replays_the_same_level_straight_into_play(bool keys)
    {
        using var game = GameScreens.Start();
        game.Press(GameScreens.ButtonOf(game.Menu, "Play"), keys);
        // Index and instance are remembered separately: a retry must keep the index, which makes
        // it the same level, yet build a new object, which makes it a fresh start.
        var index = game.Asset<FloatVariable>("levelIndex").Value;
        var level = game.Asset<GameObjectVariable>("levelInstance").Value;

        game.Raise("levelFailed");
        game.Host.StepFrames(1);
        Assert.True(GameScreens.Shown(game.Retry));
        Assert.False(GameScreens.Shown(game.Hud));
        // A loss has to switch the character off, otherwise it could still be steered behind the
        // retry screen.
        Assert.False(game.World.FindFirst<Player>()!.IsActive);

        game.Press(GameScreens.ButtonOf(game.Retry, "Again"), keys);

        Assert.False(GameScreens.Shown(game.Retry));
        Assert.False(GameScreens.Shown(game.Menu));
        Assert.True(GameScreens.Shown(game.Hud));
        Assert.Equal(index, game.Asset<FloatVariable>("levelIndex").Value);
        Assert.NotSame(level, game.Asset<GameObjectVariable>("levelInstance").Value);
        AssertInPlay(game);
    }

    [Fact]
    public void R_restarts_the_level_only_in_play_straight_into_play_and_retries_on_the_retry_screen()
    {
        using var game = GameScreens.Start();
        var levelInstance = game.Asset<GameObjectVariable>("levelInstance");
        var onMenu = levelInstance.Value;
        // R pressed on the menu must leave the very same level object in place; AssertInPlay
        // further down then shows that play has begun before R is tried again.
        game.Tap(Engine.Input.Key.R);
        Assert.Same(onMenu, levelInstance.Value); // not in play yet: the menu stays

        game.Press(GameScreens.ButtonOf(game.Menu, "Play"), keys: false);
        AssertInPlay(game);
        var played = levelInstance.Value!;

        game.Tap(Engine.Input.Key.R);

        // The old level must be destroyed as well as replaced, or its objects would stay in the
        // world beside the new ones.
        Assert.True(played.IsDestroyed);
        Assert.NotSame(played, levelInstance.Value);
        Assert.True(GameScreens.Shown(game.Hud));
        Assert.False(GameScreens.Shown(game.Menu));
        AssertInPlay(game);

        // Again on the restarted level, and on the retry screen after a loss, where R retries as its button does.
        var restarted = levelInstance.Value!;
        game.Tap(Engine.Input.Key.R);
        Assert.True(restarted.IsDestroyed);
        AssertInPlay(game);
        game.Raise("levelFailed");
        game.Host.StepFrames(2);
        Assert.True(GameScreens.Shown(game.Retry));
        // Taken again because the restart above replaced the instance; the check has to follow the
        // level that was actually lost.
        var lost = levelInstance.Value!;
        game.Tap(Engine.Input.Key.R);
        Assert.True(lost.IsDestroyed);
        Assert.False(GameScreens.Shown(game.Retry));
        AssertInPlay(game);
    }

    /// <summary>Within a fraction of a second the level's character is switched on and the arrows move it.</summary>
    private static void AssertInPlay(GameScreens game)
    {
        // The 0.3 seconds give a new level time to switch its character on. Up is then held for
        // half a second and must carry it more than 1 unit along Z, which proves that input
        // reaches the character and not just that flags are set. The key is released again so that
        // later steps start without it held.
        game.Host.StepFor(0.3f);
        var player = game.World.FindFirst<Player>()!;
        Assert.True(player.IsActive);
        Assert.True(player.SceneObject.GetComponent<Controls>()!.Enabled);
        var from = player.Transform.Position;
        game.Host.Input.KeyDown(Engine.Input.Key.Up);
        game.Host.StepFor(0.5f);
        game.Host.Input.KeyUp(Engine.Input.Key.Up);
        game.Host.StepFrames(1);
        Assert.True(player.Transform.Position.Z > from.Z + 1f, $"the character did not move: {from} to {player.Transform.Position}");
    }

    [Fact]
    public void The_skins_button_shows_only_past_the_introductory_levels()
    {
        // Only loopFromLevel is changed here, so the completed-level count is still that of a new
        // game. The shop test below uses the same 2 with 4 completed levels and expects the button
        // to show.
        using var game = GameScreens.Start(before: c => c.Asset<FloatVariable>("loopFromLevel").Value = 2);
        Assert.False(game.Menu.skinsButton!.Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_a_saved_game_the_shop_buys_a_skin_the_save_keeps_and_the_leader_wears(bool keys)
    {
        using var data = new TemporaryFolder("shop");
        var folder = data.Path;
        // The inner using ends the first game before the second starts on the folder, so the 500
        // coins can only arrive through the save.
        using (var first = GameScreens.Start(folder))
        {
            first.Asset<FloatVariable>("completedLevels").Value = 4;
            first.Asset<FloatVariable>("currency").Value = 500;
            first.Raise("saveGame");
        }

        using var game = GameScreens.Start(folder, before: c => c.Asset<FloatVariable>("loopFromLevel").Value = 2);
        Assert.True(game.Menu.skinsButton!.Active);
        var coins = game.Asset<FloatVariable>("currency");
        Assert.Equal(500f, coins.Value);

        game.Press(GameScreens.ButtonOf(game.Menu, "Skins"), keys);
        Assert.True(GameScreens.Shown(game.Shop));
        // The price is read before buying and explains the balance checked later: 500 - 200 = 300.
        Assert.False(GameScreens.Shown(game.Menu));
        // The two free first skins, granted at the first launch, are priced in from this launch on.
        Assert.Equal("200", game.Shop.priceText!.Text);

        game.Press(GameScreens.ButtonOf(game.Shop, "Buy"), keys);
        Assert.True(game.Shop.IsRolling);
        // The roll takes an unknown number of frames, so the wait is capped at 600 and fails
        // rather than hanging if the roll does not end.
        Assert.True(game.Host.StepUntil(() => !game.Shop.IsRolling, 600));
        game.Host.StepFrames(1);

        Assert.Equal(300f, coins.Value);
        // The roll picks the skin, so the test does not name one: it takes the selected item of
        // category 0 and only demands that it is no longer skin 0, the first one.
        var bought = game.Shop.selectedItems.Single(i => i.ItemSO!.category!.index == 0);
        Assert.NotEqual(0, bought.ItemSO!.index);
        Assert.False(bought.IsLocked);
        var selected = game.Asset<SkinDataList>("selectedSkins").List;
        Assert.Contains(selected, s => s.skinIndex == bought.ItemSO.index && s.categoryIndex == 0);
        // Pending writes have to reach the disk before the file is parsed, or the test could read
        // an older save.
        game.World.Writes.Flush();
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "playerData.json"))).RootElement;
        Assert.Contains(saved.GetProperty("selectedSkins").EnumerateArray(), e => e.GetProperty("skinIndex").GetInt32() == bought.ItemSO.index);
        Assert.Equal(300, saved.GetProperty("coins").GetInt32());

        // The body colour must come from the bought skin's own look, while the figure still names
        // the crown: buying in category 0 leaves the hat alone.
        var figure = game.World.FindFirst<Player>()!.SceneObject.FindComponentBelow<MeshRenderer>()!;
        var look = bought.ItemSO.model!.GetComponent<SkinLook>()!;
        Assert.Equal(look.bodyColor, figure.Material!.Color);
        Assert.StartsWith("leader:crown:", figure.Figure);

        game.Press(GameScreens.ButtonOf(game.Shop, "Back"), keys);
        Assert.False(GameScreens.Shown(game.Shop));
        Assert.True(GameScreens.Shown(game.Menu));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_mute_and_haptics_survive_a_restart(bool keys)
    {
        using var data = new TemporaryFolder("settings");
        var folder = data.Path;
        using (var game = GameScreens.Start(folder))
        {
            game.Press(GameScreens.ButtonOf(game.Menu, "Settings"), keys);
            Assert.True(GameScreens.Shown(game.Settings));
            game.Press(GameScreens.ButtonOf(game.Settings, "Sound"), keys);
            game.Press(GameScreens.ButtonOf(game.Settings, "Haptics"), keys);
            // One step down from full volume gives 90%, which the second launch must read back as
            // 0.9.
            game.Press(GameScreens.ButtonOf(game.Settings, "Quieter"), keys);
            Assert.Equal("Sound off", game.Settings.soundText!.Text);
            Assert.Equal("90%", game.Settings.volumeText!.Text);
            // The keyboard run leaves by Escape instead of the Done button, so both ways out of
            // the screen are covered.
            if (keys) game.Tap(Engine.Input.Key.Escape);
            else game.Press(GameScreens.ButtonOf(game.Settings, "Done"), keys);
            Assert.False(GameScreens.Shown(game.Settings));
            Assert.True(GameScreens.Shown(game.Menu));
        }

        using var again = GameScreens.Start(folder);
        Assert.True(again.Asset<BoolVariable>("soundMuted").Value);
        Assert.False(again.Asset<BoolVariable>("tapticActive").Value);
        Assert.Equal(0.9f, again.Asset<FloatVariable>("soundVolume").Value, 3);
        Assert.Equal("Sound off", again.Settings.soundText!.Text);
    }

    [Fact]
    public void The_popup_shows_after_the_menu_fade_once_its_level_is_reached_and_continue_closes_it()
    {
        // Two completed levels are set before the start, so the win raised below is what brings
        // the popup's level within reach.
        using var game = GameScreens.Start(before: c => c.Asset<FloatVariable>("completedLevels").Value = 2);
        game.Press(GameScreens.ButtonOf(game.Menu, "Play"), keys: false);
        game.Raise("levelCompleted");
        game.Host.StepFor(0.7f);
        // The popup must hold back while the finish card is up; it may come only after Next has
        // led to the menu and the half second below has passed.
        Assert.False(GameScreens.Shown(game.Popup));

        game.Click(GameScreens.ButtonOf(game.Finish, "Next"));
        game.Host.StepFor(0.5f);

        Assert.True(GameScreens.Shown(game.Popup));
        // Single throws if more than one candidate is left, so this also checks that the keys
        // cannot reach the menu's buttons behind the popup.
        Assert.Same(GameScreens.ButtonOf(game.Popup, "Continue"), game.Focus.Candidates.Single());
        game.Click(GameScreens.ButtonOf(game.Popup, "Continue"));
        game.Host.StepFor(0.3f);
        Assert.False(GameScreens.Shown(game.Popup));
    }
}
