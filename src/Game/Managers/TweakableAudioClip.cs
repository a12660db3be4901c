using System.Numerics;
using Vantrel.Engine.Audio;

namespace Vantrel.Managers;

/// <summary>Interchangeable clips with random volume and pitch ranges, so repeated sounds differ.</summary>
public sealed class TweakableAudioClip
{
    public List<AudioClip> clips = new();

    /// <summary>Per-play volume factor range: minimum in X, maximum in Y.</summary>
    public Vector2 volume = new(0.5f, 1f);

    /// <summary>Per-play pitch range: minimum in X, maximum in Y.</summary>
    public Vector2 pitch = new(0.85f, 1.2f);

    /// <summary>Made by the audio manager's Init; one voice per entry.</summary>
    [NonSerialized]
    public AudioSource? source;

    public List<AudioClip> Clips => clips;

    public Vector2 Volume => volume;

    public Vector2 Pitch => pitch;
}
