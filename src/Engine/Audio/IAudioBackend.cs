namespace Vantrel.Engine.Audio;

/// <summary>Plays clips for audio sources: raylib on the desktop, a silent recorder in tests and without a device.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice for the clip and returns its handle.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame with the real delta: streams refill, finished voices end.</summary>
    void Update(float realDelta);
}
