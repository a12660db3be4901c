/*
 * Checks the settings window and the leader's dresser on a bare headless host, without the shipped
 * scene. Each test builds just the components it needs, fills their fields by hand and steps
 * frames so that their hooks run. The settings tests separate two kinds of value: those in shared
 * variables, which the window must both write and follow, and the program's own preferences, which
 * must be on disk as soon as they change. The dresser test goes from selected skins through the
 * item list to the figure's name and material colour.
 */
using Vantrel.Data;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Entities;
using Vantrel.Game.Tests.Variables;
using Vantrel.Managers;
using Vantrel.UI;
using Vantrel.Variables;

namespace Vantrel.Game.Tests.UI;

public sealed class SettingsAndDresserTests
{
    /// <summary>
    /// Builds a window with only the sound and haptics controls, at full volume with the sound on
    /// and haptics on. The preference texts stay unset here; the test that needs them builds its
    /// own window.
    /// </summary>
    private static SettingsUI Settings(HeadlessHost host) =>
        Windows.Add<SettingsUI>(host, (s, content) =>
        {
            s.soundVolume = Probe.Float(1f);
            s.soundMuted = new BoolVariable { Name = "muted" };
            s.tapticActive = new BoolVariable { Name = "haptics" };
            s.tapticActive.Value = true;
            var slider = Windows.Child(content, "Slider");
            slider.AddComponent<RectTransform>();
            s.volumeSlider = slider.AddComponent<Slider>();
            // Wired by hand, as there is no scene to do it. Without this listener, moving the
            // slider would not reach soundVolume.
            s.volumeSlider.onValueChanged.AddListener(s.SetVolume);
            s.volumeText = Windows.Label(content, "Volume");
            s.soundText = Windows.Label(content, "Sound");
            s.hapticsText = Windows.Label(content, "Haptics");
            s.soundIcon = Windows.Child(content, "SoundIcon").AddComponent<Image>();
        });

    [Fact]
    public void The_programs_own_settings_are_kept_at_once_shown_on_the_screen_and_read_back_after_a_restart()
    {
        using var folder = new Vantrel.Tests.Shared.TemporaryFolder("settings-screen");
        using (var host = HeadlessHost.Create(dataFolder: folder.Path))
        {
            var settings = Windows.Add<SettingsUI>(host, (s, content) =>
            {
                s.fullscreenText = Windows.Label(content, "Fullscreen");
                s.windowSizeText = Windows.Label(content, "Window");
                s.uiScaleText = Windows.Label(content, "Scale");
                s.reducedMotionText = Windows.Label(content, "Motion");
                s.colorBlindText = Windows.Label(content, "Colour");
                s.steeringText = Windows.Label(content, "Steering");
            });
            host.StepFrames(1);
            // Full screen goes on, the size change takes it off again, and the second toggle puts
            // it back. Both facts must therefore survive together: full screen is on and 1600 x
            // 900 is remembered for the window.
            settings.ToggleFullscreen();
            settings.NextWindowSize();   // back to a window, of the next size
            settings.ToggleFullscreen();
            // Six steps up must end at exactly 200%, which is read back as a scale of 2 after the
            // restart.
            for (var i = 0; i < 6; i++) settings.UiScaleUp();
            settings.ToggleReducedMotion();
            settings.ToggleColorBlindSafe();
            host.StepFrames(1);
            Assert.Equal("Drag: joystick", settings.steeringText!.Text);
            // The default was checked just above, so this toggle has to turn the text and the
            // stored preference to following the pointer.
            settings.ToggleSteering();
            Assert.Equal(("Fullscreen", "Window 1600 x 900", "200%", "Reduced motion on", "Colour-blind safe on", "Drag: follow the pointer"),
                (settings.fullscreenText!.Text, settings.windowSizeText!.Text, settings.uiScaleText!.Text, settings.reducedMotionText!.Text, settings.colorBlindText!.Text, settings.steeringText.Text));
        }

        // Nothing saved it on the way out: each change was written as it was made.
        using var again = HeadlessHost.Create(dataFolder: folder.Path);
        var prefs = again.World.Preferences;
        Assert.Equal((true, (1600, 900), 2f, true, true, true), (prefs.Fullscreen, prefs.WindowSize, prefs.UiScale, prefs.ReducedMotion, prefs.ColorBlindSafe, prefs.PointerSteering));
    }

    [Fact]
    public void Reduced_motion_leaves_out_the_shake_the_zoom_and_the_slow_motion()
    {
        // With 0.01 seconds a frame, the five frames below cover 0.05 seconds, short enough for
        // the shake to be still running when it is looked at again.
        using var host = HeadlessHost.Create(frameDelta: 0.01f);
        host.World.Preferences.ReducedMotion = true;
        var changer = host.World.CreateObject("Slowmo").AddComponent<TimeScaleChanger>();
        var shake = Assert.IsType<Vantrel.Engine.Haptics.CameraShake>(host.World.Haptics);
        host.StepFrames(1);

        changer.ChangeTimeScale();
        shake.Play(Vantrel.Engine.Haptics.HapticType.Failure);
        host.StepFrames(5);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.Equal(System.Numerics.Vector3.Zero, shake.Offset());

        // The shake is not played again: the same one shows an offset as soon as the preference is
        // off. The preference is thus applied when the offset is asked for, not when the shake
        // starts.
        host.World.Preferences.ReducedMotion = false;
        Assert.NotEqual(System.Numerics.Vector3.Zero, shake.Offset());
        // The slow motion does need a new call, since the first was made under reduced motion.
        // After ten frames the scale only has to be below 1, as it may still be on its way down.
        changer.ChangeTimeScale();
        host.StepFrames(10);
        Assert.True(host.World.Clock.TimeScale < 1f);
    }

    [Fact]
    public void Settings_write_the_saved_variables_and_show_whatever_changes_them()
    {
        using var host = HeadlessHost.Create();
        var settings = Settings(host);
        host.StepFrames(1);
        // The window starts closed, yet its texts must already match the variables, so that
        // opening it does not show stale words.
        Assert.False(Windows.Content(settings).Active);
        Assert.Equal(("100%", "Sound on", "Haptics on", "speaker"), (settings.volumeText!.Text, settings.soundText!.Text, settings.hapticsText!.Text, settings.soundIcon!.sprite));

        settings.ToggleSound();
        settings.ToggleHaptics();
        // Three steps of 0.1 take 1 to 0.7; the comparison uses four decimals because repeated
        // float subtraction need not land on 0.7 exactly.
        for (var i = 0; i < 3; i++) settings.VolumeDown();
        Assert.True(settings.soundMuted!.Value);
        Assert.False(settings.tapticActive!.Value);
        Assert.Equal(0.7f, settings.soundVolume!.Value, 4);
        Assert.Equal(("70%", "Sound off", "Haptics off", "speaker-off"), (settings.volumeText.Text, settings.soundText.Text, settings.hapticsText.Text, settings.soundIcon.sprite));

        settings.volumeSlider!.Value = 0.25f;
        Assert.Equal(0.25f, settings.soundVolume.Value);
        // Changed behind the window's back, without its toggle: the text must follow the variable
        // after a frame.
        settings.soundMuted.Value = false;
        host.StepFrames(1);
        Assert.Equal("Sound on", settings.soundText.Text);
        // From 0.25 the steps give 0.15 and 0.05, and the third would fall below zero. The
        // remaining presses must leave the volume at exactly 0.
        for (var i = 0; i < 5; i++) settings.VolumeDown();
        Assert.Equal(0f, settings.soundVolume.Value);
        // NaN slips through ordinary comparisons, so a plain range check could let it into the
        // saved variable; the value must stay 0.
        settings.SetVolume(float.NaN);
        Assert.Equal(0f, settings.soundVolume.Value);
    }

    [Fact]
    public void The_dresser_paints_the_announced_leader_with_the_selected_skins_and_follows_new_choices()
    {
        using var host = HeadlessHost.Create();
        var outfits = new CategorySO { Name = "outfits", index = 0 };
        var hats = new CategorySO { Name = "hats", index = 1 };
        var looks = host.World.CreateObject("Looks");
        // The parent is off, so the look models beneath it serve as data and do not become active
        // objects of the scene.
        looks.SetActive(false);
        ItemSO Skin(int index, CategorySO category, Action<SkinLook> look)
        {
            var model = host.World.CreateObject($"look{index}", looks);
            look(model.AddComponent<SkinLook>());
            return new ItemSO { Name = $"skin{index}", index = index, category = category, model = model };
        }
        var green = new Color(0, 1, 0);
        var items = new ItemList { Name = "items" };
        items.List.AddRange([
            Skin(0, outfits, l => { l.setsBody = true; l.bodyColor = new Color(0, 0, 1); }),
            Skin(1, outfits, l => { l.setsBody = true; l.bodyColor = green; }),
            Skin(0, hats, l => { l.setsAccessory = true; l.accessory = "crown"; l.accessoryColor = new Color(1, 0.8f, 0); }),
            Skin(2, hats, l => { l.setsAccessory = true; l.accessory = "tophat"; l.accessoryColor = new Color(0, 0, 0); }),
        ]);
        var selected = new SkinDataList { Name = "selected" };
        // The first number is the skin and the second its category: skin 1 of the outfits and skin
        // 0 of the hats. Skin 0 exists in both categories, so a lookup by skin index alone could
        // pick the wrong item.
        selected.List.AddRange([new SkinData(1, 0), new SkinData(0, 1)]);
        var itemSelected = new ItemSOVariable { Name = "itemSelected" };
        var manager = new PlayerManagerSO { Name = "playerManager", selectedSkins = selected, itemSelected = itemSelected };
        // The manager is initialised before the dresser is switched on, and the player is created
        // after both, so the dresser has to pick up a leader that appears later.
        manager.Init();
        var dresser = Staged.Add(host, (SkinDresser d) =>
        {
            d.playerManager = manager;
            d.selectedSkins = selected;
            d.itemList = items;
            d.itemSelected = itemSelected;
        });
        var player = host.World.CreateObject("Player");
        player.AddComponent<Player>();
        var figure = host.World.CreateObject("Model", player).AddComponent<MeshRenderer>();
        figure.Mesh = MeshShape.Figure;
        figure.Figure = "unit";
        figure.SharedMaterials = [new Material { Name = "body" }];
        host.StepFrames(2);

        // The name carries the accessory and its colour in hex: (1, 0.8, 0) becomes FF, CC and 00,
        // since 0.8 x 255 = 204. The outfit goes into the material colour instead.
        Assert.Equal("leader:crown:FFCC00", figure.Figure);
        Assert.Equal(green, figure.Material!.Color);

        // Item 3 is the top hat. No frame is stepped afterwards, so the dresser must react to the
        // publish itself, and the green body must stay because only the hat category changed.
        itemSelected.SetValueAndPublish(items.List[3]);

        Assert.Equal("leader:tophat:000000", figure.Figure);
        Assert.Equal(green, figure.Material.Color);
    }

    private static class Staged
    {
        /// <summary>
        /// The object is off while the component is added and set up, so that hooks run on
        /// activation find the fields filled.
        /// </summary>
        public static T Add<T>(HeadlessHost host, Action<T> setup)
            where T : Component, new()
        {
            var obj = host.World.CreateObject(typeof(T).Name);
            obj.SetActive(false);
            var c = obj.AddComponent<T>();
            setup(c);
            obj.SetActive(true);
            return c;
        }
    }
}
