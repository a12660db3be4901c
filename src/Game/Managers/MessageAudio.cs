using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>One sound: the channels that start it, those that stop it, and what it plays.</summary>
public sealed class MessageAudio
{
    public List<Variable> message = new();
    public List<Variable> messageStop = new();
    public bool shouldStop;
    public bool loop;
    public TweakableAudioClip audio = new();

    /// <summary>The editor's names for <see cref="loop"/>: false, then true.</summary>
    [NonSerialized]
    public List<string> loopingValues = new() { "No Repeat", "Repeat" };

    public List<Variable> Message => message;

    public List<Variable> MessageStop => messageStop;

    public TweakableAudioClip Audio => audio;

    public bool ShouldStop => shouldStop;

    public bool Loop => loop;
}
