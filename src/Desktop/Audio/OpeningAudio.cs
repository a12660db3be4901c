using Vantrel.Engine.Audio;
using Vantrel.Engine.Diagnostics;

namespace Vantrel.Desktop.Audio;

/// <summary>
/// The sound device opened on another thread while the window opens (the two share nothing): the world is made
/// with this stand-in, and each call waits for the device the first time, which is long open by then.
/// </summary>
public sealed class OpeningAudio : IAudioBackend
{
    private readonly Task<IAudioBackend> opening;

    private OpeningAudio(Task<IAudioBackend> opening) => this.opening = opening;

    /// <summary>The device, or the silent backend without one; waits for it to open.</summary>
    public IAudioBackend Backend => opening.GetAwaiter().GetResult();

    public static OpeningAudio Open(string soundsFolder, Func<Log?> log) =>
        new(Task.Factory.StartNew(() => RaylibAudioBackend.Create(soundsFolder, log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => Backend.Play(clip, volume, pitch, loop);

    public void Stop(int voice) => Backend.Stop(voice);

    public bool IsPlaying(int voice) => Backend.IsPlaying(voice);

    public void SetVolume(int voice, float volume) => Backend.SetVolume(voice, volume);

    public void Update(float realDelta) => Backend.Update(realDelta);

    public void Dispose() => Backend.Dispose();
}
