using System.Globalization;
using Vantrel.Engine.Diagnostics;
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Storage;

/// <summary>
/// The player's own settings of the program: the window, the size of the interface, motion, colours and keys, kept in
/// the settings store. Values read from the store are brought into range; a value of the wrong kind keeps the default.
/// Changes are held until <see cref="Save"/>; hosts watch <see cref="Version"/> to apply them.
/// </summary>
public sealed class Preferences
{
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 2f;
    public const float UiScaleStep = 0.25f;
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 240;
    public const int MaxWindowSide = 16384;

    /// <summary>The window sizes the settings screen steps through.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        [(1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private const string FullscreenKey = "fullscreen";
    private const string WidthKey = "windowWidth";
    private const string HeightKey = "windowHeight";
    private const string UiScaleKey = "uiScale";
    private const string ReducedMotionKey = "reducedMotion";
    private const string ColorSafeKey = "colorBlindSafe";
    private const string PointerSteeringKey = "pointerSteering";

    private readonly SettingsStore store;
    private bool fullscreen;
    private (int Width, int Height) windowSize = (1280, 720);
    private float uiScale = 1f;
    private bool reducedMotion;
    private bool colorBlindSafe;
    private bool pointerSteering;
    private int version;

    public Preferences(SettingsStore store, Log log)
    {
        this.store = store;
        fullscreen = store.GetInt(FullscreenKey, 0) != 0;
        if (store.HasKey(WidthKey) || store.HasKey(HeightKey)) windowSize = ClampSize(store.GetInt(WidthKey, 1280), store.GetInt(HeightKey, 720));
        uiScale = ClampScale(store.GetFloat(UiScaleKey, 1f));
        reducedMotion = store.GetInt(ReducedMotionKey, 0) != 0;
        colorBlindSafe = store.GetInt(ColorSafeKey, 0) != 0;
        pointerSteering = store.GetInt(PointerSteeringKey, 0) != 0;
        if (Keys.Load(store) is { } problem) log.Warning($"Settings: the saved keys are not used ({problem}); the default keys apply.");
    }

    /// <summary>The store these settings are read from and saved to.</summary>
    public SettingsStore Store => store;

    /// <summary>Counts every change of a value here, the keys included.</summary>
    public int Version => version + Keys.Version;

    public KeyBindings Keys { get; } = new();

    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value);
    }

    /// <summary>The window's size when it is not fullscreen, in screen units.</summary>
    public (int Width, int Height) WindowSize
    {
        get => windowSize;
        set => Set(ref windowSize, ClampSize(value.Width, value.Height));
    }

    /// <summary>How much larger than usual the interface is drawn, 0.75 to 2.</summary>
    public float UiScale
    {
        get => uiScale;
        set => Set(ref uiScale, ClampScale(value));
    }

    /// <summary>No shaking of the view, no zooms on a hit and no slow motion.</summary>
    public bool ReducedMotion
    {
        get => reducedMotion;
        set => Set(ref reducedMotion, value);
    }

    /// <summary>Colours chosen to stay apart under every common colour blindness, with the marks that go with them.</summary>
    public bool ColorBlindSafe
    {
        get => colorBlindSafe;
        set => Set(ref colorBlindSafe, value);
    }

    /// <summary>A drag moves the leader by what the pointer moved and stops with it, in place of the joystick: for mouse players.</summary>
    public bool PointerSteering
    {
        get => pointerSteering;
        set => Set(ref pointerSteering, value);
    }

    /// <summary>The window size after this one in <see cref="WindowSizes"/>, round to the first.</summary>
    public (int Width, int Height) NextWindowSize()
    {
        for (var i = 0; i < WindowSizes.Count; i++)
        {
            if (WindowSizes[i].Width > windowSize.Width || (WindowSizes[i].Width == windowSize.Width && WindowSizes[i].Height > windowSize.Height)) return WindowSizes[i];
        }
        return WindowSizes[0];
    }

    /// <summary>Writes every value into the settings store and saves it; false, with the error logged, when it could not.</summary>
    public bool Save()
    {
        store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        store.SetInt(WidthKey, windowSize.Width);
        store.SetInt(HeightKey, windowSize.Height);
        store.SetFloat(UiScaleKey, uiScale);
        store.SetInt(ReducedMotionKey, reducedMotion ? 1 : 0);
        store.SetInt(ColorSafeKey, colorBlindSafe ? 1 : 0);
        store.SetInt(PointerSteeringKey, pointerSteering ? 1 : 0);
        Keys.WriteTo(store);
        return store.Save();
    }

    /// <summary>The UI scale as the settings screen shows it ("125%").</summary>
    public static string Percent(float scale) => ((int)float.Round(scale * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        version++;
    }

    private static (int, int) ClampSize(int width, int height) =>
        (Math.Clamp(width, MinWindowWidth, MaxWindowSide), Math.Clamp(height, MinWindowHeight, MaxWindowSide));

    // Kept on the screen's quarter steps, so a hand-edited 1.3 shows as one of the values the buttons reach.
    private static float ClampScale(float scale) =>
        float.IsFinite(scale) ? Math.Clamp(float.Round(scale / UiScaleStep) * UiScaleStep, MinUiScale, MaxUiScale) : 1f;
}
