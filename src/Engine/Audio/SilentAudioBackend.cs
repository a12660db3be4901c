/*
 * Stands in for a sound device by counting down how long each voice would last. Play records the
 * request and stores a voice under a new handle; Update takes the frame's delta off the voices
 * that don't loop and drops those that run out. A looping voice lasts until Stop or Dispose.
 */
namespace Vantrel.Engine.Audio;

/// <summary>Plays nothing and records what was asked, so tests can assert on sounds.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<PlayedClip> played = new();
    /// <summary>
    /// Handles count up from 1, which leaves 0 free for AudioSource to mean that it holds no voice.
    /// </summary>
    private int next = 1;

    public IReadOnlyList<PlayedClip> Played => played;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        played.Add(new PlayedClip(clip, volume, pitch, loop));
        var id = next++;
        // A 0.5 s clip at pitch 2 lasts 0.25 s; the floor of 0.01 keeps a zero or negative pitch
        // from dividing by zero.
        voices[id] = new Voice(loop, clip.length / float.Max(pitch, 0.01f));
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update(float realDelta)
    {
        // Ended ids are collected first and removed after the loop, so the dictionary is not
        // changed while it is enumerated.
        List<int>? ended = null;
        foreach (var (id, voice) in voices)
        {
            if (voice.Loop)
            {
                continue;
            }

            voice.Remaining -= realDelta;
            if (voice.Remaining <= 0)
            {
                (ended ??= new List<int>()).Add(id);
            }
        }

        if (ended != null)
        {
            foreach (var id in ended)
            {
                voices.Remove(id);
            }
        }
    }

    public void Dispose() => voices.Clear();

    private sealed class Voice(bool loop, float remaining)
    {
        public bool Loop { get; } = loop;

        public float Remaining { get; set; } = remaining;
    }
}

/// <summary>One call to play, as the silent backend recorded it.</summary>
public sealed record PlayedClip(AudioClip Clip, float Volume, float Pitch, bool Loop);
