namespace Vantrel.Engine.Haptics;

/// <summary>Plays haptics; calls are fire-and-forget and report nothing back.</summary>
public interface IHaptics
{
    /// <summary>Prepares the device; called once before the first haptic.</summary>
    void Initialize();

    void Play(HapticType haptic);

    /// <summary>Ends a haptic still playing (the player switched haptics off).</summary>
    void Stop();
}
