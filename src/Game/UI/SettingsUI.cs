using System.Globalization;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Storage;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The settings window: master volume, sound on or off and haptics on or off, written straight into the variables the
/// saved game stores, and shown from them, so whatever changes them is seen here too; and the program's own settings
/// (fullscreen, window size, interface scale, reduced motion, colour-blind-safe colours, how a drag steers), kept in the settings store
/// as soon as they change and applied by the host. The designer binds the buttons to its operations.
/// </summary>
public sealed class SettingsUI : UIWindow
{
    public FloatVariable? soundVolume;
    public BoolVariable? soundMuted;
    public BoolVariable? tapticActive;
    public Slider? volumeSlider;
    public TextLabel? volumeText;
    public Image? soundIcon;
    public TextLabel? soundText;
    public Image? hapticsIcon;
    public TextLabel? hapticsText;
    public TextLabel? fullscreenText;
    public TextLabel? windowSizeText;
    public TextLabel? uiScaleText;
    public TextLabel? reducedMotionText;
    public TextLabel? colorBlindText;
    public TextLabel? steeringText;
    /// <summary>How much one press of a volume button changes the volume.</summary>
    public float volumeStep = 0.1f;

    private float Volume => soundVolume.IsAlive() ? soundVolume.Value : 1f;

    private bool Muted => soundMuted.IsAlive() && soundMuted.Value;

    private bool Haptics => !tapticActive.IsAlive() || tapticActive.Value;

    private Preferences Prefs => World.Preferences;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Read now, not when the screen first opens: the keys, the interface scale and the motion apply from the start.
        _ = World.Preferences;
    }

    protected override void OnStart()
    {
        Hide();
        Watch.EveryValueChanged(this, static s => (s.Volume, s.Muted, s.Haptics, s.Prefs.Version))
            .Subscribe(this, static (_, s) => s.Refresh())
            .AddTo(this);
    }

    public void ToggleFullscreen() => Change(p => p.Fullscreen = !p.Fullscreen);

    /// <summary>The next window size of the list; a fullscreen window goes back to a window of that size.</summary>
    public void NextWindowSize() => Change(p =>
    {
        p.WindowSize = p.NextWindowSize();
        p.Fullscreen = false;
    });

    public void UiScaleUp() => Change(p => p.UiScale += Preferences.UiScaleStep);

    public void UiScaleDown() => Change(p => p.UiScale -= Preferences.UiScaleStep);

    public void ToggleReducedMotion() => Change(p => p.ReducedMotion = !p.ReducedMotion);

    public void ToggleColorBlindSafe() => Change(p => p.ColorBlindSafe = !p.ColorBlindSafe);

    /// <summary>Switches a drag between working the joystick and moving the leader by what the pointer moved.</summary>
    public void ToggleSteering() => Change(p => p.PointerSteering = !p.PointerSteering);

    // Kept at once, so a setting survives however the program ends.
    private void Change(Action<Preferences> change)
    {
        var prefs = Prefs;
        var before = prefs.Version;
        change(prefs);
        if (prefs.Version != before) prefs.Save();
        Refresh();
    }

    public void ToggleSound()
    {
        if (soundMuted.IsAlive()) soundMuted.Value = !soundMuted.Value;
        Refresh();
    }

    public void ToggleHaptics()
    {
        if (tapticActive.IsAlive()) tapticActive.Value = !tapticActive.Value;
        Refresh();
    }

    /// <summary>Sets the master volume, kept between 0 and 1.</summary>
    public void SetVolume(float volume)
    {
        if (!soundVolume.IsAlive() || float.IsNaN(volume)) return;
        var next = Math.Clamp(volume, 0f, 1f);
        if (next != soundVolume.Value) soundVolume.Value = next;
        Refresh();
    }

    public void VolumeUp() => SetVolume(float.Round((Volume + volumeStep) * 100f) / 100f);

    public void VolumeDown() => SetVolume(float.Round((Volume - volumeStep) * 100f) / 100f);

    private void Refresh()
    {
        if (volumeSlider.IsAlive())
        {
            volumeSlider.MinValue = 0;
            volumeSlider.MaxValue = 1;
            volumeSlider.Value = Volume;
        }
        UIText.Set(volumeText, ((int)float.Round(Volume * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        UIText.Set(soundText, Muted ? "Sound off" : "Sound on");
        if (soundIcon.IsAlive()) soundIcon.sprite = Muted ? "speaker-off" : "speaker";
        UIText.Set(hapticsText, Haptics ? "Haptics on" : "Haptics off");
        if (hapticsIcon.IsAlive()) hapticsIcon.sprite = Haptics ? "vibrate" : "vibrate-off";
        var prefs = Prefs;
        UIText.Set(fullscreenText, prefs.Fullscreen ? "Fullscreen" : "Windowed");
        var (w, h) = prefs.WindowSize;
        UIText.Set(windowSizeText, string.Create(CultureInfo.InvariantCulture, $"Window {w} x {h}"));
        UIText.Set(uiScaleText, Preferences.Percent(prefs.UiScale));
        UIText.Set(reducedMotionText, prefs.ReducedMotion ? "Reduced motion on" : "Reduced motion off");
        UIText.Set(colorBlindText, prefs.ColorBlindSafe ? "Colour-blind safe on" : "Colour-blind safe off");
        UIText.Set(steeringText, prefs.PointerSteering ? "Drag: follow the pointer" : "Drag: joystick");
    }
}
