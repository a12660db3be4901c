using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Audio;

/// <summary>
/// Plays a clip through the world's audio backend, one voice at a time (playing again restarts it);
/// one-shots play beside it. The voice stops when the component is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnEnable;

    private int voice;

    public bool IsPlaying => voice != 0 && World.Audio.IsPlaying(voice);

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0)
            {
                World.Audio.SetVolume(voice, volume);
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = value;
    }

    public void Play()
    {
        Stop();
        if (clip.IsAlive())
        {
            voice = World.Audio.Play(clip, Math.Clamp(volume, 0f, 1f), pitch, loop);
        }
        else
        {
            World.Log.Warning("AudioSource: no clip to play", this);
        }
    }

    /// <summary>Plays a clip once beside the source's own voice, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot.IsAlive())
        {
            World.Audio.Play(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f), pitch, loop: false);
        }
    }

    public void Stop()
    {
        if (voice != 0)
        {
            World.Audio.Stop(voice);
            voice = 0;
        }
    }

    protected internal override void OnEnabled()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();
}
