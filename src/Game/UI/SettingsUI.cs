using System.Globalization;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;
using Vantrel.Variables;

namespace Vantrel.UI;

/// <summary>
/// The settings window: master volume, sound on or off and haptics on or off, written straight into the variables the
/// saved game stores, and shown from them, so whatever changes them is seen here too. The designer binds the toggles,
/// the volume steps and the slider's change to its operations, and its closing to a save.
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
    /// <summary>How much one press of a volume button changes the volume.</summary>
    public float volumeStep = 0.1f;

    private float Volume => soundVolume.IsAlive() ? soundVolume.Value : 1f;

    private bool Muted => soundMuted.IsAlive() && soundMuted.Value;

    private bool Haptics => !tapticActive.IsAlive() || tapticActive.Value;

    protected override void OnStart()
    {
        Hide();
        Watch.EveryValueChanged(this, static s => (s.Volume, s.Muted, s.Haptics))
            .Subscribe(this, static (_, s) => s.Refresh())
            .AddTo(this);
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
    }
}
